namespace Content.Selvat;

/// <summary>
/// The slot game's component types as templates name them ("Namespace.Type, Assembly"): the builder does
/// not reference the game's code, and instantiating a template makes the real components.
/// </summary>
public static class SelvatTypes
{
    private const string Scripts = "Assets.Scritp.Game_Selvat.";
    private const string Assembly = ", Hall";

    public const string GameMain = Scripts + "Selvat_GameMain" + Assembly;
    public const string SelectLayout = Scripts + "Selvat_SelectLayout" + Assembly;
    public const string StartLogo = Scripts + "Selvat_StartLogo" + Assembly;
    public const string UserData = Scripts + "Selvat_UserData" + Assembly;
    public const string GameLayout = Scripts + "Selvat_GameLayout" + Assembly;
    public const string MoveItemManager = Scripts + "Selvat_MoveItemManager" + Assembly;
    public const string GameMoveItem = Scripts + "Selvat_GameMoveItem" + Assembly;
    public const string LineManager = Scripts + "Selvat_LineManager" + Assembly;
    public const string LineSwitch = Scripts + "Selvat_LineSwitch" + Assembly;
    public const string GameTopAnim = Scripts + "Selvat_GameTopAnim" + Assembly;
    public const string GamingLayout = Scripts + "Selvat_GamingLayout" + Assembly;
    public const string GamingBoson = Scripts + "Selvat_GamingBoson" + Assembly;
    public const string GamingSize = Scripts + "Selvat_GamingSize" + Assembly;
    public const string MarioLayout = Scripts + "Selvat_MarioLayout" + Assembly;
    public const string GridItemManager = Scripts + "Selvat_GridItemManager" + Assembly;
    public const string WinScorePanel = Scripts + "Selvat_WinScorePanel" + Assembly;
    public const string HistoryEffectLayout = Scripts + "Selvat_HistoryEffectLayout" + Assembly;
}
