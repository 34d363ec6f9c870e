using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Assets.Code.Dorvo;

/// <summary>
/// The Dorvo game's store of its three resource packs: slot 0 the room selection (select pack), slot 1
/// the table (game pack), slot 2 the game scene (scene pack). It loads single assets out of the slots,
/// files named templates in the hall's asset registry under <see cref="ASSETS_NAME"/>, and counts the
/// loads from the game pack so that the loading bar can follow them. Main thread only.
/// </summary>
public sealed class MyResources : FishGamePacks<MyResources>, IPackStoreGame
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

    static string IPackStoreGame.Group => ASSETS_NAME;
    static string IPackStoreGame.AssetFolder => "Assets/UIAssets/Game_Dorvo/";
    static string IPackStoreGame.PacksName => "the Dorvo packs";
    static string IPackStoreGame.PackName => "Dorvo";

    private MyResources()
    {
    }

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
    /// in <see cref="prefabNameList"/>, in the asset-name order. Returns the list; with the game pack's
    /// ten templates its positions 0 to 9 are arrow, bullet, circle, explode, fishcoin, fishcontroller,
    /// flower, net, score and sycee.
    /// </summary>
    public static List<string> CollectPrefabPaths() =>
        Store.CollectPaths(Store.GamePackListing(), "1/prefabs", prefabNameList, prefabPathList);

    private const string CanvasName = "Canvas";

    /// <summary>
    /// Before the room entry loads the game pack's assets: when nobody listens yet, the scene controller's
    /// loading screen (on "Canvas") starts listening and <see cref="FishGamePacks{TGame}.allAsset"/> takes slot 1's paths.
    /// </summary>
    public static IEnumerator AddListenNeed()
    {
        if (!HasListener)
        {
            var bar = World.Current.Find(CanvasName)?.GetComponent<Dorvo_Game_Main>()?.dorvo_loadLayout;
            if (bar is not null) NeedAdd += bar.SetFillAmountValueByOther;
            allAsset = Store.Listing(1);
        }
        yield return null;
    }

    /// <summary>Before the table's templates load: the asset names of slot 1, once; one frame unless installed.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public static IEnumerator InitGameLayout(Dorvo_Game_Main gameMain)
    {
        Store.GamePackListing();
        if (isInit) yield break;
        yield return null;
    }

    /// <summary>The table's templates from position 0 to 9 of the template paths.</summary>
    public const int TableTemplateCount = 10;

    /// <summary>
    /// Loads the table's ten templates from the game pack, one a frame, into the table's pool templates
    /// (positions 0 to 9: arrow, bullet, ring, explosion, coin, fish, muzzle flash, net, score, ingot), then
    /// fills the loading bar a quarter a frame and marks the templates installed.
    /// </summary>
    public static IEnumerator InitGame(Dorvo_Game_Main gameMain)
    {
        if (isInit) yield break;
        var paths = CollectPrefabPaths();
        for (var position = 0; position < TableTemplateCount; position++)
        {
            if (position < paths.Count && LoadAsset<Template>(paths[position], 1) is { } template && gameMain.dorvo_GameLayout is { } table)
                HandToTable(table, position, template);
            yield return null;
        }
        while (gameMain.dorvo_loadLayout is { } bar && bar.loadSlider is { } fill && fill.FillAmount < 1)
        {
            fill.FillAmount += 0.25f;
            yield return null;
        }
        isInit = true;
    }

    /// <summary>The template at a position of the template paths becomes the table's pool template, made once, hidden, under the table.</summary>
    private static void HandToTable(Dorvo_GameLayout table, int position, Template template)
    {
        var made = PoolTemplateOf(table.Object, template);
        switch (position)
        {
            case 0: table.ArrowPre = made; break;
            case 1: table.BulletPre = made; break;
            case 2: table.CirclePre = made; break;
            case 3: table.ExplodePre = made; break;
            case 4: table.CoinPre = made; break;
            case 5: table.FishPre = made; break;
            case 6: table.FlowerPre = made; break;
            case 7: table.NetPre = made; break;
            case 8: table.ScorePre = made; break;
            case 9: table.SyceePre = made; break;
        }
    }

    /// <summary>Drops the game's registry group and lets the engine release what nothing uses any more.</summary>
    public static void RemoveAssets()
    {
        Store.RemoveGroup();
        Engine.Resources.UnloadUnusedAssets();
    }
}
