using System.Globalization;
using Brisk_IOCP;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Pasik;

/// <summary>
/// The Pasik game's one connection to its game server, as a static facade: opens on a thread of its own,
/// routes every received message by its command number to the handler registered for it, tells the
/// connect result (command 0) and the end of the connection (command 2) the same way, and builds and sends
/// every request of the game. The lobby tile opens it; it lives across the jump into the game scene until
/// the player leaves.
/// </summary>
public static class NetManager
{
    /// <summary>Local command: the connect result (data: a boxed bool).</summary>
    public const int CMD_OPEN = GameConnection.CMD_OPEN;

    /// <summary>Local command: the connection closed (data: the closed <see cref="ClientSocket"/>).</summary>
    public const int CMD_CLOSE = GameConnection.CMD_CLOSE;

    /// <summary>Text logged for a message whose command has no handler, followed by the number.</summary>
    public const string NoHandlerText = GameConnection.NoHandlerText;

    // How much of an unreadable message goes into the log.
    private const int ShownTextLength = 300;

    /// <summary>
    /// The connection behind this facade. <see cref="Stop"/>, the close notice and the taking over of a new
    /// connection are serialised by one lock.
    /// </summary>
    internal static readonly GameConnection Kit = new(new GameConnectionOptions
    {
        Name = "Pasik",
        Host = () => HOST,
        Port = () => PORT,
        CloseUnderLock = true,
        // a new connection never leaves the one before it open (a refused or silent enter keeps it up)
        OpenStopsFirst = true,
        LogConnectFailed = (host, port, e) =>
            Log.Error("Pasik: connecting to " + host + ":" + port.ToString(CultureInfo.InvariantCulture) + " failed: " + e.Message),
        LogDropped = (e, text) =>
            Log.Error("Pasik: unreadable message dropped: " + e.Message + " | " + (text.Length <= ShownTextLength ? text : text[..ShownTextLength] + "…")),
        LogHandlerFailed = (cmd, e) => Log.Error("Pasik: the handler of command " + cmd.ToString(CultureInfo.InvariantCulture) + " failed: " + e),
    });

    /// <summary>The current connection: none until the first open succeeds, and again after a close notice.</summary>
    public static ClientSocket? Client => Kit.Client;

    /// <summary>The server host: the hall's server setting.</summary>
    public static string HOST => ClientConfig.APIServer;

    /// <summary>The game server's port (40001 unless the start-up overrides change it).</summary>
    public static int PORT => ClientConfig.PORT_Pasik;

    /// <summary>
    /// Closes a connection that is still up, then starts connecting on a new thread and returns at once; the
    /// result arrives as command 0.
    /// </summary>
    public static void Open() => Kit.Open();

    /// <summary>
    /// Closes the current connection, when there is one. <see cref="Client"/> stays set and the handlers stay
    /// registered; <see cref="IsConnected"/> is false from now on.
    /// </summary>
    public static void Stop() => Kit.Stop();

    /// <summary>True while there is a connection and it is connected.</summary>
    public static bool IsConnected() => Kit.IsConnected;

    /// <summary>Registers the handler of <paramref name="cmd"/>, replacing any earlier one.</summary>
    public static void Add(int cmd, OnData onData)
    {
        ArgumentNullException.ThrowIfNull(onData);
        Kit.Add(cmd, onData, data => onData(data!));
    }

    /// <summary>Removes the handler of <paramref name="cmd"/> when there is one.</summary>
    public static void Sub(int cmd) => Kit.Sub(cmd);

    /// <summary>Removes every handler.</summary>
    public static void Clear() => Kit.Clear();

    /// <summary>Whether a handler is registered for <paramref name="cmd"/>.</summary>
    internal static bool HasHandler(int cmd) => Kit.HasHandler(cmd);

    /// <summary>
    /// Calls the handler of <paramref name="cmd"/> with <paramref name="obj"/>; a handler that returns true is
    /// removed, unless another one was registered for the command while it ran. A command without a handler
    /// is logged. A handler that fails is logged and stays registered.
    /// </summary>
    public static void HandleCmd(int cmd, object obj) => Kit.HandleCmd(cmd, obj);

    /// <summary>
    /// The receive path, on the transport's receive thread: decodes the payload, parses it as one JSON object
    /// and dispatches it under its "Cmd" (0 when absent). A message that cannot be read is logged and dropped;
    /// the connection stays up.
    /// </summary>
    public static void Client_OnReceiveData(ClientSocket socket, byte[] data) => Kit.Receive(socket, data);

    /// <summary>
    /// The close notice of a connection. For the current one: command 2 with the connection, then the
    /// connection is closed and forgotten and every handler removed. A notice about a connection that is no
    /// longer current changes nothing.
    /// </summary>
    public static void Client_OnClose(ClientSocket clientSocket) => Kit.OnClose(clientSocket);

    /// <summary>10000: enter the game.</summary>
    public static void EnterGame(string token) =>
        Send(UserCmd.EnterGame, new JObject { [CmdMessage.Token] = token });

    /// <summary>10001: leave the game.</summary>
    public static void LeaveGame(string token) =>
        Send(UserCmd.LeaveGame, new JObject { [CmdMessage.Token] = token });

    /// <summary>10005: join a room level.</summary>
    public static void JoinRoom(int level, string token) =>
        Send(UserCmd.UserJoinRoom, new JObject { ["Level"] = level, [CmdMessage.Token] = token });

    /// <summary>10006: leave the room.</summary>
    public static void LeaveRoom(string token) =>
        Send(UserCmd.UserLeaveRoom, new JObject { [CmdMessage.Token] = token });

    /// <summary>10007: take a seat at a desk.</summary>
    public static void JoinDesk(string token) =>
        Send(UserCmd.UserJoinDesk, new JObject { [CmdMessage.Token] = token });

    /// <summary>10008: leave the desk.</summary>
    public static void LeaveDesk(string token) =>
        Send(UserCmd.UserLeaveDesk, new JObject { [CmdMessage.Token] = token });

    /// <summary>10010: one shot; the heading goes with one decimal, and "Code" is written before "Score".</summary>
    public static void Shoot(string token, float angle, int score, int code, int id) =>
        Send(UserCmd.UserShoot, new JObject
        {
            [CmdMessage.Token] = token,
            ["Angle"] = OneDecimal(angle),
            ["Code"] = code,
            ["Score"] = score,
            ["ID"] = id,
        });

    /// <summary>10011: the hit report of bullet <paramref name="code"/>; without a fish array "FishCode" is "".</summary>
    public static void UserFishHit(string token, int code, JToken? fishCode) =>
        Send(UserCmd.UserBulletHit, new JObject
        {
            [CmdMessage.Token] = token,
            ["Code"] = code,
            ["FishCode"] = fishCode ?? new JValue(""),
        });

    /// <summary>1900: put coins into the bank.</summary>
    public static void UserStorageCoins(long coinCount, JToken? token) =>
        Send(UserCmd.UserStorageCoins, new JObject { [CmdMessage.Token] = token, ["CoinCount"] = coinCount });

    /// <summary>1901: take coins out of the bank.</summary>
    public static void UserWithdrawalsCoins(long coinCount, JToken? token) =>
        Send(UserCmd.UserWithdrawalsCoins, new JObject { [CmdMessage.Token] = token, ["CoinCount"] = coinCount });

    /// <summary>1902: the bank panel's exchange.</summary>
    public static void UserTransformValue(int sourceType, int targetType, long value, JToken? token) =>
        Send(UserCmd.UserTransformValue, new JObject
        {
            [CmdMessage.Token] = token,
            ["SourceType"] = sourceType,
            ["TargetType"] = targetType,
            ["Value"] = value,
        });

    /// <summary>Forgets the connection and every handler (tests start each case from nothing).</summary>
    internal static void ResetForTests() => Kit.Reset();

    private static void Send(int cmd, JObject data) => Kit.Send(cmd, data);

    // The heading as the float shows it, rounded to one decimal, a half to the even digit.
    private static double OneDecimal(float angle)
    {
        if (!(Math.Abs(angle) < 1e9f)) return angle;
        return (double)Math.Round((decimal)angle, 1, MidpointRounding.ToEven);
    }
}
