namespace Engine;

/// <summary>One stored asset as handed to an <see cref="AssetConverters">asset converter</see>.</summary>
public sealed record AssetData(string Path, AssetKind Kind, byte[] Bytes, string Meta, string Source)
{
    /// <summary>The file name without folder and extension.</summary>
    public string Name => AssetNames.NameOf(Path);
}
