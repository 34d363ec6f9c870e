using Brisk_IOCP;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

/// <summary>
/// Where one game's connection differs from the others: its server, the order of stopping and forgetting,
/// the lock around closing, how a command number is read, where notices and messages go, and its log lines.
/// Each game's network manager fills one from its own rules.
/// </summary>
public sealed class GameConnectionOptions
{
    /// <summary>Names the connect thread ("Fenla" gives "Fenla connect").</summary>
    public required string Name { get; init; }

    /// <summary>The server host, read at each <see cref="GameConnection.Open"/>.</summary>
    public required Func<string> Host { get; init; }

    /// <summary>The server port, read at each <see cref="GameConnection.Open"/>.</summary>
    public required Func<int> Port { get; init; }

    /// <summary><see cref="GameConnection.Open"/> stops the current connection first.</summary>
    public bool OpenStopsFirst { get; init; }

    /// <summary>
    /// <see cref="GameConnection.Stop"/> forgets the connection it closed; otherwise the closed connection stays
    /// current (not connected) until the next open replaces it.
    /// </summary>
    public bool StopForgetsClient { get; init; }

    /// <summary>
    /// Stopping and the transport's close hold one lock: whichever comes second finds nothing to do, and the
    /// close notice runs while the lock is held (its handlers must only set flags).
    /// </summary>
    public bool CloseUnderLock { get; init; }

    /// <summary>The closed connection is no longer current while the close notice runs; otherwise it still is.</summary>
    public bool ForgetBeforeCloseNotice { get; init; }

    /// <summary>
    /// A handler runs while the handler map's lock is held (the lock is re-entrant, so it may register
    /// handlers itself); otherwise it runs after the lookup, outside the lock.
    /// </summary>
    public bool HandlerRunsUnderLock { get; init; }

    /// <summary>The command number of a parsed message; throwing drops the message. Default: "Cmd", 0 when absent.</summary>
    public Func<JObject, int> ReadCmd { get; init; } = message => ValueConvertExtend.GetJsonValue(message, CmdMessage.Cmd, 0);

    /// <summary>
    /// Where the connect result goes instead of the local notice <see cref="GameConnection.CMD_OPEN"/>: the
    /// connection (none when the attempt failed) and the number of its attempt.
    /// </summary>
    public Action<ClientSocket?, int>? OnOpenResult { get; init; }

    /// <summary>
    /// Where the close of the current connection goes instead of the local notice
    /// <see cref="GameConnection.CMD_CLOSE"/>; the handlers are then left registered.
    /// </summary>
    public Action<ClientSocket>? OnClosed { get; init; }

    /// <summary>Where each parsed message goes instead of the handler map, on the receiving thread.</summary>
    public Action<int, JObject>? OnMessage { get; init; }

    /// <summary>A connect attempt failed: host, port and the error.</summary>
    public required Action<string, int, Exception> LogConnectFailed { get; init; }

    /// <summary>A received message was dropped: the error and the text as far as it was decoded.</summary>
    public required Action<Exception, string> LogDropped { get; init; }

    /// <summary>
    /// A handler failed: the command and the error. When set, the failure is caught where the handler is
    /// called and the handler stays registered; when not set, a received message whose handler fails is
    /// dropped (<see cref="LogDropped"/>) and a local notice whose handler fails is logged by <see cref="LogNoticeFailed"/>.
    /// </summary>
    public Action<int, Exception>? LogHandlerFailed { get; init; }

    /// <summary>The handler of a local notice failed (used when <see cref="LogHandlerFailed"/> is not set).</summary>
    public Action<int, Exception>? LogNoticeFailed { get; init; }

    /// <summary>A message for a command without a handler. Default: "没有找到对应的指令响应:" and the number, as information.</summary>
    public Action<int> LogNoHandler { get; init; } = cmd => Log.Info(GameConnection.NoHandlerText + cmd.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A connect attempt that a later open or stop overtook was let go: host and port.</summary>
    public Action<string, int>? LogOvertaken { get; init; }

    /// <summary>Closing a connection failed.</summary>
    public Action<Exception>? LogCloseFailed { get; init; }
}
