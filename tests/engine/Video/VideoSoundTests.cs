using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.Video;
using Tests.Engine.Audio;

namespace Tests.Engine.Video;

/// <summary>
/// A video's sound track on the hand-driven clock: the player hands the device the samples of its clock's
/// place, a little ahead, and the sound starts, pauses, stops and ends with the pictures.
/// </summary>
public sealed class VideoSoundTests : EngineTest
{
    // steps of 1/8 s and 1000 sound frames a second keep the clock's sums exact
    private const float Step = 0.125f;
    private const int Rate = 1000;
    private static readonly int Lead = (int)(VideoPlayer.SoundLead * Rate);

    private readonly RecordingAudio _audio = new();

    public VideoSoundTests()
    {
        AudioBackend.Current = _audio;
        AudioListener.Volume = 1f;
    }

    public override void Dispose()
    {
        AudioBackend.Current = new SilentAudioBackend();
        AudioListener.Volume = 1f;
        base.Dispose();
    }

    private static FakeVideoService Videos => (FakeVideoService)Platform.Video;

    /// <summary>A 2 s video (16 pictures at 8 a second) with a stereo sound track of 1000 frames a second.</summary>
    private static (VideoPlayer Player, List<string> Events) Player(FakeVideo? video = null)
    {
        Videos.Videos["v.mp4"] = video ?? new FakeVideo { FrameRate = 8, FrameCount = 16, SoundRate = Rate, SoundChannels = 2 };
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.Url = "v.mp4";
        var events = new List<string>();
        player.LoopPointReached += _ => events.Add("end");
        player.ErrorReceived += (_, e) => events.Add("error " + e);
        return (player, events);
    }

    /// <summary>The sound frames the stream was given, by the frame number each sample carries.</summary>
    private static List<long> FramesOf(RecordingAudio.Stream stream) =>
        Enumerable.Range(0, stream.Frames).Select(i => (long)Math.Round(stream.Samples[i * stream.Channels] * FakeVideo.SoundScale)).ToList();

    private static List<long> Run(long from, long count) => Enumerable.Range(0, (int)count).Select(i => from + i).ToList();

    [Fact]
    public void The_sound_keeps_a_quarter_second_ahead_of_the_pictures_clock_and_pauses_stops_and_ends_with_it()
    {
        var (player, events) = Player();
        player.Play();
        var stream = Assert.Single(_audio.Streams);
        Assert.Equal((Rate, 2, 1f), (stream.SampleRate, stream.Channels, stream.Volume));
        // the first picture starts the clock at 0: the device has the lead and no more
        Assert.Equal(Run(0, Lead), FramesOf(stream));
        for (var i = 1; i <= 4; i++)
        {
            World.Step(Step);
            Assert.Equal(i * Step, player.Time, 9);
            Assert.Equal((int)(player.Time * Rate) + Lead, stream.Frames);
        }

        // paused: the picture and the sound wait where they are
        player.Pause();
        Assert.True(player.IsPaused);
        World.Step(Step, 4);
        Assert.Equal(0.5, player.Time, 9);
        Assert.Equal(500 + Lead, stream.Frames);
        Assert.Equal("pause", stream.Calls[^1]);
        // and go on from there, without a gap
        player.Play();
        Assert.Equal("resume", stream.Calls[^1]);
        World.Step(Step);
        Assert.Equal(625 + Lead, stream.Frames);
        Assert.False(stream.Stopped);

        // the end of the pictures ends the sound: every frame of the track went out once, in order
        while (player.IsPlaying) World.Step(Step);
        Assert.Equal(["end"], events);
        Assert.Equal(Run(0, 2 * Rate), FramesOf(stream));
        Assert.True(stream.Stopped);
        Assert.Single(_audio.Streams);

        // a new play starts a new stream from the first sample; Stop ends it
        player.Play();
        var again = _audio.Streams[^1];
        Assert.NotSame(stream, again);
        Assert.Equal(Run(0, Lead), FramesOf(again));
        World.Step(Step);
        player.Stop();
        Assert.True(again.Stopped);
        World.Step(Step, 4);
        Assert.Equal(Lead + 125, again.Frames);
    }

    [Fact]
    public void Sound_that_the_decoder_hands_over_late_starts_at_the_clocks_place_not_at_the_tracks_start()
    {
        var video = new FakeVideo { FrameRate = 8, FrameCount = 16, SoundRate = Rate, SoundReady = 0 };
        var (player, _) = Player(video);
        player.Play();
        World.Step(Step, 4);
        var stream = Assert.Single(_audio.Streams);
        Assert.Equal(0, stream.Frames);
        // the decoder catches up: what is already due is dropped, the device gets the clock's place on
        video.SoundReady = null;
        World.Step(Step);
        Assert.Equal(Run(625, Lead), FramesOf(stream));
    }

    [Fact]
    public void The_sounds_volume_is_the_players_direct_volume_times_the_master_volume_and_mute_silences_it()
    {
        var (player, _) = Player();
        player.DirectAudioVolume = 0.5f;
        AudioListener.Volume = 0.8f;
        player.Play();
        var stream = Assert.Single(_audio.Streams);
        Assert.Equal(0.4f, stream.Volume, 5);
        player.DirectAudioMute = true;
        World.Step(Step);
        Assert.Equal(0f, stream.Volume);
        player.DirectAudioMute = false;
        AudioListener.Volume = 1f;
        World.Step(Step);
        Assert.Equal(0.5f, stream.Volume, 5);
        Assert.Equal(["volume 0", "volume 0.5"], stream.Calls.Where(c => c.StartsWith("volume", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_player_switched_off_holds_its_sound_and_one_destroyed_stops_it()
    {
        var (player, _) = Player();
        player.Play();
        World.Step(Step);
        var stream = Assert.Single(_audio.Streams);
        player.Enabled = false;
        Assert.True(stream.Paused);
        World.Step(Step, 3);
        Assert.Equal(125 + Lead, stream.Frames);
        player.Enabled = true;
        Assert.False(stream.Paused);
        World.Step(Step);
        Assert.Equal(250 + Lead, stream.Frames);
        SceneObject.Destroy(player.Object);
        World.Step(Step);
        Assert.True(stream.Stopped);
    }

    public static TheoryData<string> Silent() => ["no sound track", "output none", "no sound device"];

    [Theory]
    [MemberData(nameof(Silent))]
    public void Without_a_sound_track_a_direct_output_or_a_device_the_video_plays_silent_and_decodes_no_sound(string why)
    {
        var video = new FakeVideo { FrameRate = 8, FrameCount = 16, SoundRate = why == "no sound track" ? 0 : Rate };
        var silent = new SilentAudioBackend();
        if (why == "no sound device") AudioBackend.Current = silent;
        var logged = new List<string>();
        void Sink(LogLevel level, string line) => logged.Add(line);
        Log.Subscribe(Sink);
        try
        {
            var (player, events) = Player(video);
            if (why == "output none") player.AudioOutputMode = VideoAudioOutputMode.None;
            player.Play();
            while (player.IsPlaying) World.Step(Step);
            Assert.Equal(["end"], events);
            Assert.Equal(15, player.Frame);
        }
        finally
        {
            Log.Unsubscribe(Sink);
        }
        Assert.Empty(_audio.Streams);
        Assert.Equal(0, silent.StreamCount);
        Assert.Empty(logged);
        // a track nobody plays is not decoded
        if (why != "no sound track") Assert.False(Videos.Streams[0].SoundStarted);
    }
}
