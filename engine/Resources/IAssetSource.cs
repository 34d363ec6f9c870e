namespace Engine;

/// <summary>Something that hands out assets by path: a pack, or the built-in resources.</summary>
public interface IAssetSource
{
    /// <summary>The asset at <paramref name="path"/> as <paramref name="type"/>, or null when there is none.</summary>
    object? LoadAsset(Type type, string path);
}
