using System.Globalization;

namespace Game.Default;

/// <summary>
/// Network endpoints of the hall: one server host, the URL scheme, ports and paths. Host and the
/// overridable ports start at their compiled-in values; <see cref="ServerOverrides"/> may change them at
/// start. Every address is built on each read, so it follows the current values.
/// </summary>
public static class ClientConfig
{
    public const string DefaultAPIServer = "127.0.0.1";

    /// <summary>The server host: a host name without scheme, port or path.</summary>
    public static string APIServer { get; internal set; } = DefaultAPIServer;

    public const string HttpPrefix = "http://";
    public const string AuthPath = "/app/Auth.ashx";
    public const string CRWeb_Path = "/app/User.ashx";
    public const string SceneWin64_Path = "/SceneWin64/";
    public const string GAME_BUNDLE_VERSION = "7.7";
    public static readonly bool IsProduction = true;

    /// <summary>Base addresses of the hot-update file sets (TLS file hosts, ending in "/").</summary>
    public const string HotUpdateURL_Production = "https://hot.hall.invalid/";
    public const string HotUpdateURL_Test = "https://hot-test.hall.invalid/";

    /// <summary>Output folder of pack builds on a development machine; the app does not use it.</summary>
    public const string PackPath = "content/out/";

    public const string QuorvexAPI_SslPort = "44398";
    public const string ChatRoom_SslPort = "44397";
    public const string QuorvexWebSite_SslPort = "44399";
    public const int PORT_WsGatewaySsl = 1892;
    public const int PORT_WsGateway = 1891;

    /// <summary>Compiled-in ports, by their override names.</summary>
    public static readonly IReadOnlyDictionary<string, int> DefaultPorts = new Dictionary<string, int>
    {
        ["api"] = 8080,
        ["web"] = 80,
        ["chatweb"] = 8081,
        ["push"] = 1890,
        ["bjl"] = 15591,
        ["lh"] = 15592,
        ["dx"] = 15594,
        ["brnn"] = 15595,
        ["chat"] = 15599,
        ["selvat"] = 15581,
        ["selvathandsel"] = 17500,
        ["fenla"] = 40000,
        ["pasik"] = 40001,
        ["dorvo"] = 40002,
        ["orbak"] = 15601,
        ["poker"] = 15602,
    };

    private static readonly Dictionary<string, int> Ports = new(DefaultPorts);

    internal static int GetPort(string name) => Ports[name];

    internal static void SetPort(string name, int port) => Ports[name] = port;

    /// <summary>Puts the host and every port back to the compiled-in values.</summary>
    internal static void RestoreDefaults()
    {
        APIServer = DefaultAPIServer;
        foreach (var pair in DefaultPorts) Ports[pair.Key] = pair.Value;
    }

    private static string Text(int port) => port.ToString(CultureInfo.InvariantCulture);

    public static string QuorvexAPI_Port => Text(Ports["api"]);
    public static string ChatRoom_Port => Text(Ports["chatweb"]);
    public static string QuorvexWebSite_Port => Text(Ports["web"]);

    public static int PORT_Selvat => Ports["selvat"];
    public static int PORT_SelvatHandsel => Ports["selvathandsel"];
    public static int PORT_Fenla => Ports["fenla"];
    public static int PORT_Pasik => Ports["pasik"];
    public static int PORT_Dorvo => Ports["dorvo"];
    public static int PORT_Baccara => Ports["bjl"];
    public static int PORT_DragonTiger => Ports["lh"];
    public static int PORT_BetSize => Ports["dx"];
    public static int PORT_Brnn => Ports["brnn"];
    public static int PORT_ChatRoom => Ports["chat"];
    public static int PORT_Orbak => Ports["orbak"];
    public static int PORT_Poker => Ports["poker"];
    public static int PORT_Push => Ports["push"];

    public static bool PageHttps => false;

    public static string Scheme => HttpPrefix;

    public static string QuorvexAPI_Base => Scheme + APIServer + ":" + QuorvexAPI_Port;

    public static string QuorvexAPI_URL => QuorvexAPI_Base + AuthPath;

    public static string ChatRoom_URL => Scheme + APIServer + ":" + ChatRoom_Port + CRWeb_Path;

    public static string QuorvexWebSite_URL => Scheme + APIServer + ":" + QuorvexWebSite_Port;

    /// <summary>
    /// The web site's host as addresses without a port write it: the bare host while the web site is on
    /// port 80, else host and port, so that an overridden web port reaches the same site.
    /// </summary>
    public static string WebSiteHost => Ports["web"] == 80 ? APIServer : APIServer + ":" + QuorvexWebSite_Port;

    /// <summary>Pack base of the three fish games (the web site).</summary>
    public static string SceneWin64_URL => Scheme + WebSiteHost + SceneWin64_Path;

    /// <summary>Pack base of Selvat, SelvatHandsel and the poker machine (the API port).</summary>
    public static string SceneWin64_URL_Port => QuorvexAPI_Base + SceneWin64_Path;

    public static string GetWsUrl(int gamePort) =>
        "ws://" + APIServer + ":" + Text(PORT_WsGateway) + "/" + Text(gamePort);
}
