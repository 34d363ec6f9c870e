using Engine.UI;

namespace Engine.Window;

/// <summary>
/// Finds what a frame need not draw on the screen because it is covered: going from the last thing drawn to the
/// first, every opaque upright quad (a solid colour or an opaque texture at full alpha, corners on a rectangle) is
/// kept as a cover within its clip, and a quad or glyph that lies wholly inside a later cover, a camera whose whole
/// picture does, and the window's clear, are left out. Their pixels would all be painted over with opaque ones, so
/// the picture is the same. Quads that draw nothing (no alpha at any corner) are left out too. Passes into render
/// textures are not looked at.
/// </summary>
internal sealed class Occlusion
{
    private const int MaxCovers = 8;
    private readonly List<Rect> _covers = new(MaxCovers);

    /// <summary>Marks what is covered in <paramref name="frame"/>; false when the window's clear is covered too.</summary>
    public bool Mark(FrameRecord frame)
    {
        _covers.Clear();
        Mark(frame.Overlays, frame.OverlaySkip);
        for (var i = frame.Passes.Count - 1; i >= 0; i--)
        {
            var pass = frame.Passes[i];
            if (pass.Target is not null)
            {
                pass.Skip.Clear();
                pass.Hidden = false;
                continue;
            }
            Mark(pass.Commands, pass.Skip);
            var picture = new Rect(pass.X, pass.Y, pass.W, pass.H);
            pass.Hidden = Covered(picture);
            // a camera that clears its whole picture to a colour hides what was drawn before it there
            if (!pass.Hidden && pass.ClearFlags is Rendering.CameraClearFlags.SolidColor or Rendering.CameraClearFlags.Skybox) AddCover(picture);
        }
        // a depth clear matters only to meshes drawn after it and before the next clear
        var meshesAhead = false;
        for (var i = frame.Passes.Count - 1; i >= 0; i--)
        {
            var pass = frame.Passes[i];
            if (pass.Target is not null)
            {
                pass.NoDepthClear = false;
                continue;
            }
            var drawsMeshes = pass.Meshes.Count > 0 && !pass.Hidden;
            pass.NoDepthClear = pass.ClearFlags == Rendering.CameraClearFlags.Depth && !drawsMeshes && !meshesAhead;
            if (pass.ClearFlags != Rendering.CameraClearFlags.Nothing) meshesAhead = drawsMeshes;
            else meshesAhead |= drawsMeshes;
        }
        frame.ClearShows = !Covered(new Rect(0, 0, frame.ScreenW, frame.ScreenH));
        return frame.ClearShows;
    }

    private void Mark(List<DrawCommand> commands, List<bool> skip)
    {
        skip.Clear();
        for (var i = 0; i < commands.Count; i++) skip.Add(false);
        for (var i = commands.Count - 1; i >= 0; i--)
        {
            var c = commands[i];
            if (c.Kind is not (DrawKind.Quad or DrawKind.Glyph)) continue;
            if (Invisible(c) || Covered(Bounds(c)))
            {
                skip[i] = true;
                continue;
            }
            if (c.Kind == DrawKind.Quad && Opaque(c) && Upright(c)) AddCover(Rect.Intersect(Bounds(c), c.Clip));
        }
    }

    private static bool Invisible(in DrawCommand c) =>
        c.HasCornerColors ? c.Color0.a <= 0 && c.Color1.a <= 0 && c.Color2.a <= 0 && c.Color3.a <= 0 : c.Color.a <= 0;

    /// <summary>Whether the quad paints every pixel it covers with an opaque colour.</summary>
    internal static bool Opaque(in DrawCommand c)
    {
        // what the renderer turns into an alpha of 255
        const float full = 254.5f / 255f;
        var colour = c.HasCornerColors
            ? c.Color0.a >= full && c.Color1.a >= full && c.Color2.a >= full && c.Color3.a >= full
            : c.Color.a >= full;
        return colour && (c.Texture is null || TextureCache.KnownOpaque(c.Texture));
    }

    internal static bool Upright(in DrawCommand c) => c.C0.X == c.C1.X && c.C2.X == c.C3.X && c.C0.Y == c.C3.Y && c.C1.Y == c.C2.Y;

    internal static Rect Bounds(in DrawCommand c)
    {
        var x0 = MathF.Min(MathF.Min(c.C0.X, c.C1.X), MathF.Min(c.C2.X, c.C3.X));
        var x1 = MathF.Max(MathF.Max(c.C0.X, c.C1.X), MathF.Max(c.C2.X, c.C3.X));
        var y0 = MathF.Min(MathF.Min(c.C0.Y, c.C1.Y), MathF.Min(c.C2.Y, c.C3.Y));
        var y1 = MathF.Max(MathF.Max(c.C0.Y, c.C1.Y), MathF.Max(c.C2.Y, c.C3.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    private bool Covered(Rect r)
    {
        foreach (var cover in _covers)
        {
            if (r.xMin >= cover.xMin && r.xMax <= cover.xMax && r.yMin >= cover.yMin && r.yMax <= cover.yMax) return true;
        }
        return false;
    }

    /// <summary>Keeps the largest covers seen.</summary>
    private void AddCover(Rect r)
    {
        if (r.width <= 0 || r.height <= 0) return;
        var area = r.width * r.height;
        if (_covers.Count < MaxCovers)
        {
            _covers.Add(r);
            return;
        }
        var smallest = 0;
        for (var i = 1; i < _covers.Count; i++)
        {
            if (_covers[i].width * _covers[i].height < _covers[smallest].width * _covers[smallest].height) smallest = i;
        }
        if (_covers[smallest].width * _covers[smallest].height < area) _covers[smallest] = r;
    }
}
