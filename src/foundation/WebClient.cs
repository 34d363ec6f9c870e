using Newtonsoft.Json.Linq;

namespace Game.Default;

/// <summary>
/// The web API address builder and the pack base addresses. Every API call is a GET of
/// <see cref="ClientConfig.QuorvexAPI_URL"/> + "?methods=" + method + "&amp;args=" + the escaped JSON arguments.
/// </summary>
public static partial class WebClient
{
    /// <summary>The chat-room web service address with "?", set when the class is first used.</summary>
    public static string SelfUrl { get; set; } = ClientConfig.ChatRoom_URL + "?";

    public static string APIServer => ClientConfig.APIServer;
    public static string APIServer_ForHot => ClientConfig.APIServer;

    public static string URL => ClientConfig.QuorvexAPI_URL;
    public static string CRURL => ClientConfig.ChatRoom_URL;

    public static string ASSETSS_Fenla => ClientConfig.SceneWin64_URL;
    public static string ASSETSS_Pasik => ClientConfig.SceneWin64_URL;
    public static string ASSETSS_Dorvo => ClientConfig.SceneWin64_URL;
    public static string ASSETSS_Selvat => ClientConfig.SceneWin64_URL_Port;
    public static string ASSETSS_SelvatHandsel => ClientConfig.SceneWin64_URL_Port;

    /// <summary>The API address of a method with the object's JSON text (keys in insertion order) as arguments.</summary>
    public static string CreateUrl(string cmd, JObject jd) => CreateUrl(cmd, jd.ToString());

    /// <summary>The API address of a method with ready JSON text as arguments, escaped as a query component.</summary>
    public static string CreateUrl(string cmd, string jd) =>
        ClientConfig.QuorvexAPI_URL + "?methods=" + cmd + "&args=" + Uri.EscapeDataString(jd);

    public static string Login(string? name, string? pass) => CreateUrl("Login", new JObject
    {
        ["Name"] = name,
        ["Password"] = pass,
    });

    public static string GetUserData(string? token) => CreateUrl("GetUserData", new JObject
    {
        ["Token"] = token,
    });

    public static string WithdrawalsCoins(long coins, string? token) => CreateUrl("WithdrawalsCoins", new JObject
    {
        ["Coins"] = coins,
        ["Token"] = token,
    });

    public static string ChangreBack(long coins, string? token) => CreateUrl("ChangreBack", new JObject
    {
        ["Coins"] = coins,
        ["Token"] = token,
    });

    public static string EditUserData(string? token, string? HeadID, string? nickName, int sex) => CreateUrl("EditUserData", new JObject
    {
        ["NickName"] = nickName,
        ["Head"] = HeadID,
        ["Sex"] = sex,
        ["Token"] = token,
    });

    public static string GetUpdateData(string? game, string? platform, string? version) => CreateUrl("Update", new JObject
    {
        ["Game"] = game,
        ["Platform"] = platform,
        ["Version"] = version,
    });
}
