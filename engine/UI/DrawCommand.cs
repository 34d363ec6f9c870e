using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One thing for the window backend to draw, in screen pixels (origin bottom-left, y up). Corners go
/// bottom-left, top-left, top-right, bottom-right. Texture coordinates have v = 0 at the bottom of the
/// image. <see cref="Uv"/> is the texture rectangle (uMin, vMin, uMax, vMax) of an axis-aligned quad;
/// <see cref="Uv0"/> to <see cref="Uv3"/> give each corner's own coordinate and are always filled, so
/// cut quads (fills, custom meshes) map their texture exactly. A quad without texture is solid colour.
/// <see cref="Clip"/> is the screen rectangle drawing is limited to (the whole screen when unclipped).
/// A quad whose mesh corners have colours of their own sets <see cref="HasCornerColors"/> and gives
/// them in <see cref="Color0"/> to <see cref="Color3"/>, blended across the quad; <see cref="Color"/>
/// then holds the first corner's.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture2D? Texture;
    public Vector2 C0;
    public Vector2 C1;
    public Vector2 C2;
    public Vector2 C3;
    public Vector4 Uv;
    public Color Color;
    public Font? Font;
    public int Codepoint;
    public int PixelSize;
    public Rect Clip;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;
    public bool HasCornerColors;
    public Color Color0;
    public Color Color1;
    public Color Color2;
    public Color Color3;

    public override readonly string ToString() => Kind switch
    {
        DrawKind.Glyph => $"Glyph '{char.ConvertFromUtf32(Math.Max(0, Codepoint))}' {PixelSize}px at {C0}",
        DrawKind.Quad => $"Quad {C0} {C2} {Texture?.Name}",
        _ => $"{Kind} {Clip}",
    };
}
