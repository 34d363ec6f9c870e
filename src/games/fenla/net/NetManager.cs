using System.Net.Sockets;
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
    public const int CMD_OPEN = CmdMessage.LocalConnect;

    /// <summary>Local notice: the connection closed; the data is the <see cref="ClientSocket"/> that closed.</summary>
    public const int CMD_CLOSE = CmdMessage.LocalClosed;

    private static readonly object MapLock = new();
    private static Dictionary<int, OnData> _cmdMap = new();
    private static ClientSocket? _client;

    // Counts Open and Stop calls, so that a connect that finishes after either is let go.
    private static int _generation;

    /// <summary>The registered handlers by command number (a snapshot).</summary>
    public static IReadOnlyDictionary<int, OnData> CmdMap
    {
        get
        {
            lock (MapLock)
                return new Dictionary<int, OnData>(_cmdMap);
        }
    }

    /// <summary>The current connection; null when none is open.</summary>
    public static ClientSocket? Client => Volatile.Read(ref _client);

    /// <summary>The game server's host: the hall's server host.</summary>
    public static string HOST => ClientConfig.APIServer;

    /// <summary>The game server's port (40000 unless overridden at start).</summary>
    public static int PORT => ClientConfig.PORT_Fenla;

    /// <summary>Registers the handler of a command number, replacing an earlier one.</summary>
    public static void Add(int cmd, OnData onData)
    {
        ArgumentNullException.ThrowIfNull(onData);
        lock (MapLock)
            _cmdMap[cmd] = onData;
    }

    /// <summary>Removes the handler of a command number, if any.</summary>
    public static void Sub(int cmd)
    {
        lock (MapLock)
            _cmdMap.Remove(cmd);
    }

    /// <summary>Removes the handler of a command number only while it is still the given one.</summary>
    internal static void Sub(int cmd, OnData onData)
    {
        lock (MapLock)
        {
            if (_cmdMap.TryGetValue(cmd, out var current) && current == onData)
                _cmdMap.Remove(cmd);
        }
    }

    /// <summary>Drops every handler.</summary>
    public static void Clear()
    {
        lock (MapLock)
            _cmdMap = new Dictionary<int, OnData>();
    }

    /// <summary>
    /// Closes any current connection and starts connecting on a new thread; the result comes as notice 0.
    /// </summary>
    public static void Open()
    {
        Stop();
        Volatile.Write(ref _client, null);
        var generation = Interlocked.Increment(ref _generation);
        var host = HOST;
        var port = PORT;
        new Thread(() => Connect(host, port, generation))
        {
            IsBackground = true,
            Name = "Fenla connect",
        }.Start();
    }

    /// <summary>Closes the current connection without a notice; a connect still running is let go.</summary>
    public static void Stop()
    {
        Interlocked.Increment(ref _generation);
        var client = Interlocked.Exchange(ref _client, null);
        client?.Close();
    }

    public static bool IsConnected()
    {
        var client = Client;
        return client is not null && client.Connected;
    }

    /// <summary>Calls the command's handler and removes it when it asks so; unknown numbers are logged.</summary>
    public static void HandleCmd(int cmd, object? obj)
    {
        OnData? handler;
        lock (MapLock)
            _cmdMap.TryGetValue(cmd, out handler);
        if (handler is null)
        {
            Log.Info("没有找到对应的指令响应:" + cmd);
            return;
        }
        if (handler(obj))
            Sub(cmd, handler);
    }

    private static void Connect(string host, int port, int generation)
    {
        Socket? socket = null;
        try
        {
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Connect(host, port);
            if (Volatile.Read(ref _generation) != generation)
            {
                // Stopped or opened again meanwhile: nobody waits for this connection.
                socket.Close();
                return;
            }
            var client = new ClientSocket(socket, 10000, 5000, 3000, Client_OnReceiveData, Client_OnClose);
            Volatile.Write(ref _client, client);
            if (Volatile.Read(ref _generation) != generation)
            {
                if (Interlocked.CompareExchange(ref _client, null, client) == client) client.Close();
                return;
            }
        }
        catch (Exception e)
        {
            socket?.Dispose();
            Log.Error("Fenla 连接游戏服务器失败 " + host + ":" + port + " " + e.Message);
            if (Volatile.Read(ref _generation) == generation)
                Dispatch(CMD_OPEN, false);
            return;
        }
        Dispatch(CMD_OPEN, true);
        // A close that came before the connection was stored found nothing to close: report it now.
        var current = Client;
        if (current is not null && !current.Connected)
            Client_OnClose(current);
    }

    /// <summary>Runs the dispatch for a local notice; a handler's failure is logged.</summary>
    private static void Dispatch(int cmd, object data)
    {
        try
        {
            HandleCmd(cmd, data);
        }
        catch (Exception e)
        {
            Log.Error("Fenla 指令处理失败 " + cmd + ": " + e);
        }
    }

    /// <summary>One received packet: decoded, unescaped, parsed and dispatched; a bad one is logged and dropped.</summary>
    public static void Client_OnReceiveData(ClientSocket socket, byte[] data)
    {
        try
        {
            var message = CmdMessage.ParseText(CmdMessage.DecodeText(data));
            var cmd = ValueConvertExtend.GetJsonValue(message, CmdMessage.Cmd, 0);
            HandleCmd(cmd, message);
        }
        catch (Exception e)
        {
            Log.Error("Fenla 消息处理失败: " + e.Message);
        }
    }

    /// <summary>
    /// The transport closed a connection. Only the current one raises notice 2, is closed and empties the
    /// handler map; a connection already let go by <see cref="Stop"/> or <see cref="Open"/> is ignored.
    /// </summary>
    public static void Client_OnClose(ClientSocket clientSocket)
    {
        if (clientSocket is null || Interlocked.CompareExchange(ref _client, null, clientSocket) != clientSocket)
            return;
        Dispatch(CMD_CLOSE, clientSocket);
        clientSocket.Close();
        Clear();
    }

    /// <summary>Sends a message as indented JSON, acknowledged and checksummed; dropped without a connection.</summary>
    private static void Send(JObject message)
    {
        var client = Client;
        if (client is null) return;
        client.Send(CmdMessage.ToText(message), true, true);
    }
}
