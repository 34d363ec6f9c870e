using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>One frame of a picture group; drawing reads only <see cref="uv"/>.</summary>
[Serializable]
public class SpriteInfor
{
    public int ID;

    public string name = "";

    public Vector2 pivot;

    public Rect rect;

    public Sprite? sprite;

    public string tag = "";

    /// <summary>Texture coordinates of the frame's four corners.</summary>
    public Vector2[] uv = Array.Empty<Vector2>();
}
