using Newtonsoft.Json.Linq;

namespace Game.Load;

/// <summary>
/// The manifest of a file set's packs: every pack's name and the packs it depends on. Kept in the
/// set's manifest pack as the text asset "AssetBundleManifest", a JSON object from pack name to the
/// array of its dependencies.
/// </summary>
public sealed class AssetBundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, string[]> _packs;

    private AssetBundleManifest(Dictionary<string, string[]> packs) => _packs = packs;

    /// <exception cref="FormatException">The text is not such an object.</exception>
    public static AssetBundleManifest Parse(string text)
    {
        try
        {
            var packs = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var (name, deps) in JObject.Parse(text))
                packs[name] = deps is JArray array ? array.Select(d => (string)d!).ToArray() : Array.Empty<string>();
            return new AssetBundleManifest(packs);
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or ArgumentException)
        {
            throw new FormatException("not a pack manifest: " + e.Message, e);
        }
    }

    public string[] GetAllAssetBundles() => _packs.Keys.ToArray();

    public string[] GetAllDependencies(string pack) => _packs.TryGetValue(pack, out var deps) ? deps : Array.Empty<string>();
}
