using System.Collections;
using Assets.Code;
using Assets.Code.Default;
using Engine;
using Game.Default;

/// <summary>
/// One game's store of its resource packs, as every game's resource store keeps them: a fixed array of
/// pack slots (0 the room selection, 1 the table, 2 the scene), single assets loaded out of a slot, the
/// game's group of the hall's asset registry, named templates filed in it, the counted loads from the game
/// pack that a loading bar follows, and the unloading. Each game's store is a static facade over one
/// instance and names itself in the messages ("the Fenla packs"). Main thread only.
/// </summary>
public sealed class PackStore
{
    /// <summary>The slot whose loads are counted for the loading bar.</summary>
    public const int GamePart = 1;

    private readonly string _packs;
    private readonly string _pack;
    private readonly List<(Delegate Key, Action<float> Call)> _listeners = new();

    /// <param name="group">the game's group of the asset registry ("Game_Fenla")</param>
    /// <param name="mainPath">the folder of the game's assets inside its packs</param>
    /// <param name="packs">how messages name the packs ("the Fenla packs")</param>
    /// <param name="pack">how messages name one pack ("Fenla")</param>
    public PackStore(string group, string mainPath, string packs, string pack, int slots = 3)
    {
        Group = group;
        MainPath = mainPath;
        _packs = packs;
        _pack = pack;
        Slots = new Pack?[slots];
    }

    /// <summary>The game's group of the asset registry.</summary>
    public string Group { get; }

    /// <summary>Folder of the game's assets inside its packs; pack paths use it lower-cased.</summary>
    public string MainPath { get; set; }

    /// <summary>The loaded packs by slot; an empty slot is null.</summary>
    public Pack?[] Slots { get; }

    /// <summary>The game pack's assets are installed; unloading the game pack clears it.</summary>
    public bool IsInit { get; set; }

    // ---- slots ----

    /// <summary>Throws when <paramref name="id"/> is not a slot.</summary>
    public void Check(int id)
    {
        if (id < 0 || id >= Slots.Length)
            throw new ArgumentOutOfRangeException(nameof(id), id, $"{_packs} have slots 0 to {Slots.Length - 1}");
    }

    /// <summary>The pack held in a slot; throws when the slot is out of range or holds none.</summary>
    public Pack Slot(int id)
    {
        Check(id);
        return Slots[id] ?? throw new InvalidOperationException($"{_pack} pack slot {id} is not loaded");
    }

    /// <summary>Every asset path of the pack in a slot, in the pack's order.</summary>
    public string[] Listing(int id) => Slot(id).GetAllAssetNames().ToArray();

    /// <summary>
    /// The asset that the pack in slot <paramref name="id"/> holds under <paramref name="path"/> (after
    /// <paramref name="resolve"/> when given), as T; null when it has no such asset. A load from the game pack
    /// is counted for the loading bar while anyone listens.
    /// </summary>
    public T? LoadAsset<T>(string path, int id, Func<Pack, string, string>? resolve = null) where T : class
    {
        var pack = Slot(id);
        if (id == GamePart && _listeners.Count > 0) Count();
        return pack.LoadAsset<T>(resolve is null ? path : resolve(pack, path));
    }

    /// <summary>Unloads the pack of a slot with every object loaded from it; the game pack also clears <see cref="IsInit"/>.</summary>
    public void Dispose(int id)
    {
        Check(id);
        if (id == GamePart) IsInit = false;
        if (Slots[id] is not { } pack) return;
        pack.Unload(true);
        Slots[id] = null;
    }

    /// <summary>Unloads every slot and drops the game's registry group.</summary>
    public void AllDispose()
    {
        IsInit = false;
        for (var id = 0; id < Slots.Length; id++) Dispose(id);
        RemoveGroup();
    }

    /// <summary>
    /// Loads pack part <paramref name="part"/> of game <paramref name="gameId"/> from its address into its slot
    /// unless the slot holds a pack already; one try. A load of the same part that ended first keeps its pack.
    /// </summary>
    public IEnumerator LoadPart(int gameId, int part, string loadedLog, Action<string, string> logFailure)
    {
        Check(part);
        if (Slots[part] is not null) yield break;
        var address = Context.GetGameLoadPath(gameId, part);
        using var request = PackLoadRequest.Start(address);
        while (!request.IsDone) yield return null;
        if (request.Pack is { } pack)
        {
            if (Slots[part] is null) Slots[part] = pack;
            Log.Info(loadedLog);
        }
        else
        {
            logFailure(request.Error ?? "", address);
        }
    }

    // ---- the registry group ----

    public void Add<T>(string name, T value) => ResourcesManager.Add(Group, name, value);

    /// <summary>A new copy of the stored template or object.</summary>
    public T Get<T>(string name) where T : class => ResourcesManager.Get<T>(Group, name);

    /// <summary>A new copy of element <paramref name="index"/> of the stored array; none when the name is not stored.</summary>
    public T? Get<T>(string name, int index) where T : class => ResourcesManager.Get<T>(Group, name, index);

    public void Remove(string name) => ResourcesManager.Remove(Group, name);

    public int GetLength(string name) => ResourcesManager.GetLength(Group, name);

    public bool ContainsKey(string key) => ResourcesManager.ContainsKey(Group, key);

    /// <summary>Drops the game's registry group.</summary>
    public void RemoveGroup() => ResourcesManager.RemoveAssets(Group);

    // ---- named assets ----

    /// <summary>
    /// The assets of the pack in slot <paramref name="id"/> whose file name (without folder and extension)
    /// is one of <paramref name="names"/> in lower case, each with the listed name it matched, in the pack's
    /// order; with <paramref name="folder"/> (below the main path) only those in that folder.
    /// </summary>
    public IEnumerable<(string Path, string Name)> Named(int id, IEnumerable<string> names, string? folder = null)
    {
        var listing = Listing(id);
        IEnumerable<string> paths = folder is null ? listing : GetFileCommon.BackPathInSameFile(listing, FolderOf(folder), false);
        foreach (var path in paths)
        {
            var file = GetFileCommon.GetFileNameWithoutExtension(path);
            foreach (var name in names)
            {
                if (file == name.ToLowerInvariant()) yield return (path, name);
            }
        }
    }

    /// <summary>Files every asset of slot <paramref name="id"/> that <see cref="Named"/> finds under the name it matched.</summary>
    public void FileNamed<T>(int id, IEnumerable<string> names, string? folder = null) where T : class
    {
        foreach (var (path, name) in Named(id, names, folder).ToList())
            Add(name, LoadAsset<T>(path, id));
    }

    /// <summary>
    /// Files the room selection's templates of slot 0 under their names, after making sure the hall's sound
    /// player exists; filing again replaces the entries.
    /// </summary>
    public void InitSelect(IEnumerable<string> names)
    {
        Mervo_Resources.Init();
        FileNamed<Template>(0, names);
    }

    /// <summary>
    /// Appends to <paramref name="list"/> the template paths of <paramref name="allAsset"/> in
    /// <paramref name="folder"/> (below the main path, in the asset-name order) whose file names are in
    /// <paramref name="names"/>.
    /// </summary>
    public List<string> CollectPaths(string[] allAsset, string folder, IEnumerable<string> names, List<string> list)
    {
        foreach (var path in GetFileCommon.BackPathInSameFile(allAsset, FolderOf(folder), true))
        {
            var file = GetFileCommon.GetFileNameWithoutExtension(path);
            foreach (var name in names)
            {
                if (file == name.ToLowerInvariant()) list.Add(path);
            }
        }
        return list;
    }

    /// <summary>The folder <paramref name="sub"/> below the main path as pack listings spell it.</summary>
    public string FolderOf(string sub) => (MainPath + sub).ToLowerInvariant();

    // ---- counted loads ----

    /// <summary>Game-pack loads counted since the last report.</summary>
    public int CurrentIndex { get; set; }

    /// <summary>Divisor of the report test.</summary>
    public int NextIndex { get; set; } = 1;

    /// <summary>Every asset path of the game pack: the denominator of the progress; stays set once filled.</summary>
    public string[]? AllAsset { get; set; }

    /// <summary>The game pack's listing, taken when none is kept yet.</summary>
    public string[] GamePackListing()
    {
        if (AllAsset is null || AllAsset.Length == 0) AllAsset = Listing(GamePart);
        return AllAsset;
    }

    /// <summary>Adds a listener of the progress reports; one added twice is called twice per report.</summary>
    public void Listen(Delegate key, Action<float> call) => _listeners.Add((key, call));

    /// <summary>Removes the last subscription of <paramref name="key"/>.</summary>
    public void Unlisten(Delegate key)
    {
        var i = _listeners.FindLastIndex(l => l.Key.Equals(key));
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Drops every listener of the progress reports.</summary>
    public void ClearListeners() => _listeners.Clear();

    /// <summary>Whether anyone listens to the progress reports.</summary>
    public bool HasListener => _listeners.Count > 0;

    /// <summary>How many subscriptions are handlers of <paramref name="target"/>.</summary>
    public int SubscriptionsOf(object target) => _listeners.Count(l => l.Key.Target == target);

    /// <summary>
    /// Counts one game-pack load. Every 30th load (while the game pack is not installed; every load once it
    /// is) reports the share of the pack loaded since the last report.
    /// </summary>
    private void Count()
    {
        CurrentIndex += 1;
        if (CurrentIndex / NextIndex != 30 && !IsInit) return;
        var share = AllAsset is { Length: >= 2 } ? (float)CurrentIndex / AllAsset.Length : 0f;
        CurrentIndex = 0;
        foreach (var (_, call) in _listeners.ToArray()) call(share);
    }
}
