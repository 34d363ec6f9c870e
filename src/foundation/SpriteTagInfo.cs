using System.Numerics;

/// <summary>One picture placed in a text.</summary>
public class SpriteTagInfo
{
    /// <summary>The sheet's id.</summary>
    public int _ID;

    /// <summary>The group's tag.</summary>
    public string _Tag = "";

    /// <summary>(size × width, size) of the group.</summary>
    public Vector2 _Size;

    /// <summary>Corners of the placeholder in the text's local space.</summary>
    public Vector3[] _Pos = new Vector3[4];

    /// <summary>Texture coordinates drawn.</summary>
    public Vector2[] _UV = Array.Empty<Vector2>();
}
