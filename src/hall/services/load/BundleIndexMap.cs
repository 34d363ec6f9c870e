using Engine;

namespace Game.Load;

/// <summary>
/// The built-in index of script assets ("LuaMVC/BundleIndex"): one resource path per line, of the
/// form "LuaMVC/Bundle/" + pack + "/" + folders + asset name. Lookups are cached, misses included.
/// </summary>
public static class BundleIndexMap
{
    public const string IndexPath = "LuaMVC/BundleIndex";
    private const string Prefix = "LuaMVC/Bundle/";

    private static readonly object Gate = new();
    private static string[]? _lines;
    private static readonly Dictionary<string, string?> _cache = new(StringComparer.Ordinal);

    /// <summary>The built-in resource path of an asset of a pack, or null.</summary>
    public static string? Find(string pack, string name)
    {
        var key = pack + "|" + name;
        lock (Gate)
        {
            if (_cache.TryGetValue(key, out var cached))
                return cached;
            var start = Prefix + pack + "/";
            var end = "/" + name;
            string? found = null;
            foreach (var line in Lines())
            {
                if (line.Length > end.Length && line.StartsWith(start, StringComparison.Ordinal) && line.EndsWith(end, StringComparison.Ordinal))
                {
                    found = line;
                    break;
                }
            }
            _cache[key] = found;
            return found;
        }
    }

    private static string[] Lines()
    {
        if (_lines is not null)
            return _lines;
        var text = Resources.LoadText(IndexPath);
        if (text is null)
        {
            Log.Error("[BundleIndexMap] 未找到 Resources/LuaMVC/BundleIndex.txt");
            return _lines = Array.Empty<string>();
        }
        return _lines = text.Text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Forgets the index and the cache (a fresh process, for tests).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _lines = null;
            _cache.Clear();
        }
    }
}
