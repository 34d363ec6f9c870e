using System.Diagnostics;
using Content.Video;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.Video;
using static Tests.Engine.Video.DecodedVideo;

namespace Tests.Engine.Video;

/// <summary>The desktop decoder: real files through the system's ffmpeg, and what it says when it cannot.</summary>
public sealed class FfmpegVideoTests : EngineTest
{
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    private string Clip(string name, int frames, int rate = 10, int w = 32, int h = 16)
    {
        var file = _folder.File(name);
        Mp4Writer.Write(file, w, h, rate, Enumerable.Range(0, frames).Select(n => Picture(n, w, h)));
        return file;
    }

    public static TheoryData<string, string> Unreadable() => new()
    {
        { "missing.mp4", "does not exist" },
        { "text.mp4", "could not be decoded" },
        { "empty.mp4", "could not be decoded" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_missing_or_unreadable_file_is_an_error_of_the_stream_not_an_exception(string name, string says)
    {
        var file = _folder.File(name);
        if (name == "text.mp4") File.WriteAllText(file, "not a video at all");
        if (name == "empty.mp4") File.WriteAllBytes(file, []);
        var (info, frames, error) = ReadAll(file);
        Assert.Null(info);
        Assert.Empty(frames);
        Assert.Contains(says, error);
        Assert.Contains(file, error);
    }

    [Fact]
    public void Without_ffmpeg_the_error_says_what_to_install()
    {
        var file = Clip("ok.mp4", 2);
        var (_, frames, error) = ReadAll(file, new FfmpegVideoService { BinaryFolder = _folder.Path });
        Assert.Empty(frames);
        Assert.Equal($"ffmpeg and ffprobe were not found in {_folder.Path} (install the ffmpeg package)", error);
    }

    [Fact]
    public void Closing_a_stream_in_the_middle_of_a_long_video_returns_at_once()
    {
        var file = Clip("long.mp4", 300, rate: 30, w: 320, h: 240);
        var stream = new FfmpegVideoService { FramesAhead = 2 }.Open(file);
        var clock = Stopwatch.StartNew();
        VideoFrame first;
        while (!stream.TryTakeFrame(double.MaxValue, out first))
        {
            Assert.Null(stream.Error);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "no frame came");
            Thread.Sleep(2);
        }
        Assert.Equal(0, first.Index);
        clock.Restart();
        stream.Dispose();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"closing took {clock.Elapsed}");
        Assert.False(stream.TryTakeFrame(double.MaxValue, out _));
        Assert.False(stream.Completed);
    }

    [Fact]
    public void The_player_plays_a_real_file_to_its_end_on_the_frame_clock()
    {
        Platform.Video = new FfmpegVideoService();
        var file = Clip("play.mp4", 6, rate: 10);
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.Url = file;
        player.SendFrameReadyEvents = true;
        var shown = new List<long>();
        var ended = 0;
        string? error = null;
        player.FrameReady += (_, n) => shown.Add(n);
        player.LoopPointReached += _ => ended++;
        player.ErrorReceived += (_, e) => error = e;
        player.Play();
        var clock = Stopwatch.StartNew();
        while (ended == 0 && error is null)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"the video did not end; shown {string.Join(",", shown)}");
            // the frame clock moves only once the decoder has the next picture ready, so every picture gets its turn
            if (player.IsPrepared && (shown.Count == 0 || shown[^1] < 5)) Thread.Sleep(5);
            World.Step(0.05f);
        }
        Assert.Null(error);
        Assert.Equal((32, 16), (player.Width, player.Height));
        Assert.Equal(0.6, player.Length, 2);
        Assert.Equal(0, shown[0]);
        Assert.Equal(5, shown[^1]);
        Assert.Equal(shown.Order(), shown);
        Near(ColourOf(5), At(player.Texture!.Rgba!, 32, 4, 8));
        Assert.False(player.IsPlaying);
    }
}
