using Engine;

namespace Content.Packs;

/// <summary>
/// The assets of one pack part while it is built. The file lists them in ascending ordinal order of
/// their lower-case paths, whatever order they were added in: the games' stores rely on that order
/// (numbered templates, button faces, the clips of a sound group).
/// </summary>
public sealed class PackContents(int gameId, int part)
{
    private readonly SortedDictionary<string, (AssetKind Kind, byte[] Data, string Meta)> _assets = new(StringComparer.Ordinal);

    public int GameId { get; } = gameId;

    public int Part { get; } = part;

    /// <summary>The file name the local web site serves the part under: "&lt;game id&gt;_&lt;part&gt;.p".</summary>
    public string FileName => $"{GameId}_{Part}.p";

    public IEnumerable<string> Paths => _assets.Keys;

    public bool Contains(string path) => _assets.ContainsKey(AssetNames.Key(path));

    /// <summary>Adds an asset; a second asset under the same path is an error.</summary>
    public void Add(string path, AssetKind kind, byte[] data, string meta = "")
    {
        var key = AssetNames.Key(path);
        if (!_assets.TryAdd(key, (kind, data, meta))) throw new InvalidOperationException($"pack {FileName} already holds {key}");
    }

    public void AddTemplate(string path, Template template) => Add(path, AssetKind.Template, template.ToBytes());

    public byte[] ToBytes()
    {
        var writer = new PackWriter();
        foreach (var (path, a) in _assets) writer.Add(path, a.Kind, a.Data, a.Meta);
        return writer.ToArray();
    }
}
