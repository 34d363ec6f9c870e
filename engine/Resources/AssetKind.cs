namespace Engine;

/// <summary>What an asset of a pack or of the built-in resources holds.</summary>
public enum AssetKind : byte
{
    Bytes = 0,
    Text = 1,
    Template = 2,
    /// <summary>An encoded picture (PNG or JPEG).</summary>
    Texture = 3,
    /// <summary>An encoded sound (WAV or OGG).</summary>
    Audio = 4,
}
