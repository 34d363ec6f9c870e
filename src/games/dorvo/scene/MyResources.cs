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
    /// Fills <see cref="allAsset"/> from slot 1 when it is empty, then appends to
    /// <see cref="prefabPathList"/> the game pack's template paths under "1/prefabs" whose file names are
    /// in <see cref="prefabNameList"/>, in the asset-name order. Returns the list; with the game pack's
    /// ten templates its positions 0 to 9 are arrow, bullet, circle, explode, fishcoin, fishcontroller,
    /// flower, net, score and sycee.
    /// </summary>
    public static List<string> CollectPrefabPaths() =>
        Store.CollectPaths(Store.GamePackListing(), "1/prefabs", prefabNameList, prefabPathList);

    /// <summary>Drops the game's registry group and lets the engine release what nothing uses any more.</summary>
    public static void RemoveAssets()
    {
        Store.RemoveGroup();
        Engine.Resources.UnloadUnusedAssets();
    }
}
