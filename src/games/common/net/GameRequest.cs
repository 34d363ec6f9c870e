using System.Collections;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

/// <summary>
/// One request and its reply, as every game waits for them: registers a one-shot handler for the command,
/// sends, then looks once per frame on the main thread until the reply arrives, the connection closes or
/// the time-out runs out, and ends as <see cref="ReplyWaitResult.Replied"/>, <see cref="ReplyWaitResult.Closed"/>
/// or <see cref="ReplyWaitResult.TimedOut"/>. The handler only stores what arrives. The close is watched
/// through the connection, not through the close notice's handler, so whoever handles notice 2 still gets it.
/// A wait whose request has no time-out of its own takes <see cref="DefaultTimeOut"/>. A reply that refuses the
/// login token means the login is lost (<see cref="LostLogin"/>): the player is taken back to sign in.
/// </summary>
public class GameRequest
{
    /// <summary>The wait of a request that has no time-out of its own.</summary>
    public const float DefaultTimeOut = 15f;

    /// <summary>Shown when a request that has no failure text of its own got no reply.</summary>
    public const string NetworkErrorText = "网络错误,请重试";

    private readonly GameConnection _connection;
    private readonly bool _watchClose;
    private readonly Func<object?, bool> _onReply;
    private object? _received;

    public GameRequest(GameConnection connection, int cmd, float timeOut = DefaultTimeOut)
        : this(connection, cmd, timeOut, watchClose: true)
    {
    }

    private GameRequest(GameConnection connection, int cmd, float timeOut, bool watchClose)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (!(timeOut > 0)) throw new ArgumentOutOfRangeException(nameof(timeOut), timeOut, "A wait needs a positive time-out.");
        _connection = connection;
        _watchClose = watchClose;
        Cmd = cmd;
        TimeOut = timeOut;
        _onReply = data =>
        {
            if (data is not null) Volatile.Write(ref _received, data);
            return true;
        };
    }

    /// <summary>
    /// The wait for a connect result: <see cref="Open"/> opens the connection and waits for notice 0 (a close
    /// of an earlier connection does not end it).
    /// </summary>
    public static GameRequest Connect(GameConnection connection, float timeOut = DefaultTimeOut) =>
        new(connection, GameConnection.CMD_OPEN, timeOut, watchClose: false);

    public int Cmd { get; }

    /// <summary>
    /// On every frame after the first the time is looked at before the reply, and only a wait of more than
    /// the time-out ends it: a reply first seen after the time-out counts as none.
    /// </summary>
    public bool TimeFirst { get; init; }

    public float TimeOut { get; }

    /// <summary>
    /// A request sent while the connection is down (none is current and none is being made: the transport closed
    /// it, or it could not be opened) ends as <see cref="ReplyWaitResult.Closed"/> at once instead of waiting out
    /// its time: it goes nowhere, so its reply cannot come.
    /// </summary>
    public bool ClosedWithoutConnection { get; init; }

    public ReplyWaitResult Result { get; private set; }

    /// <summary>The wait has ended.</summary>
    public bool IsDone => Result != ReplyWaitResult.Waiting;

    /// <summary>How long the wait took, in seconds of game time (up to now while it runs).</summary>
    public double Waited { get; private set; }

    /// <summary>What the handler received; none until it arrived.</summary>
    public object? Received => Volatile.Read(ref _received);

    /// <summary>The whole reply message; none until it arrived.</summary>
    public JObject? Reply => Received as JObject;

    /// <summary>The reply's "Data" object; none when there is no reply or it has none.</summary>
    public JObject? Data => Reply is { } reply ? CmdMessage.GetData(reply) : null;

    /// <summary>The reply has arrived and its "Data" holds the integer "Status" 1.</summary>
    public bool Succeeded => Result == ReplyWaitResult.Replied && Data is { } data && CmdMessage.IsSuccess(data);

    /// <summary>The reply's "Message" (empty when there is none).</summary>
    public string Message => Data?[CmdMessage.Message] is JValue { Value: not null } text ? text.ToString() : "";

    /// <summary>The reply's "Message" when a reply came, else <see cref="NetworkErrorText"/>.</summary>
    public string FailureText => Result == ReplyWaitResult.Replied ? Message : NetworkErrorText;

    /// <summary>A connect wait ended with the connection up.</summary>
    public bool Connected => Result == ReplyWaitResult.Replied && Received is true;

    /// <summary>The connect wait's routine: opens the connection and waits for its result.</summary>
    public IEnumerator Open() => Run(_connection.Open);

    /// <summary>The routine: register, send, look each frame. Run it on the main thread.</summary>
    public IEnumerator Run(Action send)
    {
        ArgumentNullException.ThrowIfNull(send);
        Volatile.Write(ref _received, null);
        Result = ReplyWaitResult.Waiting;
        Waited = 0;
        var closes = _connection.CloseCount;
        _connection.Add(Cmd, _onReply);
        var start = Time.Elapsed;
        try
        {
            var down = ClosedWithoutConnection && _connection.IsDown;
            send();
            for (var first = true; ; first = false)
            {
                Waited = Time.Elapsed - start;
                if (TimeFirst && !first && Waited > TimeOut)
                {
                    Result = ReplyWaitResult.TimedOut;
                    break;
                }
                if (Received is not null)
                {
                    Result = ReplyWaitResult.Replied;
                    break;
                }
                if (_watchClose && (down || _connection.CloseCount != closes))
                {
                    Result = ReplyWaitResult.Closed;
                    break;
                }
                if (!TimeFirst && Waited >= TimeOut)
                {
                    Result = ReplyWaitResult.TimedOut;
                    break;
                }
                yield return null;
            }
        }
        finally
        {
            // Whatever did not fire stays no longer: a late reply then finds no handler.
            _connection.Sub(Cmd, _onReply);
        }
        if (Result == ReplyWaitResult.Replied && !Succeeded && LostLogin.IsTokenRefusal(Message)) LostLogin.Report(Message);
    }
}
