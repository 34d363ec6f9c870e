using Assets.Code.Default;

namespace Assets.Code.Selvat;

/// <summary>
/// The slot game's asset store: the names of the templates, sounds and sprites the game uses, kept in
/// the hall's asset registry under <see cref="ASSETS_NAME"/>. Every read gives a new copy of what was
/// registered. Main thread only.
/// </summary>
public static class MyResources
{
    /// <summary>The asset registry group of the game.</summary>
    public const string ASSETS_NAME = "Game_Selvat";

    /// <summary>Folder of the game's assets inside its packs; pack paths use it lower-cased.</summary>
    public static string MainPath = "Assets/UIAssets/Game_Selvat/";

    public const string ItemAnim = "ItemAnim";
    public const string FullSprite = "FullSprite";

    /// <summary>The symbol sprites, indexed by symbol number.</summary>
    public const string Icon = "Icon";

    public static readonly string[] SelectRoomLayoutPrefabsName = { "SelectLevelLayout", "StartLogo" };

    public static readonly string[] SelectRoomMusic = { "M_enter" };

    /// <summary>0 the reel table, 1 the dice game, 2 the bonus round, 3 the win panel, 4 the game log.</summary>
    public static readonly string[] GameLayoutPrefabsName =
        { "GameLayout", "GamingLayout", "MarioLayout", "WinScoreLayout", "HistoryEffectLayout" };

    public static readonly string[] GameLayoutMusic =
    {
        "M_Hall", "B_Background", "defen", "M_Turn", "M_Turn_1", "M_Stop", "A_Line",
        "LOSE", "WIN", "yaosaizi", "B_MakersWin", "B_MakersLose", "A_start", "A_win",
    };

    /// <summary>The sound groups: 0 the called dice sums, 1 the banker's and 2 the gambler's voices, 3 the symbol sounds.</summary>
    public static readonly string[] ListAddSound = { "BigAndSmall", "Banker", "Gambler", "Item" };

    public static readonly string[] ButtonIcon =
        { "begin_btn", "begin_btn_dis", "bibei_btn", "bibei_btnnor", "stop_btn", "stop_btndis", "getscoce_btn" };

    public static void Add<T>(string name, T obj) => ResourcesManager.Add(ASSETS_NAME, name, obj);

    /// <summary>A new copy of the object registered under the name.</summary>
    public static T Get<T>(string name) where T : class => ResourcesManager.Get<T>(ASSETS_NAME, name);

    /// <summary>A new copy of element <paramref name="i"/> of the array registered under the name; none when the name is not registered.</summary>
    public static T? Get<T>(string name, int i) where T : class => ResourcesManager.Get<T>(ASSETS_NAME, name, i);

    /// <summary>The length of the array registered under the name.</summary>
    public static int GetLength(string name) => ResourcesManager.GetLength(ASSETS_NAME, name);

    public static void Remove(string name) => ResourcesManager.Remove(ASSETS_NAME, name);

    public static bool ContainsKey(string name) => ResourcesManager.ContainsKey(ASSETS_NAME, name);
}
