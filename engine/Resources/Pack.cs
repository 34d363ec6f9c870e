namespace Engine;

/// <summary>
/// A loaded pack: assets keyed by lower-case path, each a template, picture, sound, text or bytes.
/// The file holds a header (magic "HPAK" and format version), an index (path, kind, meta text and
/// length of every asset, in order) and then the assets' data one after another. A file that does
/// not hold exactly that is refused with a <see cref="PackFormatException"/> naming the file.
/// Loaded objects are cached: the same path and type give the same object.
/// </summary>
public sealed class Pack : IAssetSource
{
    internal static readonly byte[] Magic = "HPAK"u8.ToArray();
    internal const ushort FormatVersion = 1;
    private const int MinEntrySize = 11;

    private readonly record struct Entry(string Path, AssetKind Kind, string Meta, int Offset, int Length);

    private readonly ReadOnlyMemory<byte> _data;
    private readonly Dictionary<string, Entry> _index = new(StringComparer.Ordinal);
    private readonly string[] _names;
    private readonly Dictionary<(string, Type), object?> _loaded = [];

    private Pack(ReadOnlyMemory<byte> data, string name, string source)
    {
        Name = name;
        Source = source;
        _data = data;
        var r = new ByteReader(data, source);
        r.ReadHeader(Magic, FormatVersion, "pack file");
        r.ReadUInt16(); // reserved
        var count = r.ReadCount(MinEntrySize);
        var entries = new (string Path, AssetKind Kind, string Meta, long Length)[count];
        long total = 0;
        for (var i = 0; i < count; i++)
        {
            var path = r.ReadString();
            var kind = r.ReadByte();
            var meta = r.ReadString();
            var length = r.ReadInt64();
            if (!Enum.IsDefined((AssetKind)kind)) throw r.Damaged($"unknown asset kind {kind}");
            if (length < 0 || length > r.Remaining) throw r.Damaged($"asset {path} is longer than the file");
            if (path.Length == 0 || AssetNames.Key(path) != path) throw r.Damaged($"bad asset path '{path}'");
            total += length;
            entries[i] = (path, (AssetKind)kind, meta, length);
        }
        if (total != r.Remaining) throw r.Damaged($"the data holds {r.Remaining} bytes, the index {total}");
        var offset = r.Position;
        _names = new string[count];
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (!_index.TryAdd(e.Path, new Entry(e.Path, e.Kind, e.Meta, offset, (int)e.Length)))
            {
                throw r.Damaged($"asset {e.Path} is listed twice");
            }
            _names[i] = e.Path;
            offset += (int)e.Length;
        }
    }

    /// <summary>The pack's name: its file name, or the name given with the bytes.</summary>
    public string Name { get; }

    /// <summary>How errors name the pack: its file path.</summary>
    public string Source { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// Where the templates of this pack find the assets their fields refer to that the pack itself does not
    /// hold (a game's scene pack referring to its content pack); none by default.
    /// </summary>
    public IAssetSource? Dependency { get; set; }

    public static Pack LoadFromFile(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        return new Pack(File.ReadAllBytes(full), System.IO.Path.GetFileName(full), $"pack file {full}");
    }

    public static Task<Pack> LoadFromFileAsync(string path) => Task.Run(() => LoadFromFile(path));

    public static Pack LoadFromMemory(byte[] data, string name = "memory") =>
        new(data ?? throw new ArgumentNullException(nameof(data)), name, $"pack {name} (from memory)");

    /// <summary>Every asset path, in the order of the file.</summary>
    public IReadOnlyList<string> GetAllAssetNames() => _names;

    public bool Contains(string path) => _index.ContainsKey(AssetNames.Key(path));

    private Dictionary<(string Name, AssetKind Kind), string>? _byName;

    /// <summary>
    /// The path of the first asset of <paramref name="kind"/> whose file name (without folder and
    /// extension) is <paramref name="name"/>, letter case ignored; none when the pack has no such asset.
    /// </summary>
    public string? PathOfName(string name, AssetKind kind)
    {
        var byName = Volatile.Read(ref _byName);
        if (byName is null)
        {
            byName = new Dictionary<(string, AssetKind), string>();
            foreach (var path in _names) byName.TryAdd((AssetNames.NameOf(path), _index[path].Kind), path);
            Volatile.Write(ref _byName, byName);
        }
        return byName.TryGetValue((name.ToLowerInvariant(), kind), out var found) ? found : null;
    }

    public AssetKind? KindOf(string path) => _index.TryGetValue(AssetNames.Key(path), out var e) ? e.Kind : null;

    public string? MetaOf(string path) => _index.TryGetValue(AssetNames.Key(path), out var e) ? e.Meta : null;

    /// <summary>The asset as T, or null when the pack has no such path; an asset of another kind throws.</summary>
    public T? LoadAsset<T>(string path) where T : class => (T?)LoadAsset(typeof(T), path);

    public object? LoadAsset(Type type, string path)
    {
        var key = AssetNames.Key(path);
        lock (_loaded)
        {
            if (_loaded.TryGetValue((key, type), out var cached)) return cached;
        }
        if (IsUnloaded) throw new InvalidOperationException($"{Source} was unloaded");
        if (!_index.TryGetValue(key, out var entry)) return null;
        var data = new AssetData(entry.Path, entry.Kind, _data.Slice(entry.Offset, entry.Length).ToArray(), entry.Meta, Source);
        var made = AssetConverters.Convert(type, data, () => ReadTemplate(entry));
        if (made is not null && type != typeof(byte[]) && type != typeof(string)) AssetPaths.Remember(made, entry.Path);
        lock (_loaded)
        {
            if (_loaded.TryGetValue((key, type), out var raced)) return raced;
            _loaded[(key, type)] = made;
        }
        return made;
    }

    public Template? LoadTemplate(string path) => LoadAsset<Template>(path);

    public string? LoadText(string path) => LoadAsset<string>(path);

    public byte[]? LoadBytes(string path) => LoadAsset<byte[]>(path);

    public byte[]? LoadTextureBytes(string path) => LoadKindBytes(path, AssetKind.Texture);

    public byte[]? LoadAudioBytes(string path) => LoadKindBytes(path, AssetKind.Audio);

    /// <summary>
    /// Ends loading from the pack. Objects already loaded stay usable (and are still handed out for
    /// their path) unless <paramref name="unloadAllLoadedObjects"/> is set; a new load throws.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects = false)
    {
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
        {
            lock (_loaded) _loaded.Clear();
        }
    }

    private byte[]? LoadKindBytes(string path, AssetKind kind)
    {
        var found = KindOf(path);
        if (found is null) return null;
        if (found != kind)
        {
            throw new InvalidCastException($"{Source}: {AssetNames.Key(path)} is a {found.ToString()!.ToLowerInvariant()} asset, not a {kind.ToString().ToLowerInvariant()}");
        }
        return LoadBytes(path);
    }

    private Template ReadTemplate(Entry entry)
    {
        var template = Template.FromBytes(_data.Slice(entry.Offset, entry.Length), $"{Source}, asset {entry.Path}");
        template.AssetSource = new PackAssets(this);
        return template;
    }

    public override string ToString() => Source;

    /// <summary>The pack's own assets first, then those of its <see cref="Dependency"/>, as the pack stands when an asset is asked for.</summary>
    private sealed class PackAssets(Pack pack) : IAssetSource
    {
        public object? LoadAsset(Type type, string path) => pack.LoadAsset(type, path) ?? pack.Dependency?.LoadAsset(type, path);
    }
}
