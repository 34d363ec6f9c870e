using System.Collections;
using Engine;
using Game.Default;
using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Fenla;

/// <summary>How a <see cref="ReplyWait"/> ended.</summary>
public enum ReplyWaitResult
{
    Waiting,
    Replied,
    Closed,
    TimedOut,
}

/// <summary>
/// One request and its reply: registers a one-shot handler for the command (and, when asked, for the
/// close notice), sends, then polls once per frame on the main thread until the reply arrives, the
/// connection closes or the time-out runs out. The handlers only store what arrives.
/// </summary>
public sealed class ReplyWait
{
    /// <summary>The wait of a request that has no time-out of its own.</summary>
    public const float DefaultTimeOut = 15f;

    /// <summary>The lobby tile's enter: the connect notice, then the reply.</summary>
    public const float TileConnectTimeOut = 8f;
    public const float TileEnterTimeOut = 15f;

    /// <summary>One try of the reconnect loop: the connect notice, then the enter reply.</summary>
    public const float ReconnectConnectTimeOut = 5f;
    public const float ReconnectEnterTimeOut = 5f;

    /// <summary>The table's re-join after a reconnect: join room, then join desk.</summary>
    public const float RejoinTimeOut = 10f;

    private readonly OnData _onReply;
    private readonly OnData _onClose;
    private JObject? _reply;
    private volatile bool _closed;

    public ReplyWait(int cmd, float timeOut = DefaultTimeOut, bool watchClose = true)
    {
        if (!(timeOut > 0)) throw new ArgumentOutOfRangeException(nameof(timeOut), timeOut, "A wait needs a positive time-out.");
        Cmd = cmd;
        TimeOut = timeOut;
        WatchClose = watchClose;
        _onReply = data =>
        {
            if (data is JObject message) Volatile.Write(ref _reply, message);
            return true;
        };
        _onClose = _ =>
        {
            _closed = true;
            return true;
        };
    }

    public int Cmd { get; }

    public float TimeOut { get; }

    public bool WatchClose { get; }

    public ReplyWaitResult Result { get; private set; }

    /// <summary>The whole reply message; null until it arrived.</summary>
    public JObject? Reply => Volatile.Read(ref _reply);

    /// <summary>The reply has arrived and its "Status" is 1.</summary>
    public bool Succeeded => Result == ReplyWaitResult.Replied && FenlaReply.IsSuccess(Reply);

    /// <summary>The reply's "Message" (empty when there is none).</summary>
    public string Message => FenlaReply.MessageOf(Reply);

    /// <summary>The routine: register, send, poll each frame. Run it on the main thread.</summary>
    public IEnumerator Run(Action send)
    {
        ArgumentNullException.ThrowIfNull(send);
        Volatile.Write(ref _reply, null);
        _closed = false;
        Result = ReplyWaitResult.Waiting;
        if (WatchClose) NetManager.Add(NetManager.CMD_CLOSE, _onClose);
        NetManager.Add(Cmd, _onReply);
        send();
        var start = Time.Elapsed;
        while (true)
        {
            if (WatchClose && _closed)
            {
                Result = ReplyWaitResult.Closed;
                break;
            }
            if (Reply is not null)
            {
                Result = ReplyWaitResult.Replied;
                break;
            }
            if (Time.Elapsed - start >= TimeOut)
            {
                Result = ReplyWaitResult.TimedOut;
                break;
            }
            yield return null;
        }
        // Whatever did not fire stays no longer: a late reply then finds no handler.
        NetManager.Sub(Cmd, _onReply);
        if (WatchClose) NetManager.Sub(NetManager.CMD_CLOSE, _onClose);
    }
}

/// <summary>Reads the members of a Fenla reply that the client uses.</summary>
public static class FenlaReply
{
    /// <summary>The reply's "Data" object; null when it has none.</summary>
    public static JObject? DataOf(JObject? reply) => reply is null ? null : CmdMessage.GetData(reply);

    /// <summary>A reply whose "Data" holds the integer "Status" 1; a reply without either is a failure.</summary>
    public static bool IsSuccess(JObject? reply) => DataOf(reply) is { } data && CmdMessage.IsSuccess(data);

    /// <summary>The server's text for the player; empty when the reply has none.</summary>
    public static string MessageOf(JObject? reply) =>
        DataOf(reply)?[CmdMessage.Message] is JValue { Value: not null } text ? text.ToString() : "";

    /// <summary>
    /// A successful join-desk reply stores desk, seat and background in the game context and gives true.
    /// A failure, a reply whose three numbers are not all integers, or a seat outside 0 to 3 changes
    /// nothing and gives false (the last two with a log line).
    /// </summary>
    public static bool ApplyJoinDesk(JObject? reply) =>
        IsSuccess(reply) && JoinDeskReply.Take(DataOf(reply)!, FenlaTableContext.Instance, "Fenla");
}
