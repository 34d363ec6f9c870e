/*
 * Writes small mp4 files to a temporary folder and runs them through the desktop decoder, as bare
 * streams and through a VideoPlayer. Clip makes pictures whose colour steps with their number and
 * Tone makes a sine wave, so the tests can recognise what the decoder hands back. Decoding runs in
 * real time beside the test, so loops poll with short sleeps and a 60 second limit, while the
 * player's clock moves by World.Step. PlayToEnd ties the two together and expects a clip of six 32
 * x 16 pictures at 10 a second.
 */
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

    /// <summary>
    /// The clip lasts frames / rate seconds: 6 pictures at the default rate of 10 make 0.6 s.
    /// </summary>
    private string Clip(string name, int frames, int rate = 10, int w = 32, int h = 16, Mp4Writer.Sound? sound = null)
    {
        var file = _folder.File(name);
        Mp4Writer.Write(file, w, h, rate, Enumerable.Range(0, frames).Select(n => Picture(n, w, h)), sound);
        return file;
    }

    /// <summary>A tone of <paramref name="seconds"/> at 22050 frames a second.</summary>
    private static Mp4Writer.Sound Tone(double seconds) =>
        new(Enumerable.Range(0, (int)(seconds * 22050)).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 22050)).ToArray(), 22050);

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
        // For "missing.mp4" neither branch below runs, so the path is passed on with no file
        // behind it.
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
        // The temporary folder holds the clip and no programs, so the search fails even on a
        // machine with ffmpeg installed.
        var (_, frames, error) = ReadAll(file, new FfmpegVideoService { BinaryFolder = _folder.Path });
        Assert.Empty(frames);
        Assert.Equal($"ffmpeg and ffprobe were not found in {_folder.Path} (install the ffmpeg package)", error);
    }

    [Fact]
    public void Closing_a_stream_in_the_middle_of_a_long_video_returns_at_once()
    {
        var file = Clip("long.mp4", 300, rate: 30, w: 320, h: 240);
        // The clip has 300 pictures and the stream is closed after the first, with FramesAhead at
        // 2, so closing must cut the decoding short rather than wait for it.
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_plays_a_real_file_to_its_end_on_the_frame_clock_its_sound_through_a_device_when_there_is_one(bool device)
    {
        Platform.Video = new FfmpegVideoService();
        var audio = new global::Tests.Engine.Audio.RecordingAudio();
        var silent = new global::Engine.Audio.SilentAudioBackend();
        global::Engine.Audio.AudioBackend.Current = device ? audio : silent;
        var logged = new List<string>();
        void Sink(LogLevel level, string line) => logged.Add(line);
        Log.Subscribe(Sink);
        try
        {
            // with a device, the clock waits at the first picture until the sound decoder has the lead ready
            var lead = (int)(VideoPlayer.SoundLead * 22050);
            // The list pattern matches exactly one stream, so the hold also lasts while no sound
            // stream has been opened yet. It starts once a picture shows, as Frame is negative
            // before that.
            PlayToEnd(Clip("play.mp4", 6, rate: 10, sound: Tone(0.6)), player => device && player.Frame >= 0 && !(audio.Streams is [var s] && s.Frames >= lead));
        }
        finally
        {
            Log.Unsubscribe(Sink);
            // The backend is static, so a silent one is put back even when playing fails;
            // otherwise the recorder could stay in place for later tests.
            global::Engine.Audio.AudioBackend.Current = new global::Engine.Audio.SilentAudioBackend();
        }
        Assert.Empty(logged);
        Assert.Equal(0, silent.StreamCount);
        if (!device)
        {
            Assert.Empty(audio.Streams);
            return;
        }
        // the device had the tone (what the decoder handed over late is dropped), and the end stopped it
        var stream = Assert.Single(audio.Streams);
        Assert.Equal((22050, 1), (stream.SampleRate, stream.Channels));
        Assert.True(stream.Stopped);
        // 0.6 x 22050 = 13230 frames of tone, with up to 2048 more allowed.
        Assert.InRange(stream.Frames, VideoPlayer.SoundLead * 22050, 0.6 * 22050 + 2048);
        // A sine of amplitude 0.5 has a root mean square of 0.5 / √2, about 0.354; silence or long
        // gaps would bring it under 0.3.
        Assert.InRange(Loudness([.. stream.Samples], 22050, 0, stream.Frames / 22050.0), 0.3, 0.4);
    }

    [Fact]
    public void A_file_without_sound_gives_none_and_a_stream_not_asked_for_sound_decodes_none()
    {
        var silentFile = Clip("silent.mp4", 3);
        // ReadSound returns null and no samples as soon as the stream's info shows no sound track,
        // so asking for 1 frame does not make it wait.
        var (format, samples) = ReadSound(silentFile, 1);
        Assert.Null(format);
        Assert.Empty(samples);

        using var stream = new FfmpegVideoService().Open(Clip("tone.mp4", 3, sound: Tone(0.3)));
        var clock = Stopwatch.StartNew();
        while (!stream.Completed)
        {
            Assert.Null(stream.Error);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the pictures were not decoded");
            stream.TryTakeFrame(double.MaxValue, out _);
            Thread.Sleep(2);
        }
        Assert.Equal(new VideoSound(22050, 1), stream.Info!.Sound);
        // StartSound was not called on this stream, so there is nothing to read, although Info
        // does report the track.
        Assert.Equal(0, stream.ReadSound(new float[4096]));
    }

    /// <summary>Plays the file to its end; while <paramref name="hold"/> says so, frames of no time pass.</summary>
    private void PlayToEnd(string file, Func<VideoPlayer, bool>? hold = null)
    {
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
            if (hold?.Invoke(player) == true)
            {
                Thread.Sleep(5);
                World.Step(0f);
                continue;
            }
            // Half of a picture's 0.1 s per step, so the clock does not jump over a picture when
            // the decoder keeps up.
            World.Step(0.05f);
        }
        Assert.Null(error);
        Assert.Equal((32, 16), (player.Width, player.Height));
        Assert.Equal(0.6, player.Length, 2);
        Assert.Equal(0, shown[0]);
        Assert.Equal(5, shown[^1]);
        Assert.Equal(shown.Order(), shown);
        // Pixel (4, 8) lies in the coloured left half (x < 16), and picture 5 has red 5 x 20 =
        // 100, so about (100, 100, 200) is expected.
        Near(ColourOf(5), At(player.Texture!.Rgba!, 32, 4, 8));
        Assert.False(player.IsPlaying);
    }
}
