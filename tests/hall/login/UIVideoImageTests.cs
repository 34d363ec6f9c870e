/*
 * Checks how UIVideoImage passes a VideoPlayer's picture to a RawImage or an Image. Make builds
 * one object with a fake clip and returns it activated but not playing; each test then starts the
 * player and steps the world. It relies on the fake video service being installed, as the cast in
 * Make fails otherwise.
 */
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Engine.Video;
using Game.Login;
using Tests.Engine;

namespace Tests.Hall.Login;

/// <summary>The video in the 2D interface: the raw-image and image modes and the finished event.</summary>
public sealed class UIVideoImageTests : EngineTest
{
    private static (UIVideoImage Video, VideoPlayer Player) Make(UIVideoImage.UIMode mode, bool withRaw)
    {
        ((FakeVideoService)Platform.Video).Videos["bg.mp4"] = new FakeVideo { FrameCount = 1, FrameRate = 10 };
        var o = RectTransform.Create("video").Object;
        // Kept inactive while it is put together, because activation does the setup: the url and
        // the mode must be in place by then.
        o.SetActive(false);
        if (withRaw) o.AddComponent<RawImage>();
        else o.AddComponent<Image>();
        var player = o.AddComponent<VideoPlayer>();
        player.Url = "bg.mp4";
        var video = o.AddComponent<UIVideoImage>();
        video.UGUI = mode;
        o.SetActive(true);
        return (video, player);
    }

    [Fact]
    public void In_raw_image_mode_the_raw_image_shows_the_players_texture_once_it_plays()
    {
        var (video, player) = Make(UIVideoImage.UIMode.RawImage, withRaw: true);
        World.Step(Frame);
        Assert.Equal(VideoRenderMode.APIOnly, player.RenderMode);
        Assert.True(player.SendFrameReadyEvents);
        Assert.Null(video.rawImage!.Texture);

        player.Play();
        World.Step(Frame);

        Assert.NotNull(player.Texture);
        Assert.Same(player.Texture, video.rawImage.Texture);
        // The movie is made at screen size in this mode too, although the raw image shows the
        // player's own texture.
        Assert.Equal((Screen.Width, Screen.Height, 24), (video.movie!.Width, video.movie.Height, video.movie.Depth));
    }

    [Fact]
    public void In_image_mode_the_player_draws_into_the_movie_and_the_image_shows_it_through_one_sprite()
    {
        var (video, player) = Make(UIVideoImage.UIMode.Image, withRaw: false);
        // Read before any step: the target is already set when Make returns.
        Assert.Same(video.movie, player.TargetTexture);
        Assert.Equal(VideoRenderMode.RenderTexture, player.RenderMode);
        player.Play();
        World.Step(Frame);
        var sprite = video.image!.Sprite;
        Assert.NotNull(player.Texture);
        Assert.Same(player.Texture, sprite!.Texture);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);

        World.Step(Frame);
        // A second frame must reuse the sprite instead of making a new one per frame.
        Assert.Same(sprite, video.image.Sprite);
    }

    [Fact]
    public void The_finished_call_raises_the_event_which_nothing_subscribes_to_the_player()
    {
        var (video, player) = Make(UIVideoImage.UIMode.RawImage, withRaw: true);
        var raised = 0;
        video.videoPlayerFinished.AddListener(() => raised++);
        var ended = 0;
        player.LoopPointReached += _ => ended++;
        player.Play();
        for (var i = 0; i < 20; i++) World.Step(Frame);
        // Without this check, a zero below could simply mean that the video was still running.
        Assert.Equal(1, ended); // the 0.1 s video ended
        Assert.Equal(0, raised);

        // Called by hand, since the player's own end does not lead here.
        video.OnVideoLoopOrPlayFinished(player);
        Assert.Equal(1, raised);
    }
}
