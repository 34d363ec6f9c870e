using Assets.Code.Default;
using Engine;

namespace Assets.Code.Dorvo;

/// <summary>
/// The Dorvo game's store of its three resource packs: slot 0 the room selection (select pack), slot 1
/// the table (game pack), slot 2 the game scene (scene pack). It loads single assets out of the slots,
/// files named templates in the hall's asset registry under <see cref="ASSETS_NAME"/>, and counts the
/// loads from the game pack so that the loading bar can follow them. Main thread only.
/// </summary>
public static class MyResources
{
    public const string BF = "BF";
    public const string Circle = "Circle";
    public const string CoinMaterials = "CoinMaterials";
    public const string BG = "BG";

    /// <summary>File names (compared in lower case) of the table's object templates under "1/prefabs".</summary>
    public static readonly string[] prefabNameList =
    {
        "FishController", "Bullet", "Net", "Score", "Flower", "Arrow", "Circle", "Explode", "Sycee", "FishCoin",
    };

    /// <summary>File names of the table's button bar and layout.</summary>
    public static readonly string[] gameLayoutListName = { "Button", "GameLayout" };

    /// <summary>File names of the room selection and the loading bar in slot 0; also their registry names.</summary>
    public static readonly string[] selectRoomLayoutListName = { "SelectRoomLayout", "LoadGameLayout" };

    /// <summary>The asset registry group of the game.</summary>
    public const string ASSETS_NAME = "Game_Dorvo";

    /// <summary>The table's templates are installed for the loaded game pack.</summary>
    public static bool isInit;

    /// <summary>Path prefix of the game's assets; pack paths use it lower-cased.</summary>
    public static string MainPath = "Assets/UIAssets/Game_Dorvo/";

    /// <summary>The loaded packs by slot; an empty slot is null.</summary>
    public static readonly Pack?[] BUNDLE = new Pack?[3];

    /// <summary>
    /// Template paths collected from the game pack; every collection appends to it and nothing clears
    /// it, so the first collection's entries keep their positions.
    /// </summary>
    public static readonly List<string> prefabPathList = new();

    /// <summary>Progress reports for the loading bar.</summary>
    public static event CountHelper? NeedAdd;

    /// <summary>Game-pack loads counted since the last report.</summary>
    public static int currentIndex;

    /// <summary>Divisor of the report test.</summary>
    public static int nextIndex = 1;

    /// <summary>Every asset path of slot 1: the denominator of the progress; stays set once filled.</summary>
    public static string[]? allAsset;

    /// <summary>
    /// The asset that the pack in slot <paramref name="id"/> holds under <paramref name="path"/>, as T;
    /// null when the pack has no such path; an asset of another kind fails with a cast failure. A load
    /// from slot 1 is counted for the loading bar while anyone listens.
    /// </summary>
    public static T? LoadAsset<T>(string path, int id) where T : class
    {
        var pack = Slot(id);
        if (id == 1 && NeedAdd is not null) Count();
        return pack.LoadAsset<T>(path);
    }

    private static void Count()
    {
        currentIndex += 1;
        if (currentIndex / nextIndex != 30 && !isInit) return;
        var share = allAsset is { Length: >= 2 } ? (float)currentIndex / allAsset.Length : 0f;
        currentIndex = 0;
        NeedAdd?.Invoke(share);
    }

    /// <summary>The loaded pack of a slot; an empty or unknown slot fails.</summary>
    private static Pack Slot(int id)
    {
        CheckSlot(id);
        return BUNDLE[id] ?? throw new InvalidOperationException($"Dorvo pack slot {id} is not loaded");
    }

    private static void CheckSlot(int id)
    {
        PackSlots.Check(BUNDLE, id, "the Dorvo packs");
    }

    public static void Add<T>(string name, T ob) => ResourcesManager.Add(ASSETS_NAME, name, ob);

    /// <summary>A new copy of the stored template or object.</summary>
    public static T Get<T>(string name) where T : class => ResourcesManager.Get<T>(ASSETS_NAME, name);

    /// <summary>A new copy of element <paramref name="i"/> of the stored array.</summary>
    public static T? Get<T>(string name, int i) where T : class => ResourcesManager.Get<T>(ASSETS_NAME, name, i);

    public static void Remove(string name) => ResourcesManager.Remove(ASSETS_NAME, name);

    public static int GetLength(string name) => ResourcesManager.GetLength(ASSETS_NAME, name);

    public static bool ContainsKey(string key) => ResourcesManager.ContainsKey(ASSETS_NAME, key);

    /// <summary>
    /// Files the room selection and the loading bar templates of slot 0 under their names, after making
    /// sure the hall's sound player exists.
    /// </summary>
    public static void InitSelect()
    {
        Mervo_Resources.Init();
        foreach (var (path, name) in PackSlots.Named(Slot(0), selectRoomLayoutListName))
            Add(name, LoadAsset<Template>(path, 0));
    }

    /// <summary>
    /// Fills <see cref="allAsset"/> from slot 1 when it is empty, then appends to
    /// <see cref="prefabPathList"/> the game pack's template paths under "1/prefabs" whose file names are
    /// in <see cref="prefabNameList"/>, in the asset-name order. Returns the list; with the game pack's
    /// ten templates its positions 0 to 9 are arrow, bullet, circle, explode, fishcoin, fishcontroller,
    /// flower, net, score and sycee.
    /// </summary>
    public static List<string> CollectPrefabPaths()
    {
        if (allAsset is null || allAsset.Length == 0) allAsset = Slot(1).GetAllAssetNames().ToArray();
        return PackSlots.CollectPaths(allAsset, MainPath + "1/prefabs", prefabNameList, prefabPathList);
    }

    /// <summary>Drops every listener of the progress reports (tests).</summary>
    internal static void ClearNeedAdd() => NeedAdd = null;

    /// <summary>Whether the loading bar listens to the progress reports.</summary>
    public static bool HasListener => NeedAdd is not null;

    /// <summary>Unloads the pack of a slot with every object loaded from it; slot 1 also clears <see cref="isInit"/>.</summary>
    public static void Dispose(int id)
    {
        CheckSlot(id);
        if (id == 1) isInit = false;
        PackSlots.Unload(BUNDLE, id);
    }

    /// <summary>Unloads every slot and drops the game's registry group.</summary>
    public static void AllDispose()
    {
        isInit = false;
        for (var id = 0; id < BUNDLE.Length; id++) Dispose(id);
        ResourcesManager.RemoveAssets(ASSETS_NAME);
    }

    /// <summary>Drops the game's registry group and lets the engine release what nothing uses any more.</summary>
    public static void RemoveAssets()
    {
        ResourcesManager.RemoveAssets(ASSETS_NAME);
        Engine.Resources.UnloadUnusedAssets();
    }
}
