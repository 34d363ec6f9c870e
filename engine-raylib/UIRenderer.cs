using System.Numerics;
using Engine.UI;
using RL = Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Draws the UI render list: textured or solid quads, glyphs from the font atlas, and clip rectangles
/// as scissor areas. Engine screen space has y up; raylib's has y down, so every y is flipped here.
/// </summary>
internal sealed class UIRenderer
{
    public void Draw(RaylibFontBackend? fonts) { }

    public static RL.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));
}
