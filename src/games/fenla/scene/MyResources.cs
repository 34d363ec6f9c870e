using System.Collections;
using Engine;

namespace Assets.Code.Fenla;

/// <summary>
/// The Fenla game's store of its three resource packs: slot 0 the room selection (select pack), slot 1
/// the table (game pack), slot 2 the game scene (scene pack). It loads single assets out of the slots,
/// files named templates in the hall's asset registry under <see cref="ASSETS_NAME"/>, and counts the
/// loads from the game pack so that the loading bar can follow them. Main thread only.
/// </summary>
public sealed class MyResources : FishGamePacks<MyResources>, IPackStoreGame
{
    /// <summary>The asset registry group of the game.</summary>
    public const string ASSETS_NAME = "Game_Fenla";

    static string IPackStoreGame.Group => ASSETS_NAME;
    static string IPackStoreGame.AssetFolder => "Assets/UIAssets/Game_Fenla/";
    static string IPackStoreGame.PacksName => "the Fenla packs";
    static string IPackStoreGame.PackName => "Fenla";

    private MyResources()
    {
    }

    /// <summary>File names (compared in lower case) of the table's object templates under "1/prefabs".</summary>
    public static readonly string[] prefabNameList =
    {
        "FishController", "Bullet", "Net", "Score", "Flower", "Arrow", "Circle", "Explode", "Sycee", "FishCoin",
    };

    /// <summary>File names of the room selection and the loading bar in slot 0; also their registry names.</summary>
    public static readonly string[] selectRoomLayoutListName = { "SelectRoomLayout", "LoadGameLayout" };

    /// <summary>
    /// Template paths collected from the game pack; every collection appends to it and nothing clears
    /// it, so the first collection's entries keep their positions.
    /// </summary>
    public static readonly List<string> prefabPathList = new();

    /// <summary>
    /// Files the room selection and the loading bar templates of slot 0 under their names, after making
    /// sure the hall's sound player exists.
    /// </summary>
    public static void InitSelect() => Store.InitSelect(selectRoomLayoutListName);

    /// <summary>
    /// Fills <see cref="FishGamePacks{TGame}.allAsset"/> from slot 1 when it is empty, then appends to
    /// <see cref="prefabPathList"/> the game pack's template paths under "1/prefabs" whose file names are
    /// in <see cref="prefabNameList"/>, in the asset-name order. Returns the list.
    /// </summary>
    public static List<string> CollectPrefabPaths() =>
        Store.CollectPaths(Store.GamePackListing(), "1/prefabs", prefabNameList, prefabPathList);

    /// <summary>
    /// Before the room entry loads the game pack's assets: when nobody listens yet, the scene controller's
    /// loading bar (on "Canvas") starts listening and <see cref="FishGamePacks{TGame}.allAsset"/> takes slot 1's paths.
    /// </summary>
    public static IEnumerator AddListenNeed()
    {
        if (!HasListener)
        {
            var bar = World.Current.Find(CanvasName)?.GetComponent<Fenla_Game_Main>()?.fenla_loadLayout;
            if (bar is not null) NeedAdd += bar.SetFillAmountValueByOther;
            allAsset = Store.Listing(1);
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
        Store.GamePackListing();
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

    /// <summary>
    /// The template at <paramref name="position"/> of the template paths becomes the table's pool template:
    /// 1 bullet, 2 ring, 3 coin, 4 fish, 5 muzzle flash, 6 net, 7 floating score. It is made once, hidden,
    /// under the table, and goes with the table.
    /// </summary>
    private static void HandToTable(Fenla_GameLayout table, int position, Template template)
    {
        var made = PoolTemplateOf(table.Object, template);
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

    /// <summary>Drops the game's registry group and lets the engine release what nothing uses any more.</summary>
    public static void RemoveAssets()
    {
        Store.RemoveGroup();
        Engine.Resources.UnloadUnusedAssets();
    }
}
