namespace Content.Selvat;

/// <summary>
/// A slot game's component types as templates name them ("Namespace.Type, Assembly"): the builder does
/// not reference the game's code, and instantiating a template makes the real components. The slot game
/// and its jackpot twin have the same classes under their own namespace and class prefix.
/// </summary>
public sealed class SelvatTypes(string scripts, string prefix)
{
    public static readonly SelvatTypes Selvat = new("Assets.Scritp.Game_Selvat", "Selvat_");
    public static readonly SelvatTypes SelvatHandsel = new("Assets.Scritp.Game_SelvatHandsel", "SelvatHandsel_");

    private string Of(string name) => $"{scripts}.{prefix}{name}, Games.Selvat";

    public string GameMain => Of("GameMain");
    public string SelectLayout => Of("SelectLayout");
    public string StartLogo => Of("StartLogo");
    public string UserData => Of("UserData");
    public string GameLayout => Of("GameLayout");
    public string MoveItemManager => Of("MoveItemManager");
    public string GameMoveItem => Of("GameMoveItem");
    public string LineManager => Of("LineManager");
    public string LineSwitch => Of("LineSwitch");
    public string GameTopAnim => Of("GameTopAnim");
    public string GamingLayout => Of("GamingLayout");
    public string GamingBoson => Of("GamingBoson");
    public string GamingSize => Of("GamingSize");
    public string MarioLayout => Of("MarioLayout");
    public string GridItemManager => Of("GridItemManager");
    public string WinScorePanel => Of("WinScorePanel");
    public string HistoryEffectLayout => Of("HistoryEffectLayout");
    public string Instructions => Of("Instructions");
}
