using System.Collections.Concurrent;
using System.Net.Sockets;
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

    private static readonly Dictionary<int, Action<JObject>> BroadcastMap = new();
    private static readonly ConcurrentQueue<Action> MainActions = new();

    /// <summary>
    /// The connection behind this facade: its connect results, its close and every message it parses are
    /// queued for the main thread, where the one-shot handlers run under their map's lock.
    /// </summary>
    internal static readonly GameConnection Kit = new(new GameConnectionOptions
    {
        Name = "Orbak",
        Host = () => HOST,
        Port = () => PORT,
        OpenStopsFirst = true,
        StopForgetsClient = true,
        HandlerRunsUnderLock = true,
        ReadCmd = message => message[CmdMessage.Cmd] is { Type: not JTokenType.Null } number ? number.Value<int>() : 0,
        OnOpenResult = QueueOpenResult,
        OnClosed = _ => MainActions.Enqueue(() => OnClose?.Invoke()),
        OnMessage = (cmd, message) =>
        {
            var payload = message[CmdMessage.Data] as JObject ?? message;
            MainActions.Enqueue(() => Dispatch(cmd, payload));
        },
        LogConnectFailed = (_, _, e) => Log.Warning("[Orbak] 连接失败:" + e.Message),
        LogDropped = (e, _) => Log.Error("[Orbak] 消息解析失败:" + e.Message),
    });

    /// <summary>The game server's host: the hall's server host.</summary>
    public static string HOST => ClientConfig.APIServer;

    /// <summary>The game server's port (15601 unless the hall configuration moves it).</summary>
    public static int PORT => ClientConfig.PORT_Orbak;

    /// <summary>Sent as the token instead of the signed-in user's when set.</summary>
    public static string? TokenOverride;

    /// <summary>True while a connection is current and its socket is connected.</summary>
    public static bool IsConnected => Kit.IsConnected;

    /// <summary>Closes the current connection, then connects anew on a thread of its own; returns at once.</summary>
    public static void Open() => Kit.Open();

    /// <summary>
    /// Closes the current connection (without a close event) and cancels an attempt still connecting.
    /// </summary>
    public static void Stop() => Kit.Stop();

    /// <summary>Current UTC time in whole milliseconds since 1970-01-01.</summary>
    public static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Sets the one-shot handler of a command, replacing an earlier one.</summary>
    public static void Add(int cmd, OnData handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Kit.Add(cmd, handler, data => handler((JObject)data!));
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
        Kit.Clear();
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
    internal static ClientSocket? Client => Kit.Client;

    /// <summary>The number of the latest attempt.</summary>
    internal static int Attempt => Kit.Attempt;

    /// <summary>
    /// Sends a request on the current connection, acknowledged and checksummed; without a connection it is
    /// dropped. The data gets the token and the client's time unless it holds them already.
    /// </summary>
    public static void Send(int cmd, JObject? data)
    {
        if (Kit.Client is null) return;
        Kit.Send(BuildEnvelope(cmd, data));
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

    /// <summary>The connect step of attempt number <paramref name="attempt"/>, on the calling thread.</summary>
    internal static void Connect(int attempt) => Kit.Connect(attempt);

    /// <summary>
    /// Wraps the connected socket of an attempt as the current connection and queues its open notice; an
    /// attempt that was overtaken closes it instead.
    /// </summary>
    internal static void Adopt(Socket socket, int attempt) => Kit.Adopt(socket, attempt);

    /// <summary>
    /// Queues the notice of an attempt: its connection raises the open only while it is still current, a
    /// failure only while it is the latest attempt and no connection has become current meanwhile.
    /// </summary>
    private static void QueueOpenResult(ClientSocket? client, int attempt) => MainActions.Enqueue(() =>
    {
        if (client is not null)
        {
            if (Kit.IsCurrent(client)) OnOpen?.Invoke(true);
        }
        else if (Kit.IsLatestWithoutConnection(attempt))
        {
            OnOpen?.Invoke(false);
        }
    });

    /// <summary>Parses one received payload and queues its dispatch; an unreadable one is logged and dropped.</summary>
    internal static void Receive(byte[] data) => Kit.Receive(null, data);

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
            if (Kit.Dispatch(cmd, payload)) handled = true;
            if (!handled && cmd != 0) Log.Warning("[Orbak] 未处理的指令:" + cmd);
        }
        catch (Exception e)
        {
            Log.Error("[Orbak] 指令 " + cmd + " 处理失败:" + e);
        }
    }

    /// <summary>The transport ended a connection; only the current one's end is reported.</summary>
    internal static void Client_OnClose(ClientSocket socket) => Kit.OnClose(socket);
}
