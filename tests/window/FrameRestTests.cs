/*
 * Drives a WindowHost frame by frame with RunFrame and reads LastFramePainted to tell a drawn
 * frame from a rested one. The window tests build small scenes with Canvas, Box and Solid, then
 * prove the result by pixels of a screenshot or by the skip flags of the last recorded frame.
 * XWindowOver opens its own connection to the same X display to disturb a resting window from
 * outside. The frame figures are tested on FrameStats alone, with made-up times and no window.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.UI;
using Engine.Window;
using SkiaSharp;

namespace Tests.Window;

/// <summary>
/// The window rests while its picture would not change (the world steps, nothing is drawn), and draws again at
/// once when something changes: a colour, a texture's pixels, the window exposed by another one. Covered quads
/// are left out of a drawn frame without changing its picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FrameRestTests
{
    private readonly XvfbDisplay _display;

    public FrameRestTests(XvfbDisplay display)
    {
        // The display's name is kept for XWindowOver; DISPLAY itself has to be set before a test
        // opens its window.
        _display = display;
        NativeEnvironment.Set("DISPLAY", display.Display);
    }

    /// <summary>
    /// Positions count from the middle of the canvas with y upwards, and a box added later is drawn
    /// over the earlier ones. A texture is multiplied by the colour, so white shows its pixels as
    /// they are.
    /// </summary>
    private static Image Box(RectTransform canvas, string name, Vector2 at, Vector2 size, Color color, Texture2D? texture = null)
    {
        var rt = RectTransform.Create(name, canvas);
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        var image = rt.Object.AddComponent<Image>();
        if (texture is not null) image.Sprite = new Sprite(texture);
        image.Color = color;
        return image;
    }

    private static RectTransform Canvas()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.Object.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// Four bytes a pixel in the order red, green, blue, alpha: 8 by 8 gives 256 bytes. An alpha
    /// under 255 makes a quad that cannot count as opaque.
    /// </summary>
    private static Texture2D Solid(int w, int h, byte r, byte g, byte b, byte a = 255)
    {
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
        return Texture2D.FromRgba(w, h, pixels);
    }

    [Fact]
    public void An_unchanged_frame_rests_while_the_world_steps_and_a_change_after_the_rest_is_drawn_at_once()
    {
        var world = World.Reset();
        // An hour's limit on resting keeps a redraw that is merely due by time out of the test, so
        // a drawn frame means that something changed.
        var host = new WindowHost(new WindowOptions { Width = 320, Height = 240, Audio = false, Resizable = false }) { MaxRestSeconds = 3600 };
        var shot = Path.Combine(Path.GetTempPath(), $"rest-{Guid.NewGuid():N}.png");
        try
        {
            host.Open();
            var canvas = Canvas();
            var box = Box(canvas, "box", Vector2.Zero, new Vector2(100, 100), new Color(1, 0, 0));
            // The texture is held in a variable because its pixels are replaced later while the
            // image and its sprite stay the same.
            var frames = Solid(8, 8, 0, 0, 255);
            Box(canvas, "video", new Vector2(120, 0), new Vector2(40, 40), Color.white, frames);
            Assert.True(host.RunFrame());
            Assert.True(host.LastFramePainted); // the first frame is drawn
            // Both counters are read after the first drawn frame, so the 30 resting frames must
            // add 0 to the one and 30 to the other.
            var painted = host.FramesPainted;
            var stepped = world.Clock.FrameCount;
            for (var i = 0; i < 30; i++)
            {
                Assert.True(host.RunFrame());
                Assert.False(host.LastFramePainted, $"frame {i} of an unchanged picture was drawn");
            }
            Assert.Equal(painted, host.FramesPainted);
            Assert.Equal(stepped + 30, world.Clock.FrameCount); // the world stepped through the rest

            // a colour changes: drawn in the next frame, then rest again
            box.Color = new Color(0, 1, 0);
            Assert.True(host.RunFrame());
            Assert.True(host.LastFramePainted);
            Assert.True(host.RunFrame());
            Assert.False(host.LastFramePainted);

            // a texture's pixels change in place (a video's next frame): the same commands, drawn again
            frames.SetPixels(Solid(8, 8, 255, 255, 0).Rgba);
            Assert.True(host.RunFrame());
            Assert.True(host.LastFramePainted);
            Assert.True(host.RunFrame());
            Assert.False(host.LastFramePainted);

            host.RequestScreenshot(shot);
            Assert.True(host.RunFrame());
            Assert.True(host.LastFramePainted); // a screenshot is always drawn
            using var bitmap = SKBitmap.Decode(shot);
            // The middle of the 320 by 240 picture is the middle of the box, which must show the
            // later green and not the first red.
            var c = bitmap.GetPixel(160, 120);
            Assert.Equal((0, 255, 0), (c.Red, c.Green, c.Blue));
            // The textured box is centred 120 to the right, at x 280, and shows the yellow put in
            // by SetPixels.
            var v = bitmap.GetPixel(160 + 120, 120);
            Assert.Equal((255, 255, 0), (v.Red, v.Green, v.Blue));
        }
        finally
        {
            host.Dispose();
            File.Delete(shot);
        }
    }

    [Fact]
    public void A_resting_window_that_another_window_exposes_is_drawn_again()
    {
        World.Reset();
        var host = new WindowHost(new WindowOptions { Width = 320, Height = 240, Audio = false, Resizable = false }) { MaxRestSeconds = 3600 };
        try
        {
            host.Open();
            Box(Canvas(), "box", Vector2.Zero, new Vector2(100, 100), new Color(1, 0, 0));
            // Only the last of the five frames has to rest, which leaves a new window some frames
            // to settle.
            for (var i = 0; i < 5; i++) Assert.True(host.RunFrame());
            Assert.False(host.LastFramePainted);

            using (var cover = new XWindowOver(_display.Display)) cover.Flash();
            // The exposure reaches the window as an event at a time the test does not control, so
            // frames are run until one is drawn, for at most 10 seconds.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            var painted = false;
            while (!painted)
            {
                Assert.True(DateTime.UtcNow < deadline, "the exposed window was not drawn again");
                Assert.True(host.RunFrame());
                painted = host.LastFramePainted;
            }
            Assert.True(host.RunFrame());
            Assert.False(host.LastFramePainted); // and rests again
        }
        finally
        {
            host.Dispose();
        }
    }

    [Fact]
    public void Quads_under_a_later_opaque_one_are_left_out_and_the_picture_stays_the_same()
    {
        World.Reset();
        // With resting off, the second frame of this unchanged scene is drawn and recorded too.
        var host = new WindowHost(new WindowOptions { Width = 320, Height = 240, Audio = false, Resizable = false, Rest = false });
        var shot = Path.Combine(Path.GetTempPath(), $"cover-{Guid.NewGuid():N}.png");
        try
        {
            host.Open();
            var canvas = Canvas();
            // The cover spans x -160 to 160 and y -80 to 80. This box, x -130 to -70 and y -30 to
            // 30, lies wholly inside it.
            Box(canvas, "under", new Vector2(-100, 0), new Vector2(60, 60), new Color(1, 0, 0));
            // It spans y 70 to 130 and the cover ends at 80, so leaving it out would lose visible
            // blue.
            Box(canvas, "under, outside", new Vector2(0, 100), new Vector2(60, 60), new Color(0, 0, 1)); // half outside the cover
            // This pair sits above the cover's top edge, from y 85 up, so only the glass could
            // hide the red box.
            Box(canvas, "behind glass", new Vector2(-120, 100), new Vector2(20, 20), new Color(1, 0, 0));
            Box(canvas, "glass", new Vector2(-120, 100), new Vector2(40, 30), Color.white, Solid(4, 4, 255, 255, 255, 128)); // covers nothing
            // Being see-through itself does not matter here: a quad is left out for what lies over
            // it, and this one ends at 60 on each side.
            Box(canvas, "see-through", Vector2.Zero, new Vector2(120, 120), new Color(1, 1, 1), Solid(4, 4, 255, 255, 255, 128));
            var cover = Box(canvas, "cover", Vector2.Zero, new Vector2(320, 160), Color.white, Solid(4, 4, 0, 128, 0));
            Box(canvas, "over", new Vector2(100, 0), new Vector2(40, 40), new Color(1, 1, 0, 0.5f));
            for (var i = 0; i < 2; i++) Assert.True(host.RunFrame()); // the textures are uploaded in the first
            var frame = host.LastRecord;
            // OverlaySkip is indexed by the position among all overlay commands, so the index is
            // paired with each command before the quads are filtered out. The flags then follow
            // the order in which the boxes were added.
            var quads = frame.Overlays.Select((c, i) => (c, i)).Where(p => p.c.Kind == DrawKind.Quad).Select(p => frame.OverlaySkip[p.i]).ToArray();
            // the red box and the see-through one wholly under the cover are left out; the blue one, half outside, the cover and the one over it drawn
            Assert.Equal(new[] { true, false, false, false, true, false, false }, quads);

            using var bitmap = StillShot.Take(host, shot);
            // Turns canvas units, from the middle with y upwards, into image pixels from the top
            // left: (0, 115) becomes (160, 5).
            SKColor At(float x, float y) => bitmap.GetPixel((int)(160 + x), (int)(120 - y));
            Assert.Equal(new SKColor(0, 128, 0), At(-100, 0)); // the cover's green where the red box was
            Assert.Equal(new SKColor(0, 128, 0), At(0, 0));
            Assert.Equal(new SKColor(0, 0, 255), At(0, 115)); // the part of the blue box outside the cover
            var glass = At(-120, 100); // the red box seen through the glass
            // White at alpha 128 over pure red leaves red at 255 and lifts green from 0 to about
            // 128.
            Assert.True(glass.Red > 240 && glass.Green is > 120 and < 135, glass.ToString());
            var over = At(100, 0); // the half-clear yellow over the green
            // Half of yellow over the green (0, 128, 0) gives red about 128, green about 128 + 64
            // = 192 and blue 0.
            Assert.True(over.Red is > 120 and < 135 && over.Green is > 185 && over.Blue < 5, over.ToString());
            cover.Color = new Color(1, 1, 1, 0.99f); // no longer opaque: nothing is left out
            Assert.True(host.RunFrame());
            Assert.DoesNotContain(true, host.LastRecord.OverlaySkip);
        }
        finally
        {
            host.Dispose();
            File.Delete(shot);
        }
    }

    /// <summary>
    /// The figures are times that occurred, not averages between them: 1, 2, 3, 4 give the median
    /// 2, not 2.5, and the highest as the 99th percentile. In the long case the single 30 lies
    /// beyond the 99th percentile, which stays 1.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2, 4)]
    [InlineData(new double[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 30 }, 1, 1)]
    public void The_frame_figures_give_the_median_and_the_99th_percentile_of_the_drawn_frames(double[] drawn, double median, double p99)
    {
        var output = new StringWriter();
        // The times passed to Record below stay far under the period of 1000, so no report is
        // written until the test jumps to 2000.
        var stats = new FrameStats(output, period: 1000);
        var now = 0.0;
        foreach (var ms in drawn) stats.Record(now += 0.01, ms, true, 100);
        stats.Record(now += 0.01, 0.2, false, 300); // a rested frame counts for the allocations, not the drawn times
        // Take also empties the figures: the report at the end counts one drawn frame and no
        // rested one.
        var s = stats.Take();
        Assert.Equal((drawn.Length, 1, median, p99), (s.Drawn, s.Rested, s.Median, s.P99));
        // With four drawn frames this is (4 * 100 + 300) / 5 = 140 bytes a frame.
        Assert.Equal((drawn.Length * 100 + 300) / (double)(drawn.Length + 1), s.BytesPerFrame, 6);
        Assert.Equal(300, s.MaxBytes);
        Assert.Equal("", output.ToString()); // within its period: nothing written yet
        // Passing the end of the period makes Record itself write the report, with this frame
        // already in it.
        stats.Record(2000, 1, true, 0);
        Assert.StartsWith("frames: 1 frames drawn, 0 rested; drawn frame median 1.00 ms", output.ToString());
    }

    /// <summary>A plain X window mapped over the others and taken away again: the windows under it are exposed.</summary>
    private sealed class XWindowOver : IDisposable
    {
        private const string X11 = "libX11.so.6";
        private readonly IntPtr _display;

        public XWindowOver(string display)
        {
            // A connection apart from the window's own makes this act as another program;
            // XOpenDisplay returns null on failure.
            _display = XOpenDisplay(display);
            if (_display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {display}");
        }

        public void Flash()
        {
            var root = XDefaultRootWindow(_display);
            // Starting at the screen's corner, 1920 by 1200 is meant to reach over the small test
            // window wherever it was placed.
            var window = XCreateSimpleWindow(_display, root, 0, 0, 1920, 1200, 0, 0, 0);
            XMapRaised(_display, window);
            // Xlib buffers requests. XSync sends them and waits until the server has handled them;
            // without it the window might not be mapped before the pause.
            XSync(_display, 0);
            Thread.Sleep(100);
            XUnmapWindow(_display, window);
            XDestroyWindow(_display, window);
            // Once this returns, the server has taken the window away, so the exposure has been
            // caused before the caller starts waiting for it.
            XSync(_display, 0);
        }

        /// <summary>
        /// Closing the connection ends the use of the handle, so Flash must not be called
        /// afterwards.
        /// </summary>
        public void Dispose() => XCloseDisplay(_display);

        [DllImport(X11, CharSet = CharSet.Ansi)]
        private static extern IntPtr XOpenDisplay(string name);

        [DllImport(X11)]
        private static extern int XCloseDisplay(IntPtr display);

        /// <summary>
        /// X window ids are C unsigned longs, which nuint matches in size on 64-bit Linux; a 32-bit
        /// type would not.
        /// </summary>
        [DllImport(X11)]
        private static extern nuint XDefaultRootWindow(IntPtr display);

        [DllImport(X11)]
        private static extern nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint w, uint h, uint border, nuint borderColour, nuint background);

        [DllImport(X11)]
        private static extern int XMapRaised(IntPtr display, nuint window);

        [DllImport(X11)]
        private static extern int XUnmapWindow(IntPtr display, nuint window);

        [DllImport(X11)]
        private static extern int XDestroyWindow(IntPtr display, nuint window);

        [DllImport(X11)]
        private static extern int XSync(IntPtr display, int discard);
    }
}
