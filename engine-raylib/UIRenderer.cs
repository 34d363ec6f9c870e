using System.Numerics;
using Engine.UI;
using RL = Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Draws UI commands: textured or solid quads, glyphs from the font atlas, and clip rectangles as
/// scissor areas. Engine screen space has y up; raylib's has y down, so every y is flipped here.
/// </summary>
internal sealed class UIRenderer(TextureCache textures)
{
    private const int Quads = 0x0007;

    /// <summary>
    /// Draws commands onto the current picture (the screen or a render texture) of the given size, but for those
    /// that <paramref name="skip"/> marks (covered by later ones; an empty list marks none).
    /// </summary>
    public void Draw(List<DrawCommand> commands, List<bool> skip, RaylibFontBackend? fonts, int width, int height)
    {
        var scissor = false;
        var marked = skip.Count == commands.Count;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling(); // cut quads of fills may come in either winding
        for (var i = 0; i < commands.Count; i++)
        {
            if (marked && skip[i]) continue;
            var cmd = commands[i];
            switch (cmd.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(cmd, textures, height);
                    break;
                case DrawKind.Glyph:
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
        RL.Rlgl.EnableBackfaceCulling();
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

    private static void DrawQuad(in DrawCommand cmd, TextureCache textures, int height)
    {
        if (cmd.HasCornerColors && cmd.Color0.a <= 0 && cmd.Color1.a <= 0 && cmd.Color2.a <= 0 && cmd.Color3.a <= 0) return; // draws nothing
        if (cmd.Texture is null)
        {
            var white = RL.Rlgl.GetTextureIdDefault();
            if (cmd.HasCornerColors) EmitBlended(white, cmd, height, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            else Emit(white, cmd.Color, height, cmd.C1, Vector2.Zero, cmd.C0, Vector2.Zero, cmd.C3, Vector2.Zero, cmd.C2, Vector2.Zero);
            return;
        }
        var tiling = Outside(cmd.Uv0) || Outside(cmd.Uv1) || Outside(cmd.Uv2) || Outside(cmd.Uv3);
        if (textures.Get(cmd.Texture, tiling) is not { } place) return;
        var a = place.Area;
        // engine v = 0 is the bottom of the image; GL rows start at the top
        Vector2 Map(Vector2 uv) => new(a.X + uv.X * (a.Z - a.X), a.Y + (1 - uv.Y) * (a.W - a.Y));
        if (cmd.HasCornerColors) EmitBlended(place.Id, cmd, height, Map(cmd.Uv0), Map(cmd.Uv1), Map(cmd.Uv2), Map(cmd.Uv3));
        else Emit(place.Id, cmd.Color, height, cmd.C1, Map(cmd.Uv1), cmd.C0, Map(cmd.Uv0), cmd.C3, Map(cmd.Uv3), cmd.C2, Map(cmd.Uv2));
    }

    /// <summary>A quad whose corners have colours of their own, in raylib's order like <see cref="Emit"/>.</summary>
    private static void EmitBlended(uint texture, in DrawCommand cmd, int height, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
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

    /// <summary>One quad in raylib's order: top-left, bottom-left, bottom-right, top-right.</summary>
    private static void Emit(uint texture, Color color, int height,
        Vector2 tl, Vector2 tlUv, Vector2 bl, Vector2 blUv, Vector2 br, Vector2 brUv, Vector2 tr, Vector2 trUv)
    {
        var c = ToRaylib(color);
        if (c.A == 0) return;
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

    public static RL.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));
}
