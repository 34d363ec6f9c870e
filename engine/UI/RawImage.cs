using System.Numerics;

namespace Engine.UI;

/// <summary>Shows a whole texture, or the part of it that <see cref="UvRect"/> selects.</summary>
public class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture
    {
        get => _texture;
        set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetAllDirty(); }
    }

    /// <summary>The texture rectangle drawn, in 0 to 1 texture coordinates (v up).</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set { _uvRect = value; SetVerticesDirty(); }
    }

    public override Texture2D? MainTexture => _texture;

    public void SetNativeSize()
    {
        if (_texture is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(_texture.Width * _uvRect.width, _texture.Height * _uvRect.height);
    }

    protected override void OnPopulateMesh(UIMesh mesh) =>
        mesh.AddRect(RectTransform.Rect, new Vector4(_uvRect.xMin, _uvRect.yMin, _uvRect.xMax, _uvRect.yMax), Color);
}
