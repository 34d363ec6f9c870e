using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A region of a texture shown by images: its rectangle in texture pixels (origin bottom-left), its
/// pivot (0 to 1), the nine-slice border in pixels (left, bottom, right, top) and pixels per unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture) : this(texture, new Rect(0, 0, texture.Width, texture.Height)) { }

    public Sprite(Texture2D texture, Rect rect)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Name = texture.Name;
    }

    public Texture2D Texture { get; set; }

    public Rect Rect { get; set; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector4 Border { get; set; }

    public float PixelsPerUnit { get; set; } = 100f;

    public string Name { get; set; }

    /// <summary>The rectangle as texture coordinates (uMin, vMin, uMax, vMax), v up from the bottom.</summary>
    public Vector4 OuterUv
    {
        get
        {
            float w = Math.Max(1, Texture.Width), h = Math.Max(1, Texture.Height);
            return new Vector4(Rect.xMin / w, Rect.yMin / h, Rect.xMax / w, Rect.yMax / h);
        }
    }

    public override string ToString() => Name;
}
