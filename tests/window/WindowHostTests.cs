/*
 * Runs WindowHost on a real X display to check its frame loop, the window's shape for each
 * orientation and the way pointer and keys reach the UI, and checks the size arithmetic without a
 * window. The windowed tests reset World and set the orientation before Open, then step the host
 * by hand with RunFrame, because nothing moves between frames. Results are read back from Screen,
 * from raylib itself and from screenshots decoded with SkiaSharp. World, Screen, Input and the
 * backends are static, so these tests must not run side by side; the window collection sees to
 * that and shares one display among them.
 */
using Engine;
using Engine.Audio;
using Engine.UI;
using Engine.Window;
using SkiaSharp;
using RL = Raylib_cs;

namespace Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this holds the orientation from just before
    /// the test, and Dispose puts it back for whatever runs next.
    /// </summary>
    private readonly ScreenOrientation _savedOrientation = Screen.Orientation;

    private readonly XvfbDisplay _display;

    public WindowHostTests(XvfbDisplay display)
    {
        _display = display;
        NativeEnvironment.Set("DISPLAY", display.Display);
    }

    public void Dispose()
    {
        Screen.Orientation = _savedOrientation;
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void The_host_opens_a_window_steps_the_world_each_frame_and_quits_it_on_close()
    {
        var world = World.Reset();
        Screen.Orientation = ScreenOrientation.Portrait;
        var shot = Path.Combine(Path.GetTempPath(), $"host-{Guid.NewGuid():N}.png");
        var host = new WindowHost(new WindowOptions { Width = 400, Height = 700, Audio = false, Background = new Color(0, 0.5f, 1f) });
        try
        {
            host.Open();
            Assert.Equal((400, 700), (Screen.Width, Screen.Height));
            Assert.IsType<RaylibFontBackend>(FontBackend.Current);
            Assert.True(AudioBackend.IsSilent);
            // Starts as an exception so that the null check below proves two things: the callback
            // ran, and it reported no error.
            Exception? error = new InvalidOperationException("not called");
            host.RequestScreenshot(shot, (_, e) => error = e);
            for (var i = 0; i < 3; i++) Assert.True(host.RunFrame());
            Assert.Null(error);
            Assert.Equal(3, world.Clock.FrameCount);
            using (var bitmap = SKBitmap.Decode(shot))
            {
                Assert.Equal((400, 700), (bitmap.Width, bitmap.Height));
                var c = bitmap.GetPixel(200, 350);
                // The 0.5 green of the background becomes 0.5 x 255 = 127.5, rounded up to 128.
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
        // Looked at after Dispose, which has to hand text back to the headless backend; a window
        // font left in place would reach tests that have no window.
        Assert.True(world.IsQuitting);
        Assert.IsType<HeadlessFontBackend>(FontBackend.Current);
    }

    [Fact]
    public void The_window_takes_the_shape_of_the_orientation_asked_for_scaled_to_fit_the_display_and_turns_back()
    {
        World.Reset();
        Screen.Orientation = ScreenOrientation.Portrait;
        var host = new WindowHost(new WindowOptions { Audio = false }); // 1366 x 768
        var shot = Path.Combine(Path.GetTempPath(), $"turn-{Guid.NewGuid():N}.png");
        try
        {
            host.Open();
            // The display may be one named by $DISPLAY, so its size is asked for and not assumed;
            // the fit checks below depend on it.
            var monitor = RL.Raylib.GetCurrentMonitor();
            var (displayW, displayH) = (RL.Raylib.GetMonitorWidth(monitor), RL.Raylib.GetMonitorHeight(monitor));
            AssertShape(portrait: true);

            Screen.Orientation = ScreenOrientation.Landscape;
            AssertShape(portrait: false);
            // On a smaller display the window may have been scaled down, so the exact size is
            // expected just where 1366x768 has ample room.
            if (displayW >= 1600 && displayH >= 900) Assert.Equal((1366, 768), (Screen.Width, Screen.Height));

            Screen.Orientation = ScreenOrientation.Portrait;
            AssertShape(portrait: true);

            // a window resized by hand turns with the size it was given
            RL.Raylib.SetWindowSize(450, 900);
            // The size was changed behind the host's back, through raylib; these frames let the
            // host notice it and pass it on to Screen. The turn below must then give 900x450, the
            // new size with its sides swapped, and not the 1366x768 of the options.
            for (var i = 0; i < 3; i++) host.RunFrame();
            Assert.Equal((450, 900), (Screen.Width, Screen.Height));
            Screen.Orientation = ScreenOrientation.Landscape;
            for (var i = 0; i < 3; i++) host.RunFrame();
            Assert.Equal((900, 450), (Screen.Width, Screen.Height));

            void AssertShape(bool portrait)
            {
                // The same file is written at each call, so it must be decoded before the next
                // request replaces it.
                host.RequestScreenshot(shot);
                for (var i = 0; i < 3; i++) Assert.True(host.RunFrame());
                int w = Screen.Width, h = Screen.Height;
                Assert.Equal((w, h), (RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight()));
                // Swapping the sides lets one proportion check serve both orientations. On a
                // 1920x1200 display the portrait window is 607x1080: 1080 x 768 / 1366 gives 607
                // in whole numbers, and one pixel either way is allowed for rounding.
                var (longSide, shortSide) = portrait ? (h, w) : (w, h);
                Assert.True(portrait ? h > w : w > h, $"{w}x{h} is not {(portrait ? "portrait" : "landscape")}");
                Assert.InRange(shortSide, longSide * 768 / 1366 - 1, longSide * 768 / 1366 + 1); // proportions kept
                Assert.True(w <= displayW && h <= displayH, $"{w}x{h} does not fit the {displayW}x{displayH} display");
                using var bitmap = SKBitmap.Decode(shot);
                Assert.Equal((w, h), (bitmap.Width, bitmap.Height)); // the frame is drawn at the new size
            }
        }
        finally
        {
            host.Dispose();
            File.Delete(shot);
        }
    }

    [Fact]
    public void A_click_and_typing_on_the_display_reach_the_ui_as_a_touch_and_text()
    {
        World.Reset();
        Screen.Orientation = ScreenOrientation.Landscape;
        var host = new WindowHost(new WindowOptions { Width = 400, Height = 300, Audio = false });
        try
        {
            host.Open();
            var canvas = RectTransform.Create("Canvas");
            canvas.Object.AddComponent<Canvas>();
            canvas.Object.AddComponent<GraphicRaycaster>();
            RectTransform At(string name, float x, float y)
            {
                var rt = RectTransform.Create(name, canvas);
                // With anchors and pivot at zero, x and y place the lower left corner measured
                // from the canvas's lower left. Low therefore covers x 20 to 140 and y 20 to 80,
                // and High the same columns at y 220 to 280.
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = System.Numerics.Vector2.Zero;
                rt.AnchoredPosition = new System.Numerics.Vector2(x, y);
                rt.SizeDelta = new System.Numerics.Vector2(120, 60);
                return rt;
            }
            // the button sits low on the screen and the field high: a pointer that is not turned
            // from the window's rows (y down) to screen space (y up) reaches neither
            var low = At("Low", 20, 20);
            var button = low.Object.AddComponent<Button>();
            button.TargetGraphic = low.Object.AddComponent<Image>();
            var clicks = 0;
            button.OnClick.AddListener(() => clicks++);
            var high = At("High", 20, 220);
            var field = high.Object.AddComponent<InputField>();
            field.TargetGraphic = high.Object.AddComponent<Image>();
            var label = RectTransform.Create("Text", high);
            field.TextComponent = label.Object.AddComponent<Text>();

            // A second connection to the display the window is on, so the events pass through the
            // X server and raylib instead of being put straight into Input.
            using var x = new XTest(_display.Display);
            // XTest moves the pointer in display coordinates, so the window's corner is added to
            // each target. It is read once, which holds as long as the window stays where it is.
            var origin = RL.Raylib.GetWindowPosition();
            // X events arrive in their own time: a busy machine may take seconds, so the wait is generous
            // (ten seconds of frames) and ends as soon as they are there
            bool FramesUntil(Func<bool> done)
            {
                // A frame runs before each check, so the condition is judged on input that has
                // just been polled.
                for (var i = 0; i < 600; i++)
                {
                    host.RunFrame();
                    if (done()) return true;
                }
                return false;
            }
            void Click(int screenX, int screenY)
            {
                // Takes a y counted up from the bottom and turns it for X, which counts down from
                // the top: y 50 becomes 300 - 50 = 250 rows below the window's top edge.
                x.MoveTo((int)origin.X + screenX, (int)origin.Y + (300 - screenY));
                Assert.True(FramesUntil(() => Math.Abs(Input.PointerPosition.Y - screenY) < 1), $"the pointer did not arrive: {Input.PointerPosition}");
                // Press and release are each waited for; sent together they could both arrive
                // between two frames, and the held button might never be seen.
                x.Button(down: true);
                Assert.True(FramesUntil(() => Input.GetMouseButton(0)), "the press did not arrive");
                x.Button(down: false);
                Assert.True(FramesUntil(() => !Input.GetMouseButton(0)), "the release did not arrive");
                // One more frame, so that the UI has handled the release before the caller looks
                // at the outcome.
                host.RunFrame();
            }

            Click(80, 50);
            Assert.Equal(1, clicks);

            // The middle of the field. The count must stay at 1, which shows that this click did
            // not reach the button as well.
            Click(80, 250);
            Assert.Equal(1, clicks);
            Assert.True(field.IsFocused, "the field was not selected by the click");
            // Each character doubles as its keysym, as XTest.Key expects for letters and digits.
            // The keys may arrive later than the frames run here, so the text is waited for after
            // the loop.
            foreach (var c in "ab1")
            {
                x.Key(c, down: true);
                x.Key(c, down: false);
                host.RunFrame();
            }
            Assert.True(FramesUntil(() => field.Text == "ab1"), $"typed \"ab1\", the field holds \"{field.Text}\"");
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>
    /// Shape turns the size to the orientation, then FitToDisplay shrinks it if it is larger than
    /// the display. In the first row 1366x768 turns to 768x1366, too tall for 1200; the height
    /// becomes 0.9 x 1200 = 1080 and the width 768 x 1080 / 1366 = 607.2, cut to 607. In the
    /// fourth, 768 x 1152 / 1366 = 647.7 is cut to 647, so fractions are dropped and not rounded. A
    /// square has no orientation to turn to and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, ScreenOrientation.Portrait, 1920, 1200, 607, 1080)] // too tall: 0.9 of the display's height
    [InlineData(1366, 768, ScreenOrientation.Landscape, 1920, 1200, 1366, 768)]
    [InlineData(768, 1366, ScreenOrientation.Landscape, 1920, 1200, 1366, 768)]
    [InlineData(1366, 768, ScreenOrientation.Landscape, 1280, 720, 1152, 647)] // the width decides: 1152 = 0.9 x 1280
    [InlineData(1366, 768, ScreenOrientation.Landscape, 1366, 768, 1366, 768)] // just fits
    [InlineData(400, 700, ScreenOrientation.Portrait, 0, 0, 400, 700)] // display unknown: as asked
    [InlineData(500, 500, ScreenOrientation.Portrait, 1920, 1200, 500, 500)]
    public void Window_size_for_an_orientation_on_a_display(int w, int h, ScreenOrientation o, int displayW, int displayH, int expectedW, int expectedH)
    {
        var (sw, sh) = WindowHost.Shape(w, h, o);
        Assert.Equal((expectedW, expectedH), WindowHost.FitToDisplay(sw, sh, displayW, displayH));
    }
}
