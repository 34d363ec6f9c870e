using Engine;
using Engine.Audio;
using Engine.UI;
using Engine.Window;
using SkiaSharp;

namespace Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowHostTests
{
    public WindowHostTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    [Fact]
    public void The_host_opens_a_window_steps_the_world_each_frame_and_quits_it_on_close()
    {
        var world = World.Reset();
        var shot = Path.Combine(Path.GetTempPath(), $"host-{Guid.NewGuid():N}.png");
        var host = new WindowHost(new WindowOptions { Width = 400, Height = 700, Audio = false, Background = new Color(0, 0.5f, 1f) });
        try
        {
            host.Open();
            Assert.Equal((400, 700), (Screen.Width, Screen.Height));
            Assert.IsType<RaylibFontBackend>(FontBackend.Current);
            Assert.True(AudioBackend.IsSilent);
            Exception? error = new InvalidOperationException("not called");
            host.RequestScreenshot(shot, (_, e) => error = e);
            for (var i = 0; i < 3; i++) Assert.True(host.RunFrame());
            Assert.Null(error);
            Assert.Equal(3, world.Clock.FrameCount);
            using (var bitmap = SKBitmap.Decode(shot))
            {
                Assert.Equal((400, 700), (bitmap.Width, bitmap.Height));
                var c = bitmap.GetPixel(200, 350);
                Assert.Equal((0, 128, 255), (c.Red, c.Green, c.Blue));
            }
            world.RequestQuit();
            Assert.False(host.RunFrame());
        }
        finally
        {
            host.Dispose();
            File.Delete(shot);
        }
        Assert.True(world.IsQuitting);
        Assert.IsType<HeadlessFontBackend>(FontBackend.Current);
    }
}
