using System.Collections;
using Assets.Code.Default;
using Engine;

namespace Assets.Code.Fenla;

/// <summary>Receives one progress report of the game-pack loading: the share of the pack just loaded.</summary>
public delegate void CountHelper(float value);

/// <summary>
/// The Fenla game's store of its three resource packs: slot 0 the room selection (select pack), slot 1
/// the table (game pack), slot 2 the game scene (scene pack). It loads single assets out of the slots,
/// files named templates in the hall's asset registry under <see cref="ASSETS_NAME"/>, and counts the
/// loads from the game pack so that the loading bar can follow them. Main thread only.
/// </summary>
public static class MyResources
{
    /// <summary>The asset registry group of the game.</summary>
    public const string ASSETS_NAME = "Game_Fenla";

    /// <summary>File names (compared in lower case) of the table's object templates under "1/prefabs".</summary>
    public static readonly string[] prefabNameList =
    {
        "FishController", "Bullet", "Net", "Score", "Flower", "Arrow", "Circle", "Explode", "Sycee", "FishCoin",
    };

    /// <summary>File names of the room selection and the loading bar in slot 0; also their registry names.</summary>
    public static readonly string[] selectRoomLayoutListName = { "SelectRoomLayout", "LoadGameLayout" };

    /// <summary>The table's templates are installed for the loaded game pack.</summary>
    public static bool isInit;

    /// <summary>Path prefix of the game's assets; pack paths use it lower-cased.</summary>
    public static string MainPath = "Assets/UIAssets/Game_Fenla/";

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
        return PackSlots.Loaded(BUNDLE, id, "the Fenla packs", "Fenla");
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
    /// in <see cref="prefabNameList"/>, in the asset-name order. Returns the list.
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

    /// <summary>
    /// Before the room entry loads the game pack's assets: when nobody listens yet, the scene controller's
    /// loading bar (on "Canvas") starts listening and <see cref="allAsset"/> takes slot 1's paths.
    /// </summary>
    public static IEnumerator AddListenNeed()
    {
        if (NeedAdd is null)
        {
            var bar = World.Current.Find(CanvasName)?.GetComponent<Fenla_Game_Main>()?.fenla_loadLayout;
            if (bar is not null) NeedAdd += bar.SetFillAmountValueByOther;
            allAsset = Slot(1).GetAllAssetNames().ToArray();
        }
        yield return null;
    }

    /// <summary>
    /// Before the table's templates load: the controller's loading bar listens once more (so each
    /// report reaches it twice until it lets one registration go).
    /// </summary>
    public static IEnumerator InitGameLayout(Fenla_Game_Main gameMain)
    {
        if (isInit) yield break;
        if (allAsset is null || allAsset.Length == 0) allAsset = Slot(1).GetAllAssetNames().ToArray();
        if (gameMain.fenla_loadLayout is { } bar) NeedAdd += bar.SetFillAmountValueByOther;
        yield return null;
    }

    /// <summary>
    /// Loads the table's templates from the game pack, one a frame, then fills the loading bar a quarter a
    /// frame and marks the templates installed. Positions 1 to 7 of the template paths are, in order, the
    /// bullet, ring, coin, fish, muzzle flash, net and floating score.
    /// </summary>
    public static IEnumerator InitGame(Fenla_Game_Main gameMain)
    {
        if (isInit) yield break;
        var paths = CollectPrefabPaths();
        yield return null;
        for (var position = 1; position <= TableTemplateCount; position++)
        {
            if (position < paths.Count && LoadAsset<Template>(paths[position], 1) is { } template && gameMain.fenla_GameLayout is { } table)
                HandToTable(table, position, template);
            yield return null;
        }
        while (gameMain.fenla_loadLayout is { } bar && bar.slider is { } slider && slider.Value < 1)
        {
            slider.Value += 0.25f;
            yield return null;
        }
        isInit = true;
    }

    /// <summary>The name of the table's hidden holder of the pool templates.</summary>
    public const string TemplateHolderName = "Templates";

    /// <summary>
    /// The template at <paramref name="position"/> of the template paths becomes the table's pool template:
    /// 1 bullet, 2 ring, 3 coin, 4 fish, 5 muzzle flash, 6 net, 7 floating score. It is made once, hidden,
    /// under the table, and goes with the table.
    /// </summary>
    private static void HandToTable(Fenla_GameLayout table, int position, Template template)
    {
        var holder = table.Object.Find(TemplateHolderName);
        if (holder is null)
        {
            holder = new SceneObject(TemplateHolderName, table.Object);
            holder.SetActive(false);
        }
        var made = template.Instantiate(holder);
        switch (position)
        {
            case 1: table.BulletPre = made; break;
            case 2: table.CirclePre = made; break;
            case 3: table.CoinPre = made; break;
            case 4: table.FishPre = made; break;
            case 5: table.FlowerPre = made; break;
            case 6: table.NetPre = made; break;
            case 7: table.ScorePre = made; break;
        }
    }

    /// <summary>Template paths from position 1 on that the table takes.</summary>
    public const int TableTemplateCount = 7;

    private const string CanvasName = "Canvas";

    /// <summary>Unloads the pack of a slot with every object loaded from it; slot 1 also clears <see cref="isInit"/>.</summary>
    public static void Dispose(int id)
    {
        PackSlots.Check(BUNDLE, id, "the Fenla packs");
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
