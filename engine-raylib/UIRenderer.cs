using System.Numerics;
using Engine.UI;
using RL = Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Draws UI commands: textured or solid quads, glyphs from the font atlas, and clip rectangles as
/// scissor areas. Engine screen space has y up; raylib's has y down, so every y is flipped here.
/// What the software rasteriser is spared without changing a pixel: an opaque quad (a solid colour or an
/// opaque texture at full alpha) is drawn without blending, and a textured quad is cut to the part of its
/// picture that has any alpha, so transparent margins are not filled.
/// </summary>
internal sealed class UIRenderer(TextureCache textures)
{
    private const int Quads = 0x0007;
    private bool _blending = true;

    /// <summary>
    /// Whether the window spares the software rasteriser: opaque quads go unblended, textured quads are cut to their
    /// pictures' content, small generated shapes are drawn with fewer triangles (<see cref="SceneRenderer"/>) and the
    /// overlays' still back layers are kept in a texture (<see cref="Backdrop"/>).
    /// On unless turned off to compare: the picture must look the same either way.
    /// </summary>
    internal static bool Spare { get; set; } = true;

    /// <summary>
    /// Whether a textured quad, when sparing, is cut to its picture's finer outline (<see cref="PictureOutline"/>) where
    /// that saves more fill than its extra quads cost; off, it is cut to the content box alone. On unless turned off to
    /// compare.
    /// </summary>
    internal static bool Outline { get; set; } = true;

    /// <summary>The screen pixels the quads drawn so far covered (overdraw counted), since the process began.</summary>
    internal static double Filled { get; private set; }

    /// <summary>
    /// How many filled pixels one more quad is worth: its vertices sent and its two triangles set up cost the
    /// rasteriser and the main thread about as much as filling this many pixels of a textured quad. Settable to try
    /// every cut on small quads.
    /// </summary>
    internal static float QuadPixels { get; set; } = 1024;

    /// <summary>The pieces a quad cut to its outline is drawn as, four corners each in <see cref="Emit"/>'s order.</summary>
    private readonly Vector2[] _xy = new Vector2[PictureOutline.MaxRects * 4];
    private readonly Vector2[] _uv = new Vector2[PictureOutline.MaxRects * 4];

    /// <summary>
    /// Draws commands onto the current picture (the screen or a render texture) of the given size, but for those
    /// that <paramref name="skip"/> marks (covered by later ones; an empty list marks none). Only the commands from
    /// <paramref name="from"/> up to <paramref name="to"/> (all when negative) are drawn, clipped as the commands
    /// before them left the clip.
    /// </summary>
    public void Draw(List<DrawCommand> commands, List<bool> skip, RaylibFontBackend? fonts, int width, int height, int from = 0, int to = -1)
    {
        var scissor = false;
        var marked = skip.Count == commands.Count;
        if (to < 0 || to > commands.Count) to = commands.Count;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling(); // cut quads of fills may come in either winding
        for (var i = from - 1; i >= 0; i--)
        {
            if (commands[i].Kind is not (DrawKind.PushClip or DrawKind.PopClip)) continue;
            scissor = Clip(commands[i].Clip, width, height, false);
            break;
        }
        for (var i = from; i < to; i++)
        {
            if (marked && skip[i]) continue;
            var cmd = commands[i];
            switch (cmd.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(cmd, height);
                    break;
                case DrawKind.Glyph:
                    Blend(true);
                    if (fonts is not null) DrawGlyph(cmd, fonts, height);
                    break;
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    scissor = Clip(cmd.Clip, width, height, scissor);
                    break;
            }
        }
        if (scissor) RL.Raylib.EndScissorMode();
        RL.Rlgl.DrawRenderBatchActive();
        Blend(true);
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Turns blending on or off for what follows, drawing what was batched under the old state first.</summary>
    private void Blend(bool on)
    {
        if (on == _blending) return;
        RL.Rlgl.DrawRenderBatchActive();
        if (on) RL.Rlgl.EnableColorBlend();
        else RL.Rlgl.DisableColorBlend();
        _blending = on;
    }

    private static bool Clip(Rect clip, int width, int height, bool active)
    {
        var whole = clip.xMin <= 0 && clip.yMin <= 0 && clip.xMax >= width && clip.yMax >= height;
        if (whole)
        {
            if (active) RL.Raylib.EndScissorMode();
            return false;
        }
        var x = (int)MathF.Floor(clip.xMin);
        var top = (int)MathF.Floor(height - clip.yMax);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.xMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(height - clip.yMin) - top);
        RL.Raylib.BeginScissorMode(x, top, w, h);
        return true;
    }

    private void DrawQuad(in DrawCommand cmd, int height)
    {
        if (cmd.HasCornerColors && cmd.Color0.a <= 0 && cmd.Color1.a <= 0 && cmd.Color2.a <= 0 && cmd.Color3.a <= 0) return; // draws nothing
        if (cmd.Texture is null)
        {
            var white = RL.Rlgl.GetTextureIdDefault();
            Blend(!Spare || !Occlusion.Opaque(cmd));
            if (cmd.HasCornerColors) EmitBlended(white, cmd, height, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            else Emit(white, cmd.Color, height, cmd.C1, Vector2.Zero, cmd.C0, Vector2.Zero, cmd.C3, Vector2.Zero, cmd.C2, Vector2.Zero);
            return;
        }
        var tiling = Outside(cmd.Uv0) || Outside(cmd.Uv1) || Outside(cmd.Uv2) || Outside(cmd.Uv3);
        if (textures.Get(cmd.Texture, tiling) is not { } place) return;
        var q = cmd;
        var a = place.Area;
        Vector2 Map(Vector2 uv) => At(a, uv);
        if (Spare && !tiling && !q.HasCornerColors && place.Content != TextureCache.Whole)
        {
            var pieces = 0;
            var cut = Outline && place.Outline is { } outline ? Outlined(q, place.Content, outline, _xy, _uv, out pieces) : OutlineCut.Box;
            if (cut == OutlineCut.Nothing) return;
            if (cut != OutlineCut.Box)
            {
                Blend(!Occlusion.Opaque(q));
                EmitPieces(place.Id, q.Color, height, pieces, a);
                return;
            }
            if (!Trim(ref q, place.Content)) return;
        }
        Blend(!Spare || !Occlusion.Opaque(q));
        if (q.HasCornerColors) EmitBlended(place.Id, q, height, Map(q.Uv0), Map(q.Uv1), Map(q.Uv2), Map(q.Uv3));
        else Emit(place.Id, q.Color, height, q.C1, Map(q.Uv1), q.C0, Map(q.Uv0), q.C3, Map(q.Uv3), q.C2, Map(q.Uv2));
    }

    /// <summary>
    /// Cuts an upright-mapped quad (its texture rectangle on its corners, its corners a parallelogram, so the picture
    /// maps evenly across it) to the part of the texture that <paramref name="content"/> holds (u min, v min, u max,
    /// v max). Other quads stay whole. False when nothing of the quad would show.
    /// </summary>
    internal static bool Trim(ref DrawCommand q, Vector4 content)
    {
        if (!EvenlyMapped(q, out var u0, out var u1, out var v0, out var v1)) return true;
        // the part of each axis, as a fraction of the quad's side, whose texture coordinates fall inside the content
        if (!Span(u0, u1, content.X, content.Z, out var s0, out var s1) || !Span(v0, v1, content.Y, content.W, out var t0, out var t1)) return false;
        if (s0 <= 0 && s1 >= 1 && t0 <= 0 && t1 >= 1) return true;
        Vector2 origin = q.C0, across = q.C3 - q.C0, up = q.C1 - q.C0;
        Vector2 At(float s, float t) => origin + s * across + t * up;
        Vector2 Uv(float s, float t) => new(u0 + s * (u1 - u0), v0 + t * (v1 - v0));
        q.C0 = At(s0, t0);
        q.C1 = At(s0, t1);
        q.C2 = At(s1, t1);
        q.C3 = At(s1, t0);
        q.Uv0 = Uv(s0, t0);
        q.Uv1 = Uv(s0, t1);
        q.Uv2 = Uv(s1, t1);
        q.Uv3 = Uv(s1, t0);
        return true;

        static bool Span(float from, float to, float min, float max, out float a, out float b)
        {
            // from..to may run backwards (a mirrored picture)
            var lo = (MathF.Max(MathF.Min(from, to), min) - from) / (to - from);
            var hi = (MathF.Min(MathF.Max(from, to), max) - from) / (to - from);
            a = MathF.Max(0, MathF.Min(lo, hi));
            b = MathF.Min(1, MathF.Max(lo, hi));
            return MathF.Min(from, to) < max && MathF.Max(from, to) > min;
        }
    }

    /// <summary>
    /// Whether the quad's texture rectangle lies on its corners (u0..u1 across, v0..v1 up, neither empty) and its
    /// corners make a parallelogram, so the picture maps evenly across it and a part of it can be cut out.
    /// </summary>
    private static bool EvenlyMapped(in DrawCommand q, out float u0, out float u1, out float v0, out float v1)
    {
        const float eps = 1e-6f;
        (u0, u1, v0, v1) = (q.Uv0.X, q.Uv3.X, q.Uv0.Y, q.Uv1.Y);
        if (MathF.Abs(q.Uv1.X - u0) > eps || MathF.Abs(q.Uv2.X - u1) > eps || MathF.Abs(q.Uv3.Y - v0) > eps || MathF.Abs(q.Uv2.Y - v1) > eps) return false;
        if (MathF.Abs(u1 - u0) < eps || MathF.Abs(v1 - v0) < eps) return false;
        var skew = q.C0 + q.C2 - q.C1 - q.C3;
        return MathF.Abs(skew.X) <= 0.01f && MathF.Abs(skew.Y) <= 0.01f;
    }

    /// <summary>How a quad is cut to its picture's outline.</summary>
    internal enum OutlineCut
    {
        /// <summary>Nothing of it shows.</summary>
        Nothing,

        /// <summary>Cut to the content box alone (<see cref="Trim"/>), or left whole when its texture does not map evenly.</summary>
        Box,

        /// <summary>The outline's convex polygon, as a fan of triangles from its first corner.</summary>
        Polygon,

        /// <summary>The outline's rectangles: the quad lies square on the screen, so their seams are exact.</summary>
        Rects,
    }

    /// <summary>
    /// Cuts an upright-mapped quad (as <see cref="Trim"/> takes) to its picture's <paramref name="outline"/>: to the
    /// outline's rectangles when the quad's sides run exactly along the screen's axes (turned by quarter turns or
    /// mirrored: the rectangles' shared sides then fall on the same rows and columns of pixels, and the rasteriser's
    /// fill rule gives each pixel to one of them), otherwise to its convex polygon, which has no inner seams a pixel
    /// could fall through. Either only where the fill it saves is worth its extra quads (<see cref="QuadPixels"/>).
    /// <paramref name="xy"/> and <paramref name="uv"/> get the pieces' corners, four a piece in <see cref="Emit"/>'s
    /// order (a fan's quads repeat its first corner); <paramref name="pieces"/> says how many.
    /// </summary>
    internal static OutlineCut Outlined(in DrawCommand q, Vector4 content, PictureOutline outline, Span<Vector2> xy, Span<Vector2> uv, out int pieces)
    {
        pieces = 0;
        if (!EvenlyMapped(q, out var u0, out var u1, out var v0, out var v1)) return OutlineCut.Box;
        float uMin = MathF.Min(u0, u1), uMax = MathF.Max(u0, u1), vMin = MathF.Min(v0, v1), vMax = MathF.Max(v0, v1);
        // the part of the quad the content box takes, and what that part covers on the screen
        float bu0 = MathF.Max(uMin, content.X), bu1 = MathF.Min(uMax, content.Z), bv0 = MathF.Max(vMin, content.Y), bv1 = MathF.Min(vMax, content.W);
        if (bu0 >= bu1 || bv0 >= bv1) return OutlineCut.Nothing;
        var whole = MathF.Abs(Cross(q.C3 - q.C0, q.C1 - q.C0));
        var boxed = whole * (bu1 - bu0) / (uMax - uMin) * (bv1 - bv0) / (vMax - vMin);
        // square on the screen: across runs along x and up along y, or (a quarter turn) across along y and up along x
        var square = (q.C1.X == q.C0.X && q.C2.X == q.C3.X && q.C3.Y == q.C0.Y && q.C2.Y == q.C1.Y) ||
                     (q.C1.Y == q.C0.Y && q.C2.Y == q.C3.Y && q.C3.X == q.C0.X && q.C2.X == q.C1.X);
        // the cheapest way: the box, or a list of rectangles (on a square quad), or the polygon, each one's fill and its
        // quads beyond the first
        var cost = boxed;
        var best = -1;
        for (var i = 0; square && i < outline.RectLists.Length; i++)
        {
            var (list, share) = outline.RectLists[i];
            var price = (boxed * share) + ((list.Length - 1) * QuadPixels);
            if (price < cost) (cost, best) = (price, i);
        }
        if (best >= 0 && boxed * outline.PolygonShare + (2 * QuadPixels) >= cost)
        {
            foreach (var r in outline.RectLists[best].Rects)
            {
                float ra = MathF.Max(r.X, uMin), rb = MathF.Min(r.Z, uMax), rc = MathF.Max(r.Y, vMin), rd = MathF.Min(r.W, vMax);
                if (ra >= rb || rc >= rd) continue;
                // bottom-left, top-left, top-right, bottom-right of the texture, emitted top-left first
                var o = pieces++ * 4;
                Vector2 p0 = new(ra, rc), p1 = new(ra, rd), p2 = new(rb, rd), p3 = new(rb, rc);
                (uv[o], uv[o + 1], uv[o + 2], uv[o + 3]) = (p1, p0, p3, p2);
                (xy[o], xy[o + 1], xy[o + 2], xy[o + 3]) = (Square(q, p1), Square(q, p0), Square(q, p3), Square(q, p2));
            }
            return pieces == 0 ? OutlineCut.Nothing : OutlineCut.Rects;
        }
        if (outline.Polygon.Length < 3) return OutlineCut.Box;
        // the polygon clipped to the quad's part of the picture: at most four corners more
        Span<Vector2> a = stackalloc Vector2[outline.Polygon.Length + 4], b = stackalloc Vector2[outline.Polygon.Length + 4];
        outline.Polygon.CopyTo(a);
        var n = outline.Polygon.Length;
        n = Clip(a[..n], b, false, uMin, 1);
        n = Clip(b[..n], a, false, uMax, -1);
        n = Clip(a[..n], b, true, vMin, 1);
        n = Clip(b[..n], a, true, vMax, -1);
        if (n < 3) return OutlineCut.Nothing;
        var quads = (n - 1) / 2;
        if ((PolygonArea(a[..n]) / (uMax - uMin) / (vMax - vMin) * whole) + ((quads - 1) * QuadPixels) >= boxed) return OutlineCut.Box;
        // a fan from the first corner, two triangles a quad: (0, k, k + 1) and (0, k + 1, k + 2)
        for (var k = 1; k < n - 1; k += 2)
        {
            var o = pieces++ * 4;
            var last = Math.Min(k + 2, n - 1);
            (uv[o], uv[o + 1], uv[o + 2], uv[o + 3]) = (a[0], a[k], a[k + 1], a[last]);
            for (var i = 0; i < 4; i++) xy[o + i] = Mapped(q, uv[o + i]);
        }
        return OutlineCut.Polygon;

        static float Cross(Vector2 x, Vector2 y) => (x.X * y.Y) - (x.Y * y.X);

        // where a point of the picture lands: the quad's own corners at its corners
        Vector2 Mapped(in DrawCommand q, Vector2 p)
        {
            float s = (p.X - u0) / (u1 - u0), t = (p.Y - v0) / (v1 - v0);
            return ((1 - t) * (((1 - s) * q.C0) + (s * q.C3))) + (t * (((1 - s) * q.C1) + (s * q.C2)));
        }

        // the same for a quad square on the screen: x from one texture axis alone and y from the other, so that the
        // rectangles' shared sides land on the very same coordinates
        Vector2 Square(in DrawCommand q, Vector2 p)
        {
            float s = (p.X - u0) / (u1 - u0), t = (p.Y - v0) / (v1 - v0);
            return q.C1.X == q.C0.X
                ? new Vector2(Lerp(q.C0.X, q.C3.X, s), Lerp(q.C0.Y, q.C1.Y, t))
                : new Vector2(Lerp(q.C0.X, q.C1.X, t), Lerp(q.C0.Y, q.C3.Y, s));
        }

        static float Lerp(float from, float to, float f) => f <= 0 ? from : f >= 1 ? to : from + (f * (to - from));

        static float PolygonArea(ReadOnlySpan<Vector2> p)
        {
            var twice = 0f;
            for (var i = 0; i < p.Length; i++) twice += Cross(p[i], p[(i + 1) % p.Length]);
            return MathF.Abs(twice) / 2;
        }

        // the part of a convex polygon on one side of a line of u (or v, when along v) = bound: above it (side 1) or below (-1)
        static int Clip(ReadOnlySpan<Vector2> from, Span<Vector2> to, bool alongV, float bound, float side)
        {
            var count = 0;
            for (var i = 0; i < from.Length; i++)
            {
                Vector2 p = from[i], r = from[(i + 1) % from.Length];
                float dp = side * ((alongV ? p.Y : p.X) - bound), dr = side * ((alongV ? r.Y : r.X) - bound);
                if (dp >= 0) count = Add(to, count, p);
                if ((dp < 0 && dr > 0) || (dp > 0 && dr < 0)) count = Add(to, count, p + ((r - p) * (dp / (dp - dr))));
            }
            if (count > 1 && to[0] == to[count - 1]) count--;
            return count;
        }

        static int Add(Span<Vector2> to, int count, Vector2 p)
        {
            if (count > 0 && to[count - 1] == p) return count;
            to[count] = p;
            return count + 1;
        }
    }

    /// <summary>A quad whose corners have colours of their own, in raylib's order like <see cref="Emit"/>.</summary>
    private static void EmitBlended(uint texture, in DrawCommand cmd, int height, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        Count(cmd.C1, cmd.C0, cmd.C3, cmd.C2);
        RL.Rlgl.CheckRenderBatchLimit(4);
        RL.Rlgl.SetTexture(texture);
        RL.Rlgl.Begin(Quads);
        RL.Rlgl.Normal3f(0, 0, 1);
        Corner(cmd.Color1, uv1, cmd.C1, height);
        Corner(cmd.Color0, uv0, cmd.C0, height);
        Corner(cmd.Color3, uv3, cmd.C3, height);
        Corner(cmd.Color2, uv2, cmd.C2, height);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);

        static void Corner(Color color, Vector2 uv, Vector2 p, int height)
        {
            var c = ToRaylib(color);
            RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            RL.Rlgl.TexCoord2f(uv.X, uv.Y);
            RL.Rlgl.Vertex2f(p.X, height - p.Y);
        }
    }

    private static bool Outside(Vector2 uv) => uv.X < -1e-4f || uv.Y < -1e-4f || uv.X > 1.0001f || uv.Y > 1.0001f;

    private static void DrawGlyph(in DrawCommand cmd, RaylibFontBackend fonts, int height)
    {
        var g = fonts.Find(cmd.Font ?? Font.Default, cmd.Codepoint, cmd.PixelSize);
        if (g.Page < 0 || g.W == 0) return;
        var texture = fonts.Atlas.Texture(g.Page).Id;
        const float p = TextureAtlas.PageSize;
        float u0 = g.X / p, u1 = (g.X + g.W) / p, v0 = g.Y / p, v1 = (g.Y + g.H) / p;
        Vector2 c0 = cmd.C0, c1 = cmd.C1, c2 = cmd.C2, c3 = cmd.C3;
        // an upright glyph drawn at its raster size goes on whole pixels, one texel to a pixel, so it stays sharp
        if (c0.X == c1.X && c0.Y == c3.Y && MathF.Abs(c3.X - c0.X - g.W) < 0.05f && MathF.Abs(c1.Y - c0.Y - g.H) < 0.05f)
        {
            c0 = new Vector2(MathF.Round(c0.X), MathF.Round(c0.Y));
            c1 = c0 with { Y = c0.Y + g.H };
            c2 = new Vector2(c0.X + g.W, c0.Y + g.H);
            c3 = c0 with { X = c0.X + g.W };
        }
        Emit(texture, cmd.Color, height,
            c1, new Vector2(u0, v0),
            c0, new Vector2(u0, v1),
            c3, new Vector2(u1, v1),
            c2, new Vector2(u1, v0));
    }

    /// <summary>Where a point of a picture (engine v = 0 at its bottom) is in its GL texture, whose rows start at the top.</summary>
    private static Vector2 At(Vector4 area, Vector2 uv) => new(area.X + uv.X * (area.Z - area.X), area.Y + (1 - uv.Y) * (area.W - area.Y));

    /// <summary>
    /// The pieces of a cut quad (<see cref="_xy"/>, <see cref="_uv"/>), as quads in <see cref="Emit"/>'s order, with
    /// the texture, the colour and room in the batch set once for all of them.
    /// </summary>
    private void EmitPieces(uint texture, Color color, int height, int pieces, Vector4 area)
    {
        var c = ToRaylib(color);
        if (c.A == 0 || pieces == 0) return;
        RL.Rlgl.CheckRenderBatchLimit(4 * pieces);
        RL.Rlgl.SetTexture(texture);
        RL.Rlgl.Begin(Quads);
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        RL.Rlgl.Normal3f(0, 0, 1);
        for (var i = 0; i < pieces * 4; i++)
        {
            if (i % 4 == 0) Count(_xy[i], _xy[i + 1], _xy[i + 2], _xy[i + 3]);
            var uv = At(area, _uv[i]);
            RL.Rlgl.TexCoord2f(uv.X, uv.Y);
            RL.Rlgl.Vertex2f(_xy[i].X, height - _xy[i].Y);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    /// <summary>One quad in raylib's order: top-left, bottom-left, bottom-right, top-right.</summary>
    private static void Emit(uint texture, Color color, int height,
        Vector2 tl, Vector2 tlUv, Vector2 bl, Vector2 blUv, Vector2 br, Vector2 brUv, Vector2 tr, Vector2 trUv)
    {
        var c = ToRaylib(color);
        if (c.A == 0) return;
        Count(tl, bl, br, tr);
        RL.Rlgl.CheckRenderBatchLimit(4);
        RL.Rlgl.SetTexture(texture);
        RL.Rlgl.Begin(Quads);
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        RL.Rlgl.Normal3f(0, 0, 1);
        RL.Rlgl.TexCoord2f(tlUv.X, tlUv.Y);
        RL.Rlgl.Vertex2f(tl.X, height - tl.Y);
        RL.Rlgl.TexCoord2f(blUv.X, blUv.Y);
        RL.Rlgl.Vertex2f(bl.X, height - bl.Y);
        RL.Rlgl.TexCoord2f(brUv.X, brUv.Y);
        RL.Rlgl.Vertex2f(br.X, height - br.Y);
        RL.Rlgl.TexCoord2f(trUv.X, trUv.Y);
        RL.Rlgl.Vertex2f(tr.X, height - tr.Y);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    /// <summary>Adds an area filled outside the commands (a kept picture copied to the screen) to <see cref="Filled"/>.</summary>
    internal static void CountFilled(double area) => Filled += area;

    /// <summary>Adds a convex quad's area to <see cref="Filled"/> (half the cross product of its diagonals).</summary>
    private static void Count(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Vector2 e = c - a, f = d - b;
        Filled += MathF.Abs((e.X * f.Y) - (e.Y * f.X)) / 2;
    }

    public static RL.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));
}
