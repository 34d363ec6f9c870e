using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The asset path each loaded asset object came from. A template field that holds such an object
/// is stored as a reference to the path and loaded again from the template's pack (or the built-in
/// resources) when the template is instantiated. Packs and resources record what they load; code
/// that builds templates records the assets it made for a pack.
/// </summary>
public static class AssetPaths
{
    private static readonly ConditionalWeakTable<object, string> Paths = new();

    public static void Remember(object asset, string path)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is string || asset.GetType().IsValueType) return;
        Paths.AddOrUpdate(asset, path);
    }

    public static string? Of(object asset) => Paths.TryGetValue(asset, out var path) ? path : null;
}
