using System.Net.Sockets;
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
    public const int CMD_OPEN = 0;

    /// <summary>Local notice: the transport closed the connection; the data is the closed <see cref="ClientSocket"/>.</summary>
    public const int CMD_CLOSE = 2;

    private static Dictionary<int, OnData> _cmdMap = new();
    private static readonly object CmdMapLock = new();
    private static ClientSocket? _client;

    /// <summary>
    /// Orders closing by <see cref="Stop"/> against the transport's close event and against the store of a
    /// new connection. Always taken before the command map's lock, never while holding it.
    /// </summary>
    private static readonly object socketObj = new();

    // Counts Stop calls: a connect attempt that finds it changed since its Open was let go meanwhile.
    private static int _generation;

    /// <summary>Runs on the connect thread once the socket is connected, before it is stored (tests hold it there).</summary>
    internal static Action? SocketConnected;

    /// <summary>The registered handlers (a copy; the map itself is guarded).</summary>
    public static IReadOnlyDictionary<int, OnData> CmdMap
    {
        get
        {
            lock (CmdMapLock) return new Dictionary<int, OnData>(_cmdMap);
        }
    }

    /// <summary>The current connection; absent when none is open.</summary>
    public static ClientSocket? Client
    {
        get => Volatile.Read(ref _client);
        private set => Volatile.Write(ref _client, value);
    }

    /// <summary>The hall's server host.</summary>
    public static string HOST => ClientConfig.APIServer;

    /// <summary>The Dorvo game server's port (40002 unless overridden at start).</summary>
    public static int PORT => ClientConfig.PORT_Dorvo;

    /// <summary>Registers the handler of a command number, replacing one registered before.</summary>
    public static void Add(int cmd, OnData onData)
    {
        ArgumentNullException.ThrowIfNull(onData);
        lock (CmdMapLock) _cmdMap[cmd] = onData;
    }

    /// <summary>Removes the handler of a command number when there is one.</summary>
    public static void Sub(int cmd)
    {
        lock (CmdMapLock) _cmdMap.Remove(cmd);
    }

    /// <summary>Drops every handler.</summary>
    public static void Clear()
    {
        lock (CmdMapLock)
        {
            _cmdMap.Clear();
            _cmdMap = new Dictionary<int, OnData>();
        }
    }

    public static bool IsConnected()
    {
        var client = Client;
        return client is not null && client.Connected;
    }

    /// <summary>
    /// Closes the current connection (without a close notice) and starts connecting anew on a thread of its
    /// own; the result arrives as notice <see cref="CMD_OPEN"/>.
    /// </summary>
    public static void Open()
    {
        Stop();
        var generation = Volatile.Read(ref _generation);
        var host = HOST;
        var port = PORT;
        new Thread(() => Connect(host, port, generation))
        {
            IsBackground = true,
            Name = "Dorvo connect " + host + ":" + port,
        }.Start();
    }

    /// <summary>Closes the current connection, when there is one; raises no notice.</summary>
    public static void Stop()
    {
        lock (socketObj)
        {
            Interlocked.Increment(ref _generation);
            var client = Client;
            if (client is null) return;
            Client = null;
            try
            {
                client.Close();
            }
            catch (Exception e)
            {
                Log.Error("[Dorvo NetManager] 关闭连接失败: " + e);
            }
        }
    }

    private static void Connect(string host, int port, int generation)
    {
        Socket? socket = null;
        try
        {
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Connect(host, port);
            SocketConnected?.Invoke();
            lock (socketObj)
            {
                if (Volatile.Read(ref _generation) != generation)
                {
                    // Stop or a later Open let this attempt go while it was connecting: it must not take the
                    // place of what came after it, nor stay open with nobody using it.
                    Log.Info("[Dorvo NetManager] 连接已被放弃: " + host + ":" + port);
                    socket.Dispose();
                    return;
                }
                // The handlers are attached before the first receive starts, so no message can slip past.
                var client = new ClientSocket(socket, 10000, 5000, 3000, Client_OnReceiveData, Client_OnClose);
                if (!client.Connected)
                {
                    // Ended while it was being built, its close event already spent on nobody: a failed connect.
                    client.Close();
                    throw new SocketException((int)SocketError.ConnectionReset);
                }
                Client = client;
            }
        }
        catch (Exception e)
        {
            Log.Error("[Dorvo NetManager] 连接游戏服务器失败 " + host + ":" + port + " " + e.Message);
            socket?.Dispose();
            HandleCmd(CMD_OPEN, false);
            return;
        }
        HandleCmd(CMD_OPEN, true);
    }

    /// <summary>
    /// Hands <paramref name="obj"/> to the handler of <paramref name="cmd"/> and removes the handler when it
    /// returns true. A command without a handler is logged and dropped; a failing handler is logged and
    /// stays registered.
    /// </summary>
    public static void HandleCmd(int cmd, object obj)
    {
        OnData? handler;
        lock (CmdMapLock) _cmdMap.TryGetValue(cmd, out handler);
        if (handler is null)
        {
            Log.Info("没有找到对应的指令响应:" + cmd);
            return;
        }

        bool remove;
        try
        {
            remove = handler(obj);
        }
        catch (Exception e)
        {
            Log.Error("[Dorvo NetManager] 指令处理失败 " + cmd + ": " + e);
            return;
        }
        if (!remove) return;
        lock (CmdMapLock)
        {
            // Only this handler: one registered in its place meanwhile stays.
            if (_cmdMap.TryGetValue(cmd, out var current) && current == handler) _cmdMap.Remove(cmd);
        }
    }

    /// <summary>One received payload: decoded, unescaped, parsed and dispatched; anything unreadable is logged and dropped.</summary>
    public static void Client_OnReceiveData(ClientSocket socket, byte[] data)
    {
        try
        {
            var message = CmdMessage.Parse(data);
            var cmd = ValueConvertExtend.GetJsonValue<int>(message, CmdMessage.Cmd, 0);
            HandleCmd(cmd, message);
        }
        catch (Exception e)
        {
            Log.Error("[Dorvo NetManager] 消息解析失败: " + e.Message);
        }
    }

    /// <summary>
    /// The transport ended a connection. For the current one: notice <see cref="CMD_CLOSE"/>, then the
    /// connection is closed and forgotten and every handler dropped. A connection already let go is ignored.
    /// </summary>
    public static void Client_OnClose(ClientSocket socket)
    {
        lock (socketObj)
        {
            var client = Client;
            if (client is null || !ReferenceEquals(client, socket)) return;
            try
            {
                HandleCmd(CMD_CLOSE, socket);
            }
            finally
            {
                Client = null;
                try
                {
                    client.Close();
                }
                catch (Exception e)
                {
                    Log.Error("[Dorvo NetManager] 关闭连接失败: " + e);
                }
                Clear();
            }
        }
    }

    private static JObject Request(int cmd, out JObject data)
    {
        var message = CmdMessage.Create(cmd);
        data = CmdMessage.GetData(message)!;
        return message;
    }

    /// <summary>Sends the message as indented JSON, acknowledged and checksummed; dropped when there is no connection.</summary>
    private static void Send(JObject message)
    {
        var client = Client;
        if (client is null) return;
        client.Send(CmdMessage.ToText(message), true, true);
    }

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
