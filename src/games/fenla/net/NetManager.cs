using Brisk_IOCP;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Fenla;

/// <summary>
/// The one TCP connection of the Fenla game: opens it on a thread of its own, hands every received
/// message to the handler registered for its command number, raises the local notices 0 (connect
/// result) and 2 (connection closed), and sends the game's requests.
/// </summary>
public static partial class NetManager
{
    /// <summary>Local notice: the connect attempt ended; the data is a boxed bool, true when connected.</summary>
    public const int CMD_OPEN = GameConnection.CMD_OPEN;

    /// <summary>Local notice: the connection closed; the data is the <see cref="ClientSocket"/> that closed.</summary>
    public const int CMD_CLOSE = GameConnection.CMD_CLOSE;

    /// <summary>The connection behind this facade.</summary>
    internal static readonly GameConnection Kit = new(new GameConnectionOptions
    {
        Name = "Fenla",
        Host = () => HOST,
        Port = () => PORT,
        OpenStopsFirst = true,
        StopForgetsClient = true,
        ForgetBeforeCloseNotice = true,
        LogConnectFailed = (host, port, e) => Log.Error("Fenla 连接游戏服务器失败 " + host + ":" + port + " " + e.Message),
        LogDropped = (e, _) => Log.Error("Fenla 消息处理失败: " + e.Message),
        LogNoticeFailed = (cmd, e) => Log.Error("Fenla 指令处理失败 " + cmd + ": " + e),
    });

    /// <summary>The registered handlers by command number (a snapshot).</summary>
    public static IReadOnlyDictionary<int, OnData> CmdMap => Kit.Handlers<OnData>(call => data => call(data));

    /// <summary>The current connection; null when none is open.</summary>
    public static ClientSocket? Client => Kit.Client;

    /// <summary>The game server's host: the hall's server host.</summary>
    public static string HOST => ClientConfig.APIServer;

    /// <summary>The game server's port (40000 unless overridden at start).</summary>
    public static int PORT => ClientConfig.PORT_Fenla;

    /// <summary>Registers the handler of a command number, replacing an earlier one.</summary>
    public static void Add(int cmd, OnData onData)
    {
        ArgumentNullException.ThrowIfNull(onData);
        Kit.Add(cmd, onData, data => onData(data));
    }

    /// <summary>Removes the handler of a command number, if any.</summary>
    public static void Sub(int cmd) => Kit.Sub(cmd);

    /// <summary>Drops every handler.</summary>
    public static void Clear() => Kit.Clear();

    /// <summary>
    /// Closes any current connection and starts connecting on a new thread; the result comes as notice 0.
    /// </summary>
    public static void Open() => Kit.Open();

    /// <summary>Closes the current connection without a notice; a connect still running is let go.</summary>
    public static void Stop() => Kit.Stop();

    public static bool IsConnected() => Kit.IsConnected;

    /// <summary>Calls the command's handler and removes it when it asks so; unknown numbers are logged.</summary>
    public static void HandleCmd(int cmd, object? obj) => Kit.HandleCmd(cmd, obj);

    /// <summary>One received packet: decoded, unescaped, parsed and dispatched; a bad one is logged and dropped.</summary>
    public static void Client_OnReceiveData(ClientSocket socket, byte[] data) => Kit.Receive(socket, data);

    /// <summary>
    /// The transport closed a connection. Only the current one raises notice 2, is closed and empties the
    /// handler map; a connection already let go by <see cref="Stop"/> or <see cref="Open"/> is ignored.
    /// </summary>
    public static void Client_OnClose(ClientSocket clientSocket) => Kit.OnClose(clientSocket);

    /// <summary>Sends a message as indented JSON, acknowledged and checksummed; dropped without a connection.</summary>
    private static void Send(JObject message) => Kit.Send(message);
}
