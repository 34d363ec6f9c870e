/// <summary>Resource names of the hall.</summary>
public static class Mervo_ResourcesName
{
    /// <summary>
    /// Constants are compiled into the assemblies that use them, so changing a value means
    /// rebuilding those too.
    /// </summary>
    public const string LoadingPanel = "LoadingPanel";
    public const string LoginOutPanel = "LoginOutPanel";
    public const string MessagePanel = "MessagePanel";
    public const string PelgoSharePanel = "PelgoSharePanel";
    public const string IsDownPanel = "IsDownPanel";
    public const string DownPanel = "DownPanel";
    public const string NewDownPanel = "NewDownPanel";
    /// <summary>
    /// The value differs from the identifier here, so search for both when renaming.
    /// </summary>
    public const string Music_Btn = "btnSound";
    public const string clickSound = "click_Lts";
    public const string receiveSound = "receive_Lts";
    public const string sendSound = "send_Lts";
    public const string Music_UserCenter = "UserCenter";
    public const string Img_Message = "MessageImg";
    /// <summary>
    /// Breaks the pattern of its neighbours: Img_Message gives "MessageImg", but this value has no
    /// "Img" suffix.
    /// </summary>
    public const string Img_UserHead = "UserHead";
    public const string Img_NetMessage = "NetMessageImg";
    /// <summary>
    /// The prefix moves to the end of the value: Panel_UserBank gives "UserBankPanel".
    /// </summary>
    public const string Panel_TipWindows = "TipWindowsPanel";
    public const string Panel_UserBank = "UserBankPanel";
    public const string Panel_Recharge = "RechargePanel";
}
