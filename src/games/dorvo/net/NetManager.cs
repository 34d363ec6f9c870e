using Brisk_IOCP;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Dorvo;

/// <summary>
/// The one TCP connection of the Dorvo game: opened on a thread of its own, every received message handed
/// to the handler registered for its command number, the local connect (0) and close (2) notices, and one
/// sender per request. Handlers run on the thread that dispatches (connect, receive-completion or
/// heartbeat thread): they only store data for the main thread.
/// </summary>
public static class NetManager
{
    /// <summary>Local notice: a connect attempt ended; the data is a boxed bool, true when connected.</summary>
    public const int CMD_OPEN = GameConnection.CMD_OPEN;

    /// <summary>Local notice: the transport closed the connection; the data is the closed <see cref="ClientSocket"/>.</summary>
    public const int CMD_CLOSE = GameConnection.CMD_CLOSE;

    /// <summary>
    /// The connection behind this facade. Closing by <see cref="Stop"/> and the transport's close event hold
    /// one lock (so one connection is closed once and its close notice is raised at most once), taken
    /// before the handler map's lock, never while holding it.
    /// </summary>
    internal static readonly GameConnection Kit = new(new GameConnectionOptions
    {
        Name = "Dorvo",
        Host = () => HOST,
        Port = () => PORT,
        OpenStopsFirst = true,
        StopForgetsClient = true,
        CloseUnderLock = true,
        LogConnectFailed = (host, port, e) => Log.Error("[Dorvo NetManager] 连接游戏服务器失败 " + host + ":" + port + " " + e.Message),
        LogDropped = (e, _) => Log.Error("[Dorvo NetManager] 消息解析失败: " + e.Message),
        LogHandlerFailed = (cmd, e) => Log.Error("[Dorvo NetManager] 指令处理失败 " + cmd + ": " + e),
        LogOvertaken = (host, port) => Log.Info("[Dorvo NetManager] 连接已被放弃: " + host + ":" + port),
        LogCloseFailed = e => Log.Error("[Dorvo NetManager] 关闭连接失败: " + e),
    });

    /// <summary>Runs on the connect thread once the socket is connected, before it is stored (tests hold it there).</summary>
    internal static Action? SocketConnected
    {
        get => Kit.SocketConnected;
        set => Kit.SocketConnected = value;
    }

    /// <summary>The registered handlers (a copy; the map itself is guarded).</summary>
    public static IReadOnlyDictionary<int, OnData> CmdMap => Kit.Handlers<OnData>(call => data => call(data));

    /// <summary>The current connection; absent when none is open.</summary>
    public static ClientSocket? Client => Kit.Client;

    /// <summary>The hall's server host.</summary>
    public static string HOST => ClientConfig.APIServer;

    /// <summary>The Dorvo game server's port (40002 unless overridden at start).</summary>
    public static int PORT => ClientConfig.PORT_Dorvo;

    /// <summary>Registers the handler of a command number, replacing one registered before.</summary>
    public static void Add(int cmd, OnData onData)
    {
        ArgumentNullException.ThrowIfNull(onData);
        Kit.Add(cmd, onData, data => onData(data!));
    }

    /// <summary>Removes the handler of a command number when there is one.</summary>
    public static void Sub(int cmd) => Kit.Sub(cmd);

    /// <summary>Drops every handler.</summary>
    public static void Clear() => Kit.Clear();

    public static bool IsConnected() => Kit.IsConnected;

    /// <summary>
    /// Closes the current connection (without a close notice) and starts connecting anew on a thread of its
    /// own; the result arrives as notice <see cref="CMD_OPEN"/>.
    /// </summary>
    public static void Open() => Kit.Open();

    /// <summary>Closes the current connection, when there is one; raises no notice.</summary>
    public static void Stop() => Kit.Stop();

    /// <summary>
    /// Hands <paramref name="obj"/> to the handler of <paramref name="cmd"/> and removes the handler when it
    /// returns true. A command without a handler is logged and dropped; a failing handler is logged and
    /// stays registered.
    /// </summary>
    public static void HandleCmd(int cmd, object obj) => Kit.HandleCmd(cmd, obj);

    /// <summary>One received payload: decoded, unescaped, parsed and dispatched; anything unreadable is logged and dropped.</summary>
    public static void Client_OnReceiveData(ClientSocket socket, byte[] data) => Kit.Receive(socket, data);

    /// <summary>
    /// The transport ended a connection. For the current one: notice <see cref="CMD_CLOSE"/>, then the
    /// connection is closed and forgotten and every handler dropped. A connection already let go is ignored.
    /// </summary>
    public static void Client_OnClose(ClientSocket socket) => Kit.OnClose(socket);

    private static JObject Request(int cmd, out JObject data)
    {
        var message = CmdMessage.Create(cmd);
        data = CmdMessage.GetData(message)!;
        return message;
    }

    /// <summary>Sends the message as indented JSON, acknowledged and checksummed; dropped when there is no connection.</summary>
    private static void Send(JObject message) => Kit.Send(message);

    public static void EnterGame(string token)
    {
        var message = Request(UserCmd.EnterGame, out var data);
        data["Token"] = token;
        Send(message);
    }

    public static void LeaveGame(string token)
    {
        var message = Request(UserCmd.LeaveGame, out var data);
        data["Token"] = token;
        Send(message);
    }

    public static void JoinRoom(int level, string token)
    {
        var message = Request(UserCmd.UserJoinRoom, out var data);
        data["Level"] = level;
        data["Token"] = token;
        Send(message);
    }

    public static void LeaveRoom(string token)
    {
        var message = Request(UserCmd.UserLeaveRoom, out var data);
        data["Token"] = token;
        Send(message);
    }

    public static void JoinDesk(string token)
    {
        var message = Request(UserCmd.UserJoinDesk, out var data);
        data["Token"] = token;
        Send(message);
    }

    public static void LeaveDesk(string token)
    {
        var message = Request(UserCmd.UserLeaveDesk, out var data);
        data["Token"] = token;
        Send(message);
    }

    /// <param name="score">the own cannon's bet</param>
    /// <param name="code">the new bullet's code</param>
    /// <param name="id">the own cannon's level</param>
    public static void Shoot(string token, float angle, int score, int code, int id)
    {
        var message = Request(UserCmd.UserShoot, out var data);
        data["Token"] = token;
        data["Angle"] = angle;
        data["Code"] = code;
        data["Score"] = score;
        data["ID"] = id;
        Send(message);
    }

    /// <param name="code">the bullet's code</param>
    /// <param name="fishCode">what was hit, as it goes on the wire; an empty text when absent</param>
    public static void UserFishHit(string token, int code, JToken? fishCode)
    {
        var message = Request(UserCmd.UserBulletHit, out var data);
        data["Token"] = token;
        data["Code"] = code;
        data["FishCode"] = fishCode ?? "";
        Send(message);
    }

    public static void UserStorageCoins(long coinCount, JToken? token)
    {
        var message = Request(UserCmd.UserStorageCoins, out var data);
        data["Token"] = token;
        data["CoinCount"] = coinCount;
        Send(message);
    }

    public static void UserWithdrawalsCoins(long coinCount, JToken? token)
    {
        var message = Request(UserCmd.UserWithdrawalsCoins, out var data);
        data["Token"] = token;
        data["CoinCount"] = coinCount;
        Send(message);
    }

    public static void UserTransformValue(int sourceType, int targetType, long value, JToken? token)
    {
        var message = Request(UserCmd.UserTransformValue, out var data);
        data["Token"] = token;
        data["SourceType"] = sourceType;
        data["TargetType"] = targetType;
        data["Value"] = value;
        Send(message);
    }
}
