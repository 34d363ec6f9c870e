using Brisk_IOCP;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Poker;

/// <summary>
/// The one connection of the video poker machine to its game server. Every exchange is a request and
/// its reply under the same command number: a caller registers a handler for the number, sends, and
/// polls what the handler stored. Handlers run on the connect thread (<see cref="CMD_OPEN"/>), on the
/// receive thread (server replies) or on the thread that found the close (<see cref="CMD_COLSE"/>), and
/// always outside the lock of the handler table, so a handler may register further handlers.
/// </summary>
public static class Poker_NetManager
{
    /// <summary>
    /// A handler: takes the received message object (the connect result as a boxed bool for
    /// <see cref="CMD_OPEN"/>, the closed connection for <see cref="CMD_COLSE"/>); true removes it after this call.
    /// </summary>
    public delegate bool OnData(object? data);

    /// <summary>Local command: the connect result (true connected, false failed).</summary>
    public const int CMD_OPEN = 0;

    /// <summary>Local command: the current connection was closed by the transport.</summary>
    public const int CMD_COLSE = 2;

    /// <summary>The connection behind this facade.</summary>
    internal static readonly GameConnection Kit = new(new GameConnectionOptions
    {
        Name = "poker",
        Host = () => HOST,
        Port = () => PORT,
        StopForgetsClient = true,
        ForgetBeforeCloseNotice = true,
        ReadCmd = ReadCmd,
        LogConnectFailed = (host, port, e) => Log.Error("Poker_NetManager: connecting to " + host + ":" + port + " failed: " + e.Message),
        LogDropped = (e, text) => Log.Error("Poker_NetManager: dropped a message that could not be read (" + e.Message + "): " + Shorten(text)),
        LogHandlerFailed = (cmd, e) => Log.Error("Poker_NetManager: the handler of command " + cmd + " failed: " + e),
        LogNoHandler = cmd => Log.Warning(GameConnection.NoHandlerText + cmd),
    });

    /// <summary>The server host, the hall's one server-host setting.</summary>
    public static string HOST => ClientConfig.APIServer;

    /// <summary>The game server's port.</summary>
    public static int PORT => ClientConfig.PORT_Poker;

    /// <summary>The current connection, or none.</summary>
    public static ClientSocket? Client => Kit.Client;

    /// <summary>Sets the one handler of <paramref name="cmd"/>, replacing an earlier one.</summary>
    public static void Add(int cmd, OnData handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Kit.Add(cmd, handler, data => handler(data));
    }

    /// <summary>Sets a handler of <paramref name="cmd"/> that stays after each call.</summary>
    public static void Listen(int cmd, Action<object?> onData) => Add(cmd, data =>
    {
        onData(data);
        return false;
    });

    /// <summary>Removes the handler of <paramref name="cmd"/>.</summary>
    public static void Sub(int cmd) => Kit.Sub(cmd);

    /// <summary>Removes every handler.</summary>
    public static void Clear() => Kit.Clear();

    /// <summary>
    /// Connects on a new thread and returns at once; the result arrives as <see cref="CMD_OPEN"/>.
    /// A connection still current is replaced, not closed: callers that may hold one stop it first.
    /// </summary>
    public static void Open() => Kit.Open();

    /// <summary>Takes the current connection away and closes it; no close notice follows.</summary>
    public static void Stop() => Kit.Stop();

    /// <summary>The same as <see cref="Stop"/>.</summary>
    public static void Close() => Stop();

    /// <summary>
    /// Sends {"Cmd": cmd, "Data": {"Token": token, ...}} on the current connection, acknowledged and
    /// checked; <paramref name="fill"/> adds the request's own fields after the token. With no
    /// connection nothing is sent: the caller's wait ends by its time limit.
    /// </summary>
    public static void SendCmd(int cmd, string? token, Action<JObject>? fill = null)
    {
        var data = new JObject { [CmdMessage.Token] = token };
        fill?.Invoke(data);
        Kit.Send(cmd, data);
    }

    /// <summary>The same with the login token of the signed-in user.</summary>
    public static void SendCmd(int cmd, Action<JObject>? fill = null) => SendCmd(cmd, Context.USER_DATA?.Token, fill);

    /// <summary>The same as <see cref="SendCmd(int, string?, Action{JObject}?)"/>.</summary>
    public static void Send(int cmd, string? token, Action<JObject>? fill = null) => SendCmd(cmd, token, fill);

    public static void EnterGame(string? token) => SendCmd(Poker_UserCmd.EnterGame, token);

    public static void LeaveGame(string? token) => SendCmd(Poker_UserCmd.LeaveGame, token);

    public static void EnterSite(string? token, int level) => SendCmd(Poker_UserCmd.EnterSite, token, d => d["Level"] = level);

    public static void ExitSite(string? token) => SendCmd(Poker_UserCmd.ExitSite, token);

    public static void GetGameData(string? token, int bet) => SendCmd(Poker_UserCmd.GetGameData, token, d => d["Bet"] = bet);

    public static void DrawCard(string? token, int[] holds) => SendCmd(Poker_UserCmd.DrawCard, token, d => d["Holds"] = new JArray(holds));

    public static void CollectScore(string? token) => SendCmd(Poker_UserCmd.CollectScore, token);

    public static void NextRound(string? token) => SendCmd(Poker_UserCmd.NextRound, token);

    public static void GuessEnter(string? token, int bet) => SendCmd(Poker_UserCmd.GuessEnter, token, d => d["Bet"] = bet);

    public static void GuessBet(string? token, int size) => SendCmd(Poker_UserCmd.GuessBet, token, d => d["Size"] = size);

    public static void GetGameLog(string? token) => SendCmd(Poker_UserCmd.GetGameLog, token);

    /// <summary>
    /// One received payload: UTF-8 text with its backslash-u escapes decoded, read as a JSON object with a
    /// whole-number "Cmd", and dispatched whole. A payload that is no such message is logged and dropped.
    /// </summary>
    public static void Client_OnReceiveData(ClientSocket socket, byte[] bytes) => Kit.Receive(socket, bytes);

    /// <summary>Calls the handler of <paramref name="cmd"/> with <paramref name="data"/>; a handler that answers true is removed.</summary>
    public static void HandleCmd(int cmd, object? data) => Kit.HandleCmd(cmd, data);

    /// <summary>
    /// The transport ended a connection. For the current one: it is no longer current, the close handler
    /// runs, then every remaining handler is removed. The close of a connection already stopped or
    /// replaced is ignored.
    /// </summary>
    public static void Client_OnClose(ClientSocket socket) => Kit.OnClose(socket);

    private static int ReadCmd(JObject message)
    {
        if (message[CmdMessage.Cmd] is JValue { Type: JTokenType.Integer } cmd)
        {
            var value = cmd.Value<long>();
            if (value is >= int.MinValue and <= int.MaxValue) return (int)value;
        }
        throw new FormatException("no whole-number \"Cmd\"");
    }

    private static string Shorten(string text) => text.Length <= 200 ? text : text.Substring(0, 200) + "...";
}
