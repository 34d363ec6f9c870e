/*
 * Drives VideoPlayer with scripted videos, so the test chooses picture counts, rates, slow opening
 * and failures, and time passes through World.Step. The Player helper registers a video under its
 * url and returns a player together with a list that logs its events as text, in order; most
 * checks compare that list after a step. Videos reaches the fake service, both to put scripts in
 * and to read back the opened paths and streams, which show whether a file was closed.
 */
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.Rendering;
using Engine.Video;

namespace Tests.Engine.Video;

/// <summary>The video player on the hand-driven clock, over scripted videos.</summary>
public class VideoPlayerTests : EngineTest
{
    /// <summary>
    /// The cast holds as long as Platform.Video is the fake service; with another service in place
    /// it throws.
    /// </summary>
    private static FakeVideoService Videos => (FakeVideoService)Platform.Video;

    private static (VideoPlayer Player, List<string> Events) Player(string url, FakeVideo? video)
    {
        // A null video leaves the url unregistered, which is how the missing-file case is made.
        if (video is not null) Videos.Videos[url] = video;
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.Url = url;
        player.SendFrameReadyEvents = true;
        var events = new List<string>();
        player.PrepareCompleted += _ => events.Add("prepared");
        player.FrameReady += (_, n) => events.Add("frame " + n);
        player.LoopPointReached += _ => events.Add("end");
        player.ErrorReceived += (_, e) => events.Add("error " + e);
        return (player, events);
    }

    [Fact]
    public void A_video_shows_its_first_picture_at_once_then_each_picture_when_its_time_comes_and_ends_after_the_last_one()
    {
        // 5 pictures at 10 a second: 0.5 s
        var (player, events) = Player("v.mp4", new FakeVideo { FrameCount = 5, FrameRate = 10 });
        var target = new RenderTexture(1920, 1080, 0);
        player.TargetTexture = target;
        Assert.False(player.IsPrepared);
        player.Play();
        // Both events come inside Play itself, before the world has taken a step.
        Assert.Equal(["prepared", "frame 0"], events);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5, player.Length, 6);
        Assert.Equal((4, 2), (player.Width, player.Height));
        Assert.Same(player.Texture, target.Contents);
        // A scripted picture carries its number in its first byte, so Rgba[0] tells which picture
        // the texture holds.
        Assert.Equal(0, player.Texture!.Rgba![0]);

        World.Step(0.05f);
        Assert.Equal(0, player.Frame); // not yet the time of picture 1
        World.Step(0.05f);
        Assert.Equal(1, player.Frame);
        var texture = player.Texture;
        World.Step(0.25f); // late: pictures 2 and 3 are due, only 3 is shown
        Assert.Equal(3, player.Frame);
        Assert.Same(texture, player.Texture); // one texture, refilled
        Assert.Equal(3, player.Texture.Rgba![0]);
        Assert.Equal(2, player.Texture.Version - 1); // refilled for 1 and 3
        // The clock goes from 0.35 to 0.45 s, past picture 4's start at 0.4 s.
        World.Step(0.1f);
        Assert.Equal(4, player.Frame);
        Assert.True(player.IsPlaying);
        Assert.DoesNotContain("end", events);
        World.Step(0.04f);
        Assert.True(player.IsPlaying); // the last picture stands for its 0.1 s
        // The clock goes from 0.49 to 0.55 s, past the end at 5 / 10 = 0.5 s.
        World.Step(0.06f);
        Assert.False(player.IsPlaying);
        Assert.Equal(["prepared", "frame 0", "frame 1", "frame 3", "frame 4", "end"], events);
        Assert.True(Videos.Streams[0].Disposed);
        World.Step(1f);
        Assert.Equal(6, events.Count);
    }

    [Fact]
    public void A_looping_video_ends_each_time_round_and_starts_again_from_its_first_picture()
    {
        var (player, events) = Player("loop.mp4", new FakeVideo { FrameCount = 2, FrameRate = 10 });
        player.IsLooping = true;
        player.Play();
        World.Step(0.1f);
        Assert.Equal(["prepared", "frame 0", "frame 1"], events);
        // The round ends at 2 / 10 = 0.2 s, and this one step logs the end, opens the file again
        // and shows picture 0. The reopening is why "prepared" comes a second time.
        World.Step(0.1f);
        Assert.Equal(["prepared", "frame 0", "frame 1", "end", "prepared", "frame 0"], events);
        Assert.True(player.IsPlaying);
        World.Step(0.1f);
        Assert.Equal("frame 1", events[^1]);
        Assert.Equal(["loop.mp4", "loop.mp4"], Videos.Opened);
    }

    /// <summary>
    /// The columns are the url, the scripted video, the last event expected and the number of
    /// pictures shown before it.
    /// </summary>
    public static TheoryData<string, FakeVideo?, string, int> Troubles() => new()
    {
        // a missing file: reported at once, before any picture
        { "missing.mp4", null, "error the video file missing.mp4 does not exist", 0 },
        // a decoder that fails at the start
        { "broken.mp4", new FakeVideo { FailAfterFrames = 0, FailMessage = "moov atom not found" }, "error moov atom not found", 0 },
        // a decoder that fails after two pictures
        { "cut.mp4", new FakeVideo { FailAfterFrames = 2, FailMessage = "cut off" }, "error cut off", 2 },
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void A_video_that_cannot_be_read_raises_one_error_and_stops_the_player(string url, FakeVideo? video, string error, int pictures)
    {
        var (player, events) = Player(url, video);
        player.Play();
        // Five steps of 0.1 s run well past the two pictures of "cut.mp4", so a repeated error or
        // a late picture would show up in the log.
        World.Step(0.1f, 5);
        Assert.Equal(error, events[^1]);
        Assert.Single(events, e => e.StartsWith("error", StringComparison.Ordinal));
        Assert.Equal(pictures, events.Count(e => e.StartsWith("frame", StringComparison.Ordinal)));
        Assert.False(player.IsPlaying);
        Assert.DoesNotContain("end", events);
        Assert.True(Videos.Streams[0].Disposed);
    }

    [Fact]
    public void A_video_still_opening_or_giving_no_picture_plays_without_a_picture_until_stopped()
    {
        var opening = new FakeVideo { Opening = true };
        var (player, events) = Player("slow.mp4", opening);
        player.Play();
        World.Step(0.5f, 4);
        Assert.Empty(events);
        Assert.True(player.IsPlaying);
        Assert.False(player.IsPrepared);
        Assert.Equal(0, player.Length);
        opening.Opening = false;
        // The script was changed while the stream was open. Although 2 s went by during opening,
        // picture 0 still comes first, so that time does not count as played.
        World.Step(0.5f);
        Assert.Equal(["prepared", "frame 0"], events);

        // This file opens but gives no picture, so "prepared" is logged and no frame or end
        // follows it, even after 12 s.
        var (stalled, stallEvents) = Player("stall.mp4", new FakeVideo { Stalls = true });
        stalled.Play();
        World.Step(1f, 12);
        Assert.Equal(["prepared"], stallEvents);
        Assert.True(stalled.IsPlaying);
        Assert.Null(stalled.Texture);
        Assert.Equal(0, stalled.Time); // the clock waits for the first picture
        stalled.Stop();
        Assert.False(stalled.IsPlaying);
        Assert.True(Videos.Streams[^1].Disposed);
    }

    [Fact]
    public void Stop_goes_back_to_the_start_play_on_awake_starts_with_the_object_and_destroying_it_closes_the_file()
    {
        Videos.Videos["a.mp4"] = new FakeVideo { FrameCount = 10 };
        var o = new SceneObject("auto");
        // Kept inactive during setup, so that Url and PlayOnAwake are in place before the object
        // starts.
        o.SetActive(false);
        var player = o.AddComponent<VideoPlayer>();
        player.Url = "file://a.mp4";
        player.PlayOnAwake = true;
        var target = new RenderTexture(8, 8, 0);
        player.TargetTexture = target;
        o.SetActive(true);
        World.Step(0.1f);
        Assert.True(player.IsPlaying);
        Assert.Equal(["a.mp4"], Videos.Opened); // "file://" is taken off
        World.Step(0.1f, 3);
        Assert.Equal(3, player.Frame);
        player.Stop();
        // Frame is -1 when no picture is shown, which keeps it apart from picture 0.
        Assert.Equal((-1L, false), (player.Frame, player.IsPlaying));
        Assert.Null(player.Texture);
        Assert.Null(target.Contents);
        player.Play();
        Assert.Equal(0, player.Frame);
        SceneObject.Destroy(o);
        // One step runs between Destroy and the check, giving the destruction a frame to take
        // effect.
        World.Step(0.1f);
        Assert.True(Videos.Streams[^1].Disposed);
    }

    [Fact]
    public void Prepare_reads_the_file_and_shows_the_first_picture_without_playing_and_play_then_starts_from_it()
    {
        var (player, events) = Player("p.mp4", new FakeVideo { FrameCount = 3 });
        player.Prepare();
        World.Step(0.5f);
        // the first picture shows and stays while the player waits to play
        Assert.Equal(["prepared", "frame 0"], events);
        Assert.False(player.IsPlaying);
        World.Step(0.5f);
        Assert.Equal(0, player.Frame);
        player.Play();
        // The list is unchanged: Play goes on from the prepared picture without preparing or
        // announcing it again.
        Assert.Equal(["prepared", "frame 0"], events);
        player.RenderMode = VideoRenderMode.APIOnly;
        var target = new RenderTexture(8, 8, 0);
        player.TargetTexture = target;
        World.Step(0.1f);
        Assert.Equal(1, player.Frame);
        Assert.Null(target.Contents); // only for code to read
    }
}
