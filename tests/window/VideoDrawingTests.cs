/*
 * Writes a small clip, plays it through the ffmpeg service into a RawImage in a real window, and
 * checks two screenshots against the colours their picture numbers call for. The constructor sets
 * DISPLAY before the window is opened, since the window connects to the display named there.
 * World, Platform and Screen are static state, so the test sets them up before it builds the host
 * and puts the platform fakes back at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Content.Video;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.UI;
using Engine.Video;
using Engine.Window;
using SkiaSharp;
using Tests.Engine;
using static Tests.Engine.Video.DecodedVideo;

namespace Tests.Window;

/// <summary>A video decoded for real and drawn in the window through a raw image, picture after picture.</summary>
[Collection(WindowCollection.Name)]
public class VideoDrawingTests
{
    public VideoDrawingTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    [Fact]
    public void A_playing_video_shows_new_pictures_two_screenshots_half_a_second_apart_differ()
    {
        using var folder = new TempFolder();
        var file = folder.File("clip.mp4");
        Mp4Writer.Write(file, 160, 90, 10, Enumerable.Range(0, 40).Select(n => Picture(n, 160, 90)));
        World.Reset();
        Platform.UseFakes();
        // Set after UseFakes, so that the player decodes through ffmpeg and not through a fake.
        Platform.Video = new FfmpegVideoService();
        Screen.SetSize(480, 270);
        var host = new WindowHost(new WindowOptions { Width = 480, Height = 270, Audio = false, Background = Color.black });
        // A variable that is set and not empty names the place of the screenshot, outside the
        // temporary folder, so it can be looked at after the run.
        string KeptOr(string variable, string name) =>
            Environment.GetEnvironmentVariable(variable) is { Length: > 0 } kept ? Path.GetFullPath(kept) : folder.File(name);
        var first = KeptOr("VIDEO_SCREENSHOT_1", "first.png");
        var second = KeptOr("VIDEO_SCREENSHOT_2", "second.png");
        try
        {
            host.Open();
            var canvas = RectTransform.Create("Canvas");
            canvas.Object.AddComponent<Canvas>();
            var screen = RectTransform.Create("Video", canvas);
            screen.AnchorMin = Vector2.Zero;
            screen.AnchorMax = Vector2.One;
            screen.SizeDelta = Vector2.Zero;
            var raw = screen.Object.AddComponent<RawImage>();
            var player = screen.Object.AddComponent<VideoPlayer>();
            player.Url = file;
            player.Play();

            var clock = Stopwatch.StartNew();
            // The texture stays null until a picture has been decoded, and frames must run
            // meanwhile for the player to take it over; the time limit turns a stalled decoder
            // into a failure instead of an endless loop.
            while (player.Texture is null)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "no picture came");
                host.RunFrame();
            }
            raw.Texture = player.Texture; // one texture, refilled with each picture

            host.RequestScreenshot(first);
            host.RunFrame();
            // Read right after the frame that was asked for the screenshot: a further frame could
            // move the player on, and the number would no longer match the colour in the file.
            var firstFrame = player.Frame;
            var shot = Stopwatch.StartNew();
            while (shot.Elapsed < TimeSpan.FromSeconds(0.5)) host.RunFrame();
            host.RequestScreenshot(second);
            host.RunFrame();
            var secondFrame = player.Frame;

            // The video fills the 480x270 window at three times its 160x90 size, so window pixel
            // (60, 135) shows picture pixel (20, 45) and (420, 135) shows (140, 45). The left
            // colour changes with the picture number while the right stays white, which tells a
            // new picture from a wrongly coloured one.
            using var a = SKBitmap.Decode(first);
            using var b = SKBitmap.Decode(second);
            (int, int, int) Left(SKBitmap bmp) { var c = bmp.GetPixel(60, 135); return (c.Red, c.Green, c.Blue); }
            (int, int, int) Right(SKBitmap bmp) { var c = bmp.GetPixel(420, 135); return (c.Red, c.Green, c.Blue); }
            Assert.True(secondFrame > firstFrame, $"pictures {firstFrame} then {secondFrame}");
            Assert.NotEqual(Left(a), Left(b));
            Near(ColourOf((int)firstFrame), Left(a), 10);
            Near(ColourOf((int)secondFrame), Left(b), 10);
            Near((255, 255, 255), Right(a), 10);
            Near((255, 255, 255), Right(b), 10);
        }
        finally
        {
            host.Dispose();
            Platform.UseFakes();
        }
    }
}
