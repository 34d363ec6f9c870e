using Brisk_IOCP;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace SlotKit;

/// <summary>
/// A slot game's one connection to its game server: opens it on a thread of its own, builds and sends
/// every request with the login token, and hands each reply, the connect result (local command 0) and the
/// close of the connection (local command 2) to the one handler registered for its command number.
/// Handlers run on the transport's threads; the map is guarded by one lock and handlers are called outside
/// it. The connection lives across scene changes: the lobby tile opens it, the game scene closes it. Each
/// game's network manager derives from it closed over the game, so each has its own connection and map.
/// </summary>
public abstract class SlotNetManager<TGame> where TGame : ISlotGame
{
    protected SlotNetManager()
    {
    }

    /// <summary>Local command of the connect result (data: true connected, false failed).</summary>
    public const int CMD_OPEN = 0;

    /// <summary>Local command of a closed connection (data: the closed connection).</summary>
    public const int CMD_COLSE = 2;

    /// <summary>The connection behind this facade.</summary>
    internal static readonly GameConnection Kit = new(new GameConnectionOptions
    {
        Name = TGame.Name.ToLowerInvariant(),
        Host = () => HOST,
        Port = () => PORT,
        ReadCmd = message => CmdMessage.GetCmd(message, false) ?? throw new FormatException("the message has no \"Cmd\""),
        LogConnectFailed = (_, _, e) => Log.Error(TGame.Name + " game connection failed: " + e),
        LogDropped = (e, _) => Log.Error(TGame.Name + " message dropped: " + e),
        LogNoticeFailed = (_, e) => Log.Error(TGame.Name + " connect handler failed: " + e),
    });

    /// <summary>The game server's host: the hall's one server host.</summary>
    public static string HOST => ClientConfig.APIServer;

    /// <summary>The game server's port, the game's own unless overridden at start.</summary>
    public static int PORT => TGame.Port;

    /// <summary>The current connection, or none before the first connect and after a close.</summary>
    public static ClientSocket? Client => Kit.Client;

    /// <summary>Connects on a new thread and returns at once; the result arrives as local command 0.</summary>
    public static void Open() => Kit.Open();

    /// <summary>Closes the current connection. Neither the connection nor the handlers are forgotten.</summary>
    public static void Stop() => Kit.Stop();

    /// <summary>Registers the handler of a command, replacing any earlier one; <paramref name="key"/> is the handler as its caller knows it.</summary>
    internal static void AddHandler(int cmd, Delegate key, Func<object?, bool> handler)
    {
        ArgumentNullException.ThrowIfNull(key);
        Kit.Add(cmd, key, handler);
    }

    /// <summary>Registers the handler of a command, replacing any earlier one.</summary>
    internal static void AddHandler(int cmd, Func<object?, bool> handler) => Kit.Add(cmd, handler, handler);

    /// <summary>Removes the handler of a command if there is one.</summary>
    public static void Sub(int cmd) => Kit.Sub(cmd);

    /// <summary>Removes the handler of a command only while it is the one registered under <paramref name="key"/>.</summary>
    internal static void SubHandler(int cmd, Delegate key) => Kit.Sub(cmd, key);

    /// <summary>Removes every handler.</summary>
    public static void Clear() => Kit.Clear();

    /// <summary>
    /// Hands <paramref name="obj"/> to the handler of <paramref name="cmd"/> and removes the handler when it
    /// returns true; a command without a handler is only logged.
    /// </summary>
    public static void HandleCmd(int cmd, object? obj) => Kit.HandleCmd(cmd, obj);

    /// <summary>Logs in to the game server.</summary>
    public static void EnterGame(string token) => Send(SlotUserCmd.EnterGame, token);

    /// <summary>Leaves the game server.</summary>
    public static void LeaveGame(string token) => Send(SlotUserCmd.LeaveGame, token);

    /// <summary>One spin in room <paramref name="level"/> with <paramref name="score"/> coins on each of <paramref name="line"/> lines.</summary>
    public static void GetGameData(string token, int level, int score, int line) =>
        Send(SlotUserCmd.GetGameData, token, ("Level", level), ("Score", score), ("Line", line));

    /// <summary>One double-up guess of the stake <paramref name="score"/>; <paramref name="size"/> 1 big, -1 small, 0 equal.</summary>
    public static void GetGamingData(string token, int score, int level, int size) =>
        Send(SlotUserCmd.GetGamingData, token, ("Score", score), ("Level", level), ("Size", size));

    /// <summary>One bonus-round game; <paramref name="score"/> is the total bet of the spin that won the round.</summary>
    public static void GetMarioData(string token, int level, int score) =>
        Send(SlotUserCmd.GetMarioData, token, ("Level", level), ("Score", score));

    /// <summary>The player's recent game records.</summary>
    public static void GetGameLog(string token) => Send(SlotUserCmd.GetGameLog, token);

    /// <summary>Sits down in room <paramref name="level"/>.</summary>
    public static void EnterSite(string token, int level) => Send(SlotUserCmd.EnterSite, token, ("Level", level));

    /// <summary>Leaves the room.</summary>
    public static void ExitSite(string token) => Send(SlotUserCmd.ExitSite, token);

    /// <summary>Builds the envelope (token first, then the request's keys in order) and sends it acknowledged and checksummed.</summary>
    private static void Send(int cmd, string token, params (string Key, int Value)[] keys)
    {
        if (Client is null)
            return;
        var data = new JObject { [CmdMessage.Token] = token };
        foreach (var (key, value) in keys)
            data[key] = value;
        Kit.Send(cmd, data);
    }
}
