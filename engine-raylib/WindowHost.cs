using System.Diagnostics;
using System.Numerics;
using Engine.Audio;
using Engine.UI;
using RL = Raylib_cs;

namespace Engine.Window;

/// <summary>
/// The app's native window: it opens the window, then each frame feeds the engine's input and screen
/// size, steps the current world by the real time that passed, and draws the cameras and the UI. Minimising pauses
/// the world, focus changes reach it as focus events, and closing the window quits it. The frame
/// rate follows <see cref="Time.TargetFrameRate"/>. The window takes the shape that
/// <see cref="Screen.Orientation"/> asks for (portrait: taller than wide), scaled down to fit the
/// display, and changes shape when the app changes it.
/// A frame whose picture would be the same as the one on screen rests: the world steps, sound and input
/// are served, but nothing is drawn (the software rasteriser's threads redraw nothing), until something
/// changes, the window is exposed, reshaped, restored or its focus changes, a screenshot is asked for, or
/// a second passed (a picture lost some other way comes back then).
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private readonly Stopwatch _clock = new();
    private TextureAtlas? _atlas;
    private TextureCache? _textures;
    private UIRenderer? _renderer;
    private SceneRenderer? _scene;
    private double _lastFrame;
    private FrameRecord _frame = new();
    private FrameRecord _shown = new();
    private bool _redraw = true;
    private double _lastDrawn;
    private ExposeWatch? _expose;
    private readonly Occlusion _occlusion = new();
    private bool _minimised;
    private bool _focused = true;
    private string? _screenshotPath;
    private Action<string, Exception?>? _screenshotDone;
    private bool _open;
    private ScreenOrientation _orientation;
    private (int W, int H) _wanted; // the size asked for (by the options or by resizing), before fitting
    private (int W, int H) _applied; // the size given to the window for it

    public WindowHost(WindowOptions? options = null) => _options = options ?? new WindowOptions();

    /// <summary>The font backend in use once the window is open (null when no font file was found).</summary>
    public RaylibFontBackend? Fonts { get; private set; }

    /// <summary>Frames run (drawn or rested).</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Frames whose picture was drawn (the others rested).</summary>
    public int FramesPainted { get; private set; }

    /// <summary>Whether the last frame drew its picture.</summary>
    public bool LastFramePainted { get; private set; }

    /// <summary>Milliseconds the last frame took, from its start to its picture handed to the display (the frame rate's wait left out).</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>The window's textures (while it is open).</summary>
    internal TextureCache? Textures => _textures;

    /// <summary>Bytes the last frame allocated on the frame loop's thread.</summary>
    public long LastFrameAllocated { get; private set; }

    /// <summary>Figures of every frame, when the options ask for them (or set here).</summary>
    public FrameStats? Stats { get; set; }

    /// <summary>What the last drawn frame drew.</summary>
    internal FrameRecord LastRecord => _shown;

    /// <summary>Triangles of the meshes the last drawn frame drew.</summary>
    internal int LastTriangles => _scene?.LastTriangles ?? 0;

    /// <summary>How often the overlays' kept back layers were drawn again, and how often reused.</summary>
    internal (int Redrawn, int Reused) BackdropCounts => _scene is { } s ? (s.Backdrop.Redrawn, s.Backdrop.Reused) : (0, 0);

    /// <summary>Longest rest without drawing, in seconds.</summary>
    internal double MaxRestSeconds { get; init; } = 1;

    public bool IsOpen => _open;

    /// <summary>Opens the window and the sound device and installs the real font backend.</summary>
    /// <exception cref="WindowUnavailableException">No display could be opened.</exception>
    public void Open()
    {
        if (_open) return;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error); // the engine logs what matters itself
        RL.ConfigFlags flags = 0;
        if (_options.Resizable) flags |= RL.ConfigFlags.ResizableWindow;
        RL.Raylib.SetConfigFlags(flags);
        _orientation = Screen.Orientation;
        _wanted = Shape(_options.Width, _options.Height, _orientation);
        using (DisplayCheck.Hold())
        {
            RL.Raylib.InitWindow(_wanted.W, _wanted.H, _options.Title);
        }
        if (!RL.Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException(
                "the window could not be opened (no display: set DISPLAY or run under Xvfb)");
        }
        _open = true;
        World.Current.AdoptCurrentThread();
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        ApplyShape();
        // the frame rate is kept here, so that a resting frame waits as a drawn one does
        RL.Raylib.SetTargetFPS(0);
        _expose = ExposeWatch.Start();
        if (_options.FrameStats) Stats ??= new FrameStats(Console.Error);
        _atlas = new TextureAtlas();
        _textures = new TextureCache(_atlas);
        _renderer = new UIRenderer(_textures);
        Texture2D.DecodeAhead = _textures.Prepare;
        _scene = new SceneRenderer(_renderer, () => Fonts);
        Rendering.RenderBackend.Current = _scene;
        try
        {
            Fonts = new RaylibFontBackend(_options.FontPath, null, _atlas);
            FontBackend.Current = Fonts;
        }
        catch (FileNotFoundException ex)
        {
            Log.Error("font: " + ex.Message + "; texts are measured but not drawn");
        }
        if (_options.Audio) AudioBackend.Use(() => new RaylibAudioBackend());
        _clock.Start();
        _lastFrame = 0;
    }

    /// <summary>Writes a PNG of the next drawn frame to <paramref name="path"/>; <paramref name="done"/> is called after.</summary>
    public void RequestScreenshot(string path, Action<string, Exception?>? done = null)
    {
        _screenshotPath = Path.GetFullPath(path);
        _screenshotDone = done;
    }

    /// <summary>Runs frames until the window is closed or the world asks to quit, or <paramref name="maxFrames"/> ran.</summary>
    public void Run(int maxFrames = -1)
    {
        Open();
        while (maxFrames < 0 || FramesDrawn < maxFrames)
        {
            if (!RunFrame()) break;
        }
    }

    /// <summary>
    /// One frame: events, input, world step, sound, then the picture drawn (or, unchanged, left as it is), the
    /// wait for the frame rate and the window's events read. False once the app should end.
    /// </summary>
    public bool RunFrame()
    {
        if (!_open) throw new InvalidOperationException("the window is not open");
        var world = World.Current;
        if (RL.Raylib.WindowShouldClose() || world.QuitRequested) return false;

        var start = _clock.Elapsed.TotalSeconds;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        WindowEvents(world);
        if (_expose?.Exposed() == true) _redraw = true;
        FeedInput();

        var dt = (float)Math.Clamp(start - _lastFrame, 0, 0.25);
        _lastFrame = start;
        world.Step(dt);
        try
        {
            AudioBackend.Current.Update();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "audio");
        }

        var paint = Paint(start);
        var end = _clock.Elapsed.TotalSeconds;
        LastFramePainted = paint;
        LastFrameMilliseconds = (end - start) * 1000;
        LastFrameAllocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Stats?.Record(end, LastFrameMilliseconds, paint, LastFrameAllocated);
        FramesDrawn++;
        if (paint) FramesPainted++;

        var target = Time.TargetFrameRate;
        if (target > 0)
        {
            var left = start + 1.0 / target - _clock.Elapsed.TotalSeconds;
            if (left > 0) RL.Raylib.WaitTime(left);
        }
        RL.Raylib.PollInputEvents();
        return !world.QuitRequested;
    }

    /// <summary>Collects the frame and draws it when it differs from the picture on screen (or must be drawn); true when drawn.</summary>
    private bool Paint(double now)
    {
        if (_minimised)
        {
            _redraw = true; // drawn again once restored
            return false;
        }
        SceneRenderer.Collect(_frame);
        var must = _redraw || _screenshotPath is not null || now - _lastDrawn >= MaxRestSeconds || !_options.Rest;
        if (!must && _frame.SameAs(_shown)) return false;

        RL.Raylib.BeginDrawing();
        if (_occlusion.Mark(_frame)) RL.Raylib.ClearBackground(UIRenderer.ToRaylib(_options.Background));
        _scene!.Draw(_frame);
        if (_screenshotPath is not null) SaveScreenshot();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.SwapScreenBuffer();
        (_frame, _shown) = (_shown, _frame);
        _redraw = false;
        _lastDrawn = now;
        return true;
    }

    private void WindowEvents(World world)
    {
        ApplyWindowState(world, RL.Raylib.IsWindowMinimized(), RL.Raylib.IsWindowFocused());
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        if (Screen.Orientation != _orientation && !_minimised)
        {
            _orientation = Screen.Orientation;
            if (w > 0 && h > 0 && (w, h) != _applied) _wanted = (w, h); // resized by hand: turn that size
            _wanted = Shape(_wanted.W, _wanted.H, _orientation);
            ApplyShape();
            return;
        }
        if (w > 0 && h > 0 && (w != Screen.Width || h != Screen.Height))
        {
            Screen.SetSize(w, h);
            _redraw = true;
        }
        if (RL.Raylib.IsWindowResized()) _redraw = true;
    }

    /// <summary>Minimise and restore become the app's pause and resume, focus changes its focus events, once per change.</summary>
    internal void ApplyWindowState(World world, bool minimised, bool focused)
    {
        if (minimised != _minimised)
        {
            _minimised = minimised;
            _redraw = true;
            world.SetPaused(minimised);
        }
        if (focused != _focused)
        {
            _focused = focused;
            _redraw = true;
            world.SetFocus(focused);
        }
    }

    /// <summary>The size's sides arranged for the orientation: the long side across in landscape, upright in portrait.</summary>
    internal static (int Width, int Height) Shape(int width, int height, ScreenOrientation orientation)
    {
        int longSide = Math.Max(width, height), shortSide = Math.Min(width, height);
        return orientation == ScreenOrientation.Portrait ? (shortSide, longSide) : (longSide, shortSide);
    }

    /// <summary>
    /// A size that fits the display (or any size on an unknown display) as it is; a larger one scaled
    /// down, keeping its proportions, to nine tenths of the display (room for window borders and panels).
    /// </summary>
    internal static (int Width, int Height) FitToDisplay(int width, int height, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        if (width <= displayWidth && height <= displayHeight) return (width, height);
        var scale = Math.Min(displayWidth * 0.9 / width, displayHeight * 0.9 / height);
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
    }

    /// <summary>Sizes the window to the wanted size fitted to its display, centres it there, and tells the engine the new size.</summary>
    private void ApplyShape()
    {
        var monitor = RL.Raylib.GetCurrentMonitor();
        int displayWidth = RL.Raylib.GetMonitorWidth(monitor), displayHeight = RL.Raylib.GetMonitorHeight(monitor);
        var (w, h) = FitToDisplay(_wanted.W, _wanted.H, displayWidth, displayHeight);
        _applied = (w, h);
        if (_orientation == ScreenOrientation.Portrait) RL.Raylib.SetWindowMinSize(240, 320);
        else RL.Raylib.SetWindowMinSize(320, 240);
        if (w != RL.Raylib.GetScreenWidth() || h != RL.Raylib.GetScreenHeight())
        {
            RL.Raylib.SetWindowSize(w, h);
            if (displayWidth > w && displayHeight > h)
            {
                var origin = RL.Raylib.GetMonitorPosition(monitor);
                RL.Raylib.SetWindowPosition((int)origin.X + (displayWidth - w) / 2, (int)origin.Y + (displayHeight - h) / 2);
            }
        }
        Screen.SetSize(w, h);
        _redraw = true;
    }

    private static void FeedInput()
    {
        var m = RL.Raylib.GetMousePosition();
        Input.FeedPointer(new Vector2(m.X, Screen.Height - m.Y), RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left));
        var wheel = RL.Raylib.GetMouseWheelMove();
        if (wheel != 0) Input.FeedScroll(wheel);
        foreach (var (key, code) in KeyMap.Pairs) Input.FeedKey(key, RL.Raylib.IsKeyDown(code));
        var typed = new System.Text.StringBuilder();
        for (var c = RL.Raylib.GetCharPressed(); c > 0; c = RL.Raylib.GetCharPressed())
        {
            if (c >= 0x20 && c != 0x7F && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        }
        if (typed.Length > 0) Input.FeedText(typed.ToString());
    }

    private void SaveScreenshot()
    {
        var path = _screenshotPath!;
        var done = _screenshotDone;
        _screenshotPath = null;
        _screenshotDone = null;
        Exception? error = null;
        try
        {
            RL.Rlgl.DrawRenderBatchActive();
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.Raylib.LoadImageFromScreen();
            try
            {
                if (!RL.Raylib.ExportImage(image, path)) error = new IOException($"the screenshot could not be written to {path}");
            }
            finally
            {
                RL.Raylib.UnloadImage(image);
            }
        }
        catch (Exception ex)
        {
            error = ex;
        }
        if (error is null) Log.Info("screenshot: " + path);
        else Log.Error("screenshot: " + error.Message);
        done?.Invoke(path, error);
    }

    /// <summary>Quits the world, releases sound, textures and fonts, and closes the window.</summary>
    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        World.Current.Quit();
        AudioBackend.Shutdown();
        _expose?.Dispose();
        _expose = null;
        if (Fonts is not null)
        {
            if (ReferenceEquals(FontBackend.Current, Fonts)) FontBackend.Current = new HeadlessFontBackend();
            Fonts.Dispose();
        }
        if (ReferenceEquals(Rendering.RenderBackend.Current, _scene)) Rendering.RenderBackend.Current = new Rendering.HeadlessRenderBackend();
        _scene?.Dispose();
        if (_textures is not null && Texture2D.DecodeAhead == _textures.Prepare) Texture2D.DecodeAhead = null;
        _textures?.Dispose();
        _atlas?.Dispose();
        RL.Raylib.CloseWindow();
    }
}
