/*
 * Runs the kill video show against a fake video service whose videos are scripted by size, frame
 * rate, length and failure, on a clock moved only by World.Step. A test registers a video through
 * Video, starts the show with Fenla_TavroCinema.Play or through Fenla_CutScenes, and mostly lets
 * RunToEnd step it until it is gone. The time it lasted, whether it ever showed, the log and the
 * state of the fake streams then tell how it ended. The video must be registered before Play, as
 * the show finds it by its address.
 */
using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Engine.Video;
using Tests.Engine.Audio;

namespace Tests.Games.Fenla.Shows;

/// <summary>
/// The kill video show with scripted videos on the hand-driven clock: the wait for the first picture, the
/// fallback, the play limits, the turn for seats 1 and 2, and the end that uncovers the table whatever
/// happens to the video.
/// </summary>
public sealed class FenlaTavroCinemaTests : FenlaTest
{
    /// <summary>
    /// Holds the scripted videos by address and records what was opened and each stream handed out,
    /// so tests can check that streams are disposed.
    /// </summary>
    private readonly FakeVideoService _videos;

    public FenlaTavroCinemaTests()
    {
        // the fakes are new with each test
        _videos = (FakeVideoService)Platform.Video;
        Screen.SetSize(1366, 768);
    }

    private static Fenla_TavroCinema? Show => World.Current.Find(Fenla_TavroCinema.ObjectName)?.GetComponent<Fenla_TavroCinema>();

    /// <summary>
    /// Stored under the very address the show asks for. A second call replaces the first video, and
    /// with no call the show meets a missing file.
    /// </summary>
    private void Video(FakeVideo video) => _videos.Videos[Fenla_TavroCinema.BuildVideoUrl()] = video;

    /// <summary>Steps until the show is gone; the seconds it lasted and whether it was ever shown.</summary>
    private (double Lasted, bool Shown) RunToEnd(float max = 40)
    {
        var start = World.Clock.Elapsed;
        var shown = false;
        // Waits for the object to go as well as the playing flag, so a show that ended but still
        // covered the table would run into the time limit.
        while (Fenla_TavroCinema.IsPlaying || World.Current.Find(Fenla_TavroCinema.ObjectName) is not null)
        {
            // Read before each step, and kept once true, since the show is gone by the time the
            // caller asks.
            shown |= Show?.Showing == true;
            Assert.True(World.Clock.Elapsed - start < max, "the show did not end");
            World.Step(Frame);
        }
        // Counted from this call, not from Play, so a test that stepped the show earlier has to
        // add that time itself.
        return (World.Clock.Elapsed - start, shown);
    }

    [Fact]
    public void The_video_comes_from_the_built_in_files_folder_with_forward_slashes()
    {
        // The root is static and shared with other tests, so it is put back whatever the
        // assertions do.
        var saved = Resources.Root;
        try
        {
            Resources.Root = "/opt/hall/resources";
            Assert.Equal("/opt/hall/resources/Fenla/tavro_kill.mp4", Fenla_TavroCinema.BuildVideoUrl());
            // A root that already ends in a slash must not give a double one.
            Resources.Root = "/opt/hall/resources/";
            Assert.Equal("/opt/hall/resources/Fenla/tavro_kill.mp4", Fenla_TavroCinema.BuildVideoUrl());
        }
        finally
        {
            Resources.Root = saved;
        }
    }

    [Fact]
    public void A_five_second_video_shows_over_the_table_for_its_five_seconds_then_the_show_goes()
    {
        // Fifty pictures at 10 a second make the five seconds.
        Video(new FakeVideo { Width = 64, Height = 36, FrameRate = 10, FrameCount = 50 });
        Fenla_TavroCinema.Play(false);
        var show = Show!;
        var canvas = show.Object.GetComponent<Canvas>()!;
        Assert.Equal((RenderMode.ScreenSpaceOverlay, 999), (canvas.RenderMode, canvas.SortingOrder));
        var video = (RectTransform)show.Object.Find("Video")!.Transform;
        // Anchors at opposite corners with no extra size stretch the picture over the whole canvas
        // at any screen size.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (video.AnchorMin, video.AnchorMax, video.SizeDelta));
        Assert.Equal(Quaternion.Identity, video.LocalRotation);
        // The target keeps its own size and does not follow the video, which is only 64 by 36
        // here.
        Assert.Equal((1920, 1080, 0), (show._rtx!.Width, show._rtx.Height, show._rtx.Depth));

        // the first picture is there at once: the video shows and plays
        World.Step(Frame);
        Assert.True(show.Showing);
        Assert.True(show._vp!.IsPlaying);
        Assert.Same(show._rtx.Contents, show._raw!.Texture);
        World.Step(Frame, (int)(2.5f / Frame));
        Assert.Same(show._rtx.Contents, show._raw.Texture);
        // After about 2.5 s at 10 pictures a second the player should be near picture 25.
        Assert.InRange(show._vp.Frame, 23, 26);

        var (lasted, _) = RunToEnd();
        // The frames stepped above are added back, because RunToEnd started its count after them.
        Assert.InRange(lasted + 2.5 + Frame, 5 - 0.05, 5 + 0.1);
        Assert.Null(Fenla_TavroCinema._instance);
        Assert.True(_videos.Streams.Single().Disposed);
        Assert.DoesNotContain(Logged, l => l.Contains("[TavroCinema]", StringComparison.Ordinal));
    }

    [Theory]
    // a video that plays on past its length ends 3 s after it
    [InlineData(5.0, 200, 8.0)]
    // a video that tells no length ends after 20 s
    [InlineData(0.05, 400, 20.0)]
    [InlineData(0.0, 400, 20.0)]
    public void A_video_that_plays_too_long_is_cut_at_its_length_and_three_seconds_or_at_twenty_seconds(double claimed, int frames, double limit)
    {
        // The pictures outlast the limit in each row: 200 of them run 20 s against a limit of 8,
        // and 400 run 40 s against 20. A claimed length of 0.05 s is treated like none at all.
        Video(new FakeVideo { FrameRate = 10, FrameCount = frames, Length = claimed });
        Fenla_TavroCinema.Play(false);
        var (lasted, shown) = RunToEnd();
        Assert.True(shown);
        Assert.InRange(lasted, limit - 0.05, limit + 0.1);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_table_starts_the_video_turned_half_round_for_a_player_in_seat_one_or_two(int seat, bool turned)
    {
        Video(new FakeVideo { FrameCount = 20 });
        // The player's own seat is set before the table starts the show, since the turn is settled
        // when it starts.
        Context_Fenla.OrderID = seat;
        new Fenla_CutScenes().Play(25, seat, 100, null!);
        var video = Show!.Object.Find("Video")!.Transform;
        Assert.Equal(turned, Show!._flip);
        Assert.True(new Fenla_CutScenes().IsPlaying(25));
        Assert.False(new Fenla_CutScenes().IsPlaying(26));
        Assert.Equal(turned ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) : Quaternion.Identity, video.LocalRotation);
        // a second kill while it plays plays nothing more
        new Fenla_CutScenes().Play(25, seat, 100, null!);
        // Asks for the opposite turn while the first show runs. It must be ignored, leaving one
        // object in the world and one video opened.
        Fenla_TavroCinema.Play(!turned);
        Assert.Single(World.Current.Roots, o => o.Name == Fenla_TavroCinema.ObjectName);
        Assert.Single(_videos.Opened);
        RunToEnd();
    }

    /// <summary>
    /// Each row gives a name for the failure message, the video or null for no file, the shortest
    /// and longest time the show may last, and the start of the expected log line or null for none.
    /// </summary>
    public static TheoryData<string, FakeVideo?, double, double, string?> Troubles => new()
    {
        // no file: the error ends it at the next frame, nothing shown
        { "missing", null, 0, 2 * Frame, "[TavroCinema] 视频播放错误: the video file" },
        // a decoder that cannot even read the size
        { "unreadable", new FakeVideo { FailAfterFrames = 0, FailMessage = "bad header" }, 0, 2 * Frame, "[TavroCinema] 视频播放错误: bad header" },
        // no picture within 10 s: given up without a line
        { "stalled", new FakeVideo { Stalls = true }, 10 - 0.05, 10 + 0.05, null },
        { "never opens", new FakeVideo { Opening = true }, 10 - 0.05, 10 + 0.05, null },
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void A_video_that_cannot_be_played_is_never_shown_and_gives_the_table_back(string what, FakeVideo? video, double from, double to, string? line)
    {
        if (video is not null) Video(video);
        Fenla_TavroCinema.Play(false);
        var (lasted, shown) = RunToEnd();
        Assert.False(shown, what);
        Assert.InRange(lasted, from, to);
        Assert.Null(Fenla_TavroCinema._instance);
        if (line is null) Assert.DoesNotContain(Logged, l => l.Contains("[TavroCinema]", StringComparison.Ordinal));
        else Assert.Contains(Logged, l => l.StartsWith(line, StringComparison.Ordinal));
        // Passes when no stream was opened, and otherwise asks that each one was let go.
        Assert.All(_videos.Streams, s => Assert.True(s.Disposed));

        // the table is free again: the next kill plays its video
        Video(new FakeVideo { FrameCount = 5 });
        Fenla_TavroCinema.Play(false);
        World.Step(Frame);
        Assert.True(Show!.Showing);
    }

    /// <summary>
    /// Fails by an exception out of Open, where the fake service reports its troubles through the
    /// stream, so the show has to survive both ways.
    /// </summary>
    private sealed class BrokenDecoder : IVideoService
    {
        public IVideoStream Open(string path) => throw new IOException("the decoder is not installed");
    }

    [Fact]
    public void A_decoder_that_throws_instead_of_reporting_still_gives_the_table_back()
    {
        Platform.Video = new BrokenDecoder();
        Fenla_TavroCinema.Play(false);
        var (lasted, shown) = RunToEnd();
        Assert.False(shown);
        // The end must come within two frames, not after the 10 s given to a video that is merely
        // slow.
        Assert.InRange(lasted, 0, 2 * Frame);
        Assert.Null(Fenla_TavroCinema._instance);
        Assert.Null(World.Current.Find(Fenla_TavroCinema.ObjectName));
    }

    [Theory]
    // the player stops after 1 s of a video that claims 5 s
    [InlineData(5.0, null, 1.0)]
    // the decoder fails after 1.5 s of pictures
    [InlineData(null, 15, 1.5)]
    public void A_video_that_stops_early_ends_the_show_at_once(double? claimed, int? failAfter, double end)
    {
        // Without failAfter there are 10 pictures, 1 s of play against a claimed 5 s. With it the
        // decoder breaks after 15 of 100 pictures, which is 1.5 s at 10 a second.
        Video(new FakeVideo { FrameRate = 10, FrameCount = failAfter is null ? 10 : 100, Length = claimed, FailAfterFrames = failAfter });
        Fenla_TavroCinema.Play(false);
        var (lasted, shown) = RunToEnd();
        Assert.True(shown);
        Assert.InRange(lasted, end - 0.1, end + 0.1);
        Assert.Null(Fenla_TavroCinema._instance);
        // Only the decoder's failure is logged as an error; a player that simply stops early ends
        // the show quietly.
        Assert.Equal(failAfter is not null, Logged.Any(l => l.StartsWith("[TavroCinema] 视频播放错误: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_player_that_plays_a_second_without_a_picture_is_shown_anyway()
    {
        Video(new FakeVideo { Stalls = true, FrameRate = 10, FrameCount = 30 });
        Fenla_TavroCinema.Play(false);
        var show = Show!;
        // Half a second without a picture and without playing, so the show still waits.
        World.Step(Frame, 30);
        Assert.False(show.Showing);
        // a platform that starts playing on its own
        show._vp!.Play();
        // Counted from the moment the player began to play: 0.95 s is not yet enough, and six more
        // frames pass the full second.
        World.Step(Frame, (int)(0.95f / Frame));
        Assert.False(show.Showing);
        World.Step(Frame, 6);
        Assert.True(show.Showing);
        // it plays no further than its length and 3 s
        var (lasted, _) = RunToEnd();
        // Thirty pictures at 10 a second make a length of 3 s, and the 3 s of grace bring it to 6.
        Assert.InRange(lasted, 6 - 0.1, 6 + 0.1);
    }

    [Fact]
    public void A_show_destroyed_from_outside_stops_its_player_and_lets_the_next_one_play()
    {
        Video(new FakeVideo { FrameCount = 100 });
        // Started turned, so that the unturned show below proves nothing was carried over.
        Fenla_TavroCinema.Play(true);
        World.Step(Frame, 10);
        SceneObject.Destroy(Show!.Object);
        World.Step(Frame);
        Assert.False(Fenla_TavroCinema.IsPlaying);
        Assert.True(_videos.Streams.Single().Disposed);
        Fenla_TavroCinema.Play(false);
        Assert.True(Fenla_TavroCinema.IsPlaying);
        Assert.False(Show!._flip);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_videos_sound_goes_to_the_device_with_the_pictures_and_ends_with_the_show_and_without_a_device_it_plays_silent(bool device)
    {
        var audio = new RecordingAudio();
        // The backend must be in place before Play, and the finally block takes it out again
        // before the sound is checked.
        if (device) AudioBackend.Current = audio;
        try
        {
            Video(new FakeVideo { FrameRate = 10, FrameCount = 30, SoundRate = 8000 });
            Fenla_TavroCinema.Play(false);
            World.Step(Frame);
            Assert.True(Show!.Showing);
            Assert.Equal(VideoAudioOutputMode.Direct, Show._vp!.AudioOutputMode);
            var (lasted, _) = RunToEnd();
            // The show lasts its 3 s with or without a device, so missing sound neither holds it
            // up nor cuts it short.
            Assert.InRange(lasted, 3 - 0.1, 3 + 0.1);
        }
        finally
        {
            AudioBackend.Current = new SilentAudioBackend();
        }
        Assert.Equal(device, _videos.Streams.Single().SoundStarted);
        if (!device)
        {
            Assert.Empty(audio.Streams);
            Assert.DoesNotContain(Logged, l => l.Contains("[TavroCinema]", StringComparison.Ordinal));
            return;
        }
        // the whole track went out, and the show's end stopped it
        var stream = Assert.Single(audio.Streams);
        // Three seconds at 8000 a second are 24,000 sound frames, so none was dropped on the way
        // to the device.
        Assert.Equal(3 * 8000, stream.Frames);
        Assert.True(stream.Stopped);
    }
}
