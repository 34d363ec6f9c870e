using System.Numerics;

/// <summary>
/// The hall skin table: five skins, each with its user-centre scene and script, login scene and pop-up
/// resources. The start scene selects one skin once; every pop-up, the login jump and the games' way
/// back to the lobby read the selected values, which are empty until then.
/// </summary>
public static class UseUIConfig
{
    public enum UIName
    {
        Corvelle = 0,
        Lirra = 1,
        Quenta = 2,
        Vasto1 = 3,
        Vasto2 = 4,
    }

    public static readonly string[] usercenterSceneNames = ["", "", "", "", "UserCenter_Vasto2"];
    public static readonly string[] usercenterfileNames = ["", "", "", "", "UserCenter_Vasto2"];
    public static readonly string[] loginSceneNames = ["", "", "", "", "Login_Vasto2"];
    public static readonly string[] bankPaths =
        ["AB/BankPanel", "AB/Lirra/BankPanel", "AB/Quenta/BankPanel", "AB/Vasto1/BankPanel", "AB/Vasto2/BankPanel"];
    public static readonly string[] bankCSPaths =
        ["AB/UserBankPanel", "AB/Lirra/UserBankPanel", "AB/Quenta/UserBankPanel", "AB/Vasto1/UserBankPanel", "AB/Vasto2/UserBankPanel"];
    public static readonly string[] IsDownPanelPaths =
        ["AB/IsDownPanel", "AB/Lirra/IsDownPanel", "AB/Quenta/IsDownPanel", "AB/Vasto1/IsDownPanel", "AB/Vasto2/IsDownPanel"];
    public static readonly string[] TipWindowsPanelPaths =
        ["AB/TipWindowsPanel", "AB/Lirra/TipWindowsPanel", "AB/Quenta/TipWindowsPanel", "AB/Vasto1/TipWindowsPanel", "AB/Vasto2/TipWindowsPanel"];
    public static readonly string[] MessagePanelPaths =
        ["AB/MessagePanel", "AB/Lirra/MessagePanel", "AB/Quenta/MessagePanel", "AB/Vasto1/MessagePanel", "AB/Vasto2/MessagePanel"];

    /// <summary>The user centre (lobby) scene.</summary>
    public static string usercenterSceneName = "";

    /// <summary>The user centre's Lua file, also the code of the hall's hot-update file set.</summary>
    public static string usercenterfileName = "";

    public static string loginSceneName = "";

    /// <summary>The hall's bank panel resource.</summary>
    public static string bankPath = "";

    /// <summary>The bank panel resource that games open.</summary>
    public static string bankCSPath = "";

    /// <summary>The dialog that asks whether to download a game.</summary>
    public static string IsDownPanelPath = "";

    /// <summary>The two-button confirmation.</summary>
    public static string TipWindowsPanelPath = "";

    /// <summary>The toast.</summary>
    public static string MessagePanelPath = "";

    /// <summary>Where the notice marquee sits (its local position), the same for every skin.</summary>
    public static readonly Vector3 noticePos = new(0, -130, 0);

    /// <summary>
    /// Selects skin <paramref name="index"/>: copies its entry of each table into the current values.
    /// An index outside the table throws and changes nothing.
    /// </summary>
    public static void SetConfig(int index)
    {
        var scene = usercenterSceneNames[index];
        var file = usercenterfileNames[index];
        var login = loginSceneNames[index];
        var bank = bankPaths[index];
        var bankCS = bankCSPaths[index];
        var isDown = IsDownPanelPaths[index];
        var tip = TipWindowsPanelPaths[index];
        var message = MessagePanelPaths[index];
        usercenterSceneName = scene;
        usercenterfileName = file;
        loginSceneName = login;
        bankPath = bank;
        bankCSPath = bankCS;
        IsDownPanelPath = isDown;
        TipWindowsPanelPath = tip;
        MessagePanelPath = message;
    }

    /// <summary>Forgets the selected skin (tests).</summary>
    internal static void Clear()
    {
        usercenterSceneName = usercenterfileName = loginSceneName = "";
        bankPath = bankCSPath = IsDownPanelPath = TipWindowsPanelPath = MessagePanelPath = "";
    }
}
