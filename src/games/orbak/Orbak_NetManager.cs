using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Brisk_IOCP;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>
/// The animal-wheel game's one connection to its game server. Opens it on a connect thread, sends every
/// request in the message envelope with the login token and the client's time, parses every message on the
/// transport's thread and queues it for the main thread, where <see cref="PumpMainThread"/> hands it to the
/// standing listener and the one-shot handler of its command. Connect results and the loss of the
/// connection reach the main thread the same way, as <see cref="OnOpen"/> and <see cref="OnClose"/>.
/// Only the connection of the latest <see cref="Open"/> is ever served: an attempt that a later
/// <see cref="Open"/> or <see cref="Stop"/> overtook closes what it connected and reports nothing.
/// </summary>
public static class Orbak_NetManager
{
    /// <summary>A one-shot reply handler: gets the payload; true removes it after this call.</summary>
    public delegate bool OnData(JObject data);

    /// <summary>The most queued actions one <see cref="PumpMainThread"/> runs.</summary>
    public const int MaxActionsPerPump = 100;

    public const string TokenKey = "Token";
    public const string ClientTimeKey = "clientTime";

    /// <summary>Raised on the main thread after a connect attempt: true connected, false failed.</summary>
    public static event Action<bool>? OnOpen;

    /// <summary>Raised on the main thread when the current connection has closed.</summary>
    public static event Action? OnClose;

    private static readonly Dictionary<int, OnData> CmdMap = new();
    private static readonly Dictionary<int, Action<JObject>> BroadcastMap = new();
    private static ClientSocket? _client;
    private static readonly ConcurrentQueue<Action> MainActions = new();

    /// <summary>The game server's host: the hall's server host.</summary>
    public static string HOST => ClientConfig.APIServer;

    /// <summary>The game server's port (15601 unless the hall configuration moves it).</summary>
    public static int PORT => ClientConfig.PORT_Orbak;

    /// <summary>Sent as the token instead of the signed-in user's when set.</summary>
    public static string? TokenOverride;

    // Guards the current connection and the number of the latest attempt, which every Open and Stop
    // advances; a connect thread compares its own number with it before its connection may become current.
    private static readonly object ConnectLock = new();
    private static int _attempt;

    // Strict, so that bytes that are no UTF-8 count as an unreadable message.
    private static readonly UTF8Encoding Utf8 = new(false, true);

    /// <summary>True while a connection is current and its socket is connected.</summary>
    public static bool IsConnected => Volatile.Read(ref _client)?.Connected == true;

    /// <summary>Closes the current connection, then connects anew on a thread of its own; returns at once.</summary>
    public static void Open()
    {
        int attempt;
        lock (ConnectLock)
        {
            Stop();
            attempt = _attempt;
        }
        new Thread(() => Connect(attempt)) { IsBackground = true, Name = "Orbak connect" }.Start();
    }

    /// <summary>
    /// Closes the current connection (without a close event) and cancels an attempt still connecting.
    /// </summary>
    public static void Stop()
    {
        ClientSocket? client;
        lock (ConnectLock)
        {
            _attempt++;
            client = _client;
            _client = null;
        }
        if (client is null) return;
        try
        {
            client.Close();
        }
        catch (Exception)
        {
            // closing is best effort
        }
    }

    /// <summary>Current UTC time in whole milliseconds since 1970-01-01.</summary>
    public static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Sets the one-shot handler of a command, replacing an earlier one.</summary>
    public static void Add(int cmd, OnData handler)
    {
        lock (CmdMap) CmdMap[cmd] = handler;
    }

    /// <summary>Sets the standing listener of a command, replacing an earlier one.</summary>
    public static void Listen(int cmd, Action<JObject> listener)
    {
        lock (BroadcastMap) BroadcastMap[cmd] = listener;
    }

    /// <summary>Removes the standing listener of a command.</summary>
    public static void Unlisten(int cmd)
    {
        lock (BroadcastMap) BroadcastMap.Remove(cmd);
    }

    /// <summary>Drops every handler and listener and every action not yet run.</summary>
    public static void ClearHandlers()
    {
        lock (CmdMap) CmdMap.Clear();
        lock (BroadcastMap) BroadcastMap.Clear();
        MainActions.Clear();
    }

    /// <summary>
    /// Runs up to <see cref="MaxActionsPerPump"/> queued actions in arrival order; called once a frame on the
    /// main thread. A failing action is logged and the next one runs.
    /// </summary>
    public static void PumpMainThread()
    {
        for (var i = 0; i < MaxActionsPerPump && MainActions.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("[Orbak] 主线程任务失败:" + e);
            }
        }
    }

    /// <summary>Actions waiting for the main thread.</summary>
    internal static int QueuedActions => MainActions.Count;

    /// <summary>The current connection.</summary>
    internal static ClientSocket? Client => Volatile.Read(ref _client);

    /// <summary>The number of the latest attempt.</summary>
    internal static int Attempt
    {
        get
        {
            lock (ConnectLock) return _attempt;
        }
    }

    /// <summary>
    /// Sends a request on the current connection, acknowledged and checksummed; without a connection it is
    /// dropped. The data gets the token and the client's time unless it holds them already.
    /// </summary>
    public static void Send(int cmd, JObject? data)
    {
        var client = Volatile.Read(ref _client);
        if (client is null) return;
        client.Send(CmdMessage.ToText(BuildEnvelope(cmd, data)), true, true);
    }

    /// <summary>The envelope of a request: "Cmd", then "Data" with its own fields, "Token" and "clientTime".</summary>
    internal static JObject BuildEnvelope(int cmd, JObject? data)
    {
        data ??= new JObject();
        if (!data.ContainsKey(TokenKey))
        {
            var token = TokenOverride ?? Context.USER_DATA?.Token;
            if (token is not null) data[TokenKey] = token;
        }
        if (!data.ContainsKey(ClientTimeKey)) data[ClientTimeKey] = NowMs();
        return new JObject
        {
            [CmdMessage.Cmd] = cmd,
            [CmdMessage.Data] = data,
        };
    }

    public static void EnterGame() => Send(Orbak_UserCmd.EnterGame, null);

    public static void LeaveGame() => Send(Orbak_UserCmd.LeaveGame, null);

    public static void JoinRoom(int level) => Send(Orbak_UserCmd.UserJoinRoom, new JObject { ["Level"] = level });

    public static void LeaveRoom() => Send(Orbak_UserCmd.UserLeaveRoom, null);

    public static void JoinDesk() => Send(Orbak_UserCmd.UserJoinDesk, null);

    public static void LeaveDesk() => Send(Orbak_UserCmd.UserLeaveDesk, null);

    public static void GetDeskUserData() => Send(Orbak_UserCmd.GetDeskUserData, null);

    /// <summary>Bets per grid: twelve amounts, by grid number.</summary>
    public static void Bet(long[] grids)
    {
        ArgumentNullException.ThrowIfNull(grids);
        if (grids.Length != 12) throw new ArgumentException("A bet names all 12 grids, got " + grids.Length + ".", nameof(grids));
        Send(Orbak_UserCmd.Bet, new JObject { ["grids"] = new JArray(grids) });
    }

    public static void BetCancel() => Send(Orbak_UserCmd.BetCancel, null);

    public static void BetRepeat() => Send(Orbak_UserCmd.BetRepeat, null);

    public static void GetRoadRecords() => Send(Orbak_UserCmd.GetRoadRecords, null);

    public static void GetRoundState() => Send(Orbak_UserCmd.GetRoundState, null);

    /// <summary>The newly selected chip step.</summary>
    public static void ChipSet(long chip) => Send(Orbak_UserCmd.ChipSet, new JObject { ["chip"] = chip });

    /// <summary>The connect step of attempt number <paramref name="attempt"/>, on its own thread.</summary>
    internal static void Connect(int attempt)
    {
        Socket? socket = null;
        try
        {
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Connect(HOST, PORT);
        }
        catch (Exception e)
        {
            socket?.Dispose();
            Failed(attempt, e);
            return;
        }
        Adopt(socket, attempt);
    }

    /// <summary>
    /// Wraps the connected socket of an attempt as the current connection and queues its open notice; an
    /// attempt that was overtaken closes it instead, and one whose connection ended already is a failure.
    /// </summary>
    internal static void Adopt(Socket socket, int attempt)
    {
        ClientSocket? client = null;
        try
        {
            lock (ConnectLock)
            {
                // The handlers are attached before the first receive starts, so nothing the server sends at
                // once is missed. A close that the transport finds while the connection is not yet current is
                // not reported by the close handler, so a connection already gone is caught here.
                client = new ClientSocket(socket, 10000, 5000, 3000, Client_OnReceiveData, Client_OnClose);
                if (attempt != _attempt)
                {
                    // A later Open or Stop overtook this attempt: nobody wants this connection.
                    client.Close();
                    return;
                }
                if (!client.Connected) throw new SocketException((int)SocketError.ConnectionReset);
                _client = client;
                var opened = client;
                MainActions.Enqueue(() =>
                {
                    if (ReferenceEquals(Volatile.Read(ref _client), opened)) OnOpen?.Invoke(true);
                });
            }
        }
        catch (Exception e)
        {
            if (client is not null) client.Close();
            else socket.Dispose();
            Failed(attempt, e);
        }
    }

    /// <summary>Logs a failed attempt and queues its notice, which only the latest attempt raises.</summary>
    private static void Failed(int attempt, Exception e)
    {
        Log.Warning("[Orbak] 连接失败:" + e.Message);
        MainActions.Enqueue(() =>
        {
            bool latest;
            lock (ConnectLock) latest = attempt == _attempt && _client is null;
            if (latest) OnOpen?.Invoke(false);
        });
    }

    private static void Client_OnReceiveData(ClientSocket socket, byte[] data) => Receive(data);

    /// <summary>Parses one received payload and queues its dispatch; an unreadable one is logged and dropped.</summary>
    internal static void Receive(byte[] data)
    {
        JObject message;
        int cmd;
        try
        {
            message = CmdMessage.ParseText(WebClient.FromUnicodeString(Utf8.GetString(data)));
            cmd = message[CmdMessage.Cmd] is { Type: not JTokenType.Null } number ? number.Value<int>() : 0;
        }
        catch (Exception e)
        {
            Log.Error("[Orbak] 消息解析失败:" + e.Message);
            return;
        }
        var payload = message[CmdMessage.Data] as JObject ?? message;
        MainActions.Enqueue(() => Dispatch(cmd, payload));
    }

    /// <summary>
    /// Hands a message to its command's standing listener, then to its one-shot handler, on the main thread.
    /// A failure ends this message's dispatch and is logged.
    /// </summary>
    internal static void Dispatch(int cmd, JObject payload)
    {
        try
        {
            var handled = false;
            lock (BroadcastMap)
            {
                if (BroadcastMap.TryGetValue(cmd, out var listener))
                {
                    listener(payload);
                    handled = true;
                }
            }
            lock (CmdMap)
            {
                if (CmdMap.TryGetValue(cmd, out var handler))
                {
                    handled = true;
                    // A handler that registered a new one for its own command keeps that one.
                    if (handler(payload) && CmdMap.TryGetValue(cmd, out var current) && ReferenceEquals(current, handler))
                        CmdMap.Remove(cmd);
                }
            }
            if (!handled && cmd != 0) Log.Warning("[Orbak] 未处理的指令:" + cmd);
        }
        catch (Exception e)
        {
            Log.Error("[Orbak] 指令 " + cmd + " 处理失败:" + e);
        }
    }

    /// <summary>The transport ended a connection; only the current one's end is reported.</summary>
    internal static void Client_OnClose(ClientSocket socket)
    {
        lock (ConnectLock)
        {
            if (!ReferenceEquals(_client, socket)) return;
            _client = null;
        }
        MainActions.Enqueue(() => OnClose?.Invoke());
    }
}
