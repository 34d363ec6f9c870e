using Engine.UI;
using RL = Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Keeps the still back layers of the overlay canvases as one picture, so the software rasteriser does not fill and
/// blend them again every frame. When the first thing the overlays draw is an opaque quad over the whole screen (a
/// background: nothing drawn before it shows) and the commands from it on are the same as in the frame before, that
/// run, once it has stayed so for <see cref="SteadyFrames"/> frames more, is drawn once into a texture of the screen's
/// size; while a frame starts with the same run, the texture is
/// copied to the screen unblended and only what follows is drawn. A run is kept only when it covers more than
/// <see cref="MinScreens"/> screens. The picture is the same: the run's commands are drawn the same way, only into
/// the texture, and the texture lands pixel for pixel. A kept run that stayed for <see cref="QuickLife"/> frames
/// and then shows another picture in one of its places (the same shapes, colours and clips: a layer that turns to its
/// next frame every few frames, as water does) is drawn into the texture again at once, as it will likely stay again.
/// </summary>
internal sealed class Backdrop(UIRenderer ui) : IDisposable
{
    /// <summary>What a run must cover, in screens (overdraw counted), to be worth a texture and its copy.</summary>
    internal const float MinScreens = 1.5f;

    /// <summary>Frames a run must have stayed the same, after the first, before it is kept.</summary>
    internal const int SteadyFrames = 2;

    /// <summary>
    /// Frames a kept run must have stayed the same before a change of its pictures alone is kept again at once: below
    /// it the texture would be drawn again more often than it spares a fill.
    /// </summary>
    internal const int QuickLife = 4;

    private static readonly List<bool> NoSkip = [];
    private int _lastRun = -1;
    private int _steady;
    private readonly List<DrawCommand> _last = [];
    private readonly List<int> _lastVersions = [];
    private readonly List<DrawCommand> _held = [];
    private readonly List<int> _heldVersions = [];
    private int _heldFrom = -1;
    private int _age; // frames the held run has stayed the same
    private RL.RenderTexture2D _texture;
    private bool _hasTexture;

    /// <summary>Times the texture was drawn again (tests and the benchmark read it).</summary>
    public int Redrawn { get; private set; }

    /// <summary>Frames that copied the kept texture in place of drawing its commands.</summary>
    public int Reused { get; private set; }

    /// <summary>Draws the frame's overlays onto the screen, the still back run from the texture where it can.</summary>
    public void Draw(FrameRecord frame, RaylibFontBackend? fonts)
    {
        var commands = frame.Overlays;
        var (w, h) = (frame.ScreenW, frame.ScreenH);
        var from = UIRenderer.Spare ? Background(frame) : -1;
        if (from < 0)
        {
            _heldFrom = -1;
            _lastRun = -1;
            ui.Draw(commands, frame.OverlaySkip, fonts, w, h);
            Remember(frame);
            return;
        }
        // a texture of this screen's size holds a run that starts where this frame's does
        var holds = _heldFrom == from && _hasTexture && _texture.Texture.Width == w && _texture.Texture.Height == h;
        var held = holds && Matches(commands, frame.OverlayVersions, from, _held, _heldVersions, 0, _held.Count);
        if (!held && holds && _age >= QuickLife && SameShapes(commands, from, _held))
        {
            Keep(commands, frame.OverlayVersions, from, _held.Count, fonts, w, h);
            _age = 1;
        }
        else if (!held)
        {
            // the run that did not change since the last frame, from the background on
            var run = 0;
            while (from + run < commands.Count && from + run < _last.Count
                   && Matches(commands, frame.OverlayVersions, from + run, _last, _lastVersions, from + run, 1)) run++;
            // a run seen in one frame after another only: layers that change every few frames would redraw the
            // texture more often than they reuse it
            _steady = run == _lastRun ? _steady + 1 : 0;
            _lastRun = run;
            if (run < 2 || _steady < SteadyFrames || Screens(commands, from, run, w, h) < MinScreens)
            {
                _heldFrom = -1;
                ui.Draw(commands, frame.OverlaySkip, fonts, w, h);
                Remember(frame);
                return;
            }
            Keep(commands, frame.OverlayVersions, from, run, fonts, w, h);
            _age = SteadyFrames + 1;
        }
        else
        {
            Reused++;
            _age++;
        }
        Copy(w, h);
        ui.Draw(commands, frame.OverlaySkip, fonts, w, h, from + _held.Count);
        Remember(frame);
    }

    /// <summary>
    /// The index of the first thing drawn when it is an opaque quad over every pixel of the screen (the centre of each
    /// inside it: a picture scaled to the screen may fall a fraction of a pixel short of its edges); else -1.
    /// </summary>
    private static int Background(FrameRecord frame)
    {
        var commands = frame.Overlays;
        var skip = frame.OverlaySkip;
        var marked = skip.Count == commands.Count;
        var screen = new Rect(0, 0, frame.ScreenW, frame.ScreenH);
        // the pixel centres at the screen's edges, with room for the rasteriser's rounding of a corner
        const float inset = 0.5f - (1 / 64f);
        var centres = Rect.MinMaxRect(inset, inset, frame.ScreenW - inset, frame.ScreenH - inset);
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind is not (DrawKind.Quad or DrawKind.Glyph) || (marked && skip[i])) continue;
            return c.Kind == DrawKind.Quad && Occlusion.Opaque(c) && Occlusion.Upright(c) && Contains(Occlusion.Bounds(c), centres) && Contains(c.Clip, screen) ? i : -1;
        }
        return -1;
    }

    private static bool Contains(Rect outer, Rect inner) =>
        outer.xMin <= inner.xMin && outer.yMin <= inner.yMin && outer.xMax >= inner.xMax && outer.yMax >= inner.yMax;

    /// <summary>Whether the commands from <paramref name="at"/> draw the held ones' shapes, colours and clips, whatever their pictures.</summary>
    private static bool SameShapes(List<DrawCommand> commands, int at, List<DrawCommand> held)
    {
        if (at + held.Count > commands.Count) return false;
        for (var i = 0; i < held.Count; i++)
        {
            var c = commands[at + i];
            var h = held[i];
            if (c.Kind != DrawKind.Quad || h.Kind != DrawKind.Quad || (c.Texture is null) != (h.Texture is null)) return false;
            if (!FrameRecord.Same(c, h with { Texture = c.Texture })) return false;
        }
        return true;
    }

    private static bool Matches(List<DrawCommand> a, List<int> av, int at, List<DrawCommand> b, List<int> bv, int bAt, int count)
    {
        if (at + count > a.Count || bAt + count > b.Count) return false;
        for (var i = 0; i < count; i++)
        {
            if (av[at + i] != bv[bAt + i] || !FrameRecord.Same(a[at + i], b[bAt + i])) return false;
        }
        return true;
    }

    /// <summary>How many screens the run's quads and glyphs cover.</summary>
    private static float Screens(List<DrawCommand> commands, int from, int count, int w, int h)
    {
        var area = 0f;
        for (var i = from; i < from + count; i++)
        {
            var c = commands[i];
            if (c.Kind is not (DrawKind.Quad or DrawKind.Glyph)) continue;
            area += 0.5f * MathF.Abs(((c.C2.X - c.C0.X) * (c.C3.Y - c.C1.Y)) - ((c.C3.X - c.C1.X) * (c.C2.Y - c.C0.Y)));
        }
        return area / Math.Max(1, w * (float)h);
    }

    /// <summary>Draws the run into the texture and holds on to its commands.</summary>
    private void Keep(List<DrawCommand> commands, List<int> versions, int from, int count, RaylibFontBackend? fonts, int w, int h)
    {
        if (_hasTexture && (_texture.Texture.Width != w || _texture.Texture.Height != h))
        {
            RL.Raylib.UnloadRenderTexture(_texture);
            _hasTexture = false;
        }
        if (!_hasTexture)
        {
            _texture = RL.Raylib.LoadRenderTexture(w, h);
            RL.Raylib.SetTextureFilter(_texture.Texture, RL.TextureFilter.Point);
            _hasTexture = true;
        }
        RL.Raylib.BeginTextureMode(_texture);
        try
        {
            // every command of the run, covered or not: what covers it now may move away while the texture is kept
            ui.Draw(commands, NoSkip, fonts, w, h, from, from + count);
        }
        finally
        {
            RL.Raylib.EndTextureMode();
        }
        _held.Clear();
        _heldVersions.Clear();
        for (var i = from; i < from + count; i++)
        {
            _held.Add(commands[i]);
            _heldVersions.Add(versions[i]);
        }
        _heldFrom = from;
        Redrawn++;
    }

    /// <summary>The texture onto the whole screen, one texel to a pixel, unblended (its rows run from the bottom).</summary>
    private void Copy(int w, int h)
    {
        RL.Rlgl.DrawRenderBatchActive();
        UIRenderer.CountFilled(w * (double)h);
        RL.Rlgl.DisableColorBlend();
        RL.Rlgl.SetTexture(_texture.Texture.Id);
        RL.Rlgl.Begin(0x0007);
        RL.Rlgl.Color4ub(255, 255, 255, 255);
        RL.Rlgl.Normal3f(0, 0, 1);
        RL.Rlgl.TexCoord2f(0, 1);
        RL.Rlgl.Vertex2f(0, 0);
        RL.Rlgl.TexCoord2f(0, 0);
        RL.Rlgl.Vertex2f(0, h);
        RL.Rlgl.TexCoord2f(1, 0);
        RL.Rlgl.Vertex2f(w, h);
        RL.Rlgl.TexCoord2f(1, 1);
        RL.Rlgl.Vertex2f(w, 0);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
    }

    private void Remember(FrameRecord frame)
    {
        _last.Clear();
        _last.AddRange(frame.Overlays);
        _lastVersions.Clear();
        _lastVersions.AddRange(frame.OverlayVersions);
    }

    public void Dispose()
    {
        if (_hasTexture && RL.Raylib.IsWindowReady()) RL.Raylib.UnloadRenderTexture(_texture);
        _hasTexture = false;
    }
}
