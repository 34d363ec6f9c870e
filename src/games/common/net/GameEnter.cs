using System.Collections;
using Engine;

/// <summary>How a <see cref="GameEnter"/> ended.</summary>
public enum GameEnterResult
{
    Waiting,

    /// <summary>No connection: the connect failed or its result did not come in time; the connection has been stopped.</summary>
    ConnectFailed,

    /// <summary>The connection closed while the enter reply was awaited.</summary>
    Closed,

    /// <summary>The enter reply did not come in time; the connection has been stopped.</summary>
    TimedOut,

    /// <summary>The enter reply came (<see cref="GameEnter.Enter"/> holds it; whether it says success is the caller's to read).</summary>
    Replied,
}

/// <summary>
/// The way into a game server that the tiles and the scenes share: open the connection and wait for its
/// result, pause a moment, then send the enter request and wait for its reply (<see cref="GameRequest"/>).
/// A connect or an enter that runs out of time stops the connection, so that nothing is left connecting
/// or holding a silent connection. What the player is told is the caller's.
/// </summary>
public sealed class GameEnter
{
    private readonly GameConnection _connection;
    private readonly double _pause;

    public GameEnter(GameConnection connection, int enterCmd, float connectTimeOut = GameRequest.DefaultTimeOut,
        float enterTimeOut = GameRequest.DefaultTimeOut, double pauseAfterConnect = 0)
    {
        ArgumentNullException.ThrowIfNull(connection);
        _connection = connection;
        _pause = pauseAfterConnect;
        Connect = GameRequest.Connect(connection, connectTimeOut);
        Enter = new GameRequest(connection, enterCmd, enterTimeOut);
    }

    /// <summary>The wait for the connect result.</summary>
    public GameRequest Connect { get; }

    /// <summary>The enter request and its reply.</summary>
    public GameRequest Enter { get; }

    public GameEnterResult Result { get; private set; }

    /// <summary>The routine: connect, pause, enter with <paramref name="sendEnter"/>. Run it on the main thread.</summary>
    public IEnumerator Run(Action sendEnter)
    {
        ArgumentNullException.ThrowIfNull(sendEnter);
        Result = GameEnterResult.Waiting;
        yield return Connect.Open();
        if (_pause > 0) yield return Wait.Seconds(_pause);
        if (!Connect.Connected)
        {
            // nothing may be left connecting for a caller that has given up
            _connection.Stop();
            Result = GameEnterResult.ConnectFailed;
            yield break;
        }
        yield return Enter.Run(sendEnter);
        switch (Enter.Result)
        {
            case ReplyWaitResult.Closed:
                Result = GameEnterResult.Closed;
                break;
            case ReplyWaitResult.TimedOut:
                _connection.Stop();
                Result = GameEnterResult.TimedOut;
                break;
            default:
                Result = GameEnterResult.Replied;
                break;
        }
    }

    /// <summary>
    /// What the player is told when the enter got no reply: the text for how it ended, or null when the
    /// reply came (whether it says success is the caller's to read).
    /// </summary>
    public string? FailureText(string connectFailedText, string closedText, string timedOutText = GameRequest.NetworkErrorText) =>
        Result switch
        {
            GameEnterResult.ConnectFailed => connectFailedText,
            GameEnterResult.Closed => closedText,
            GameEnterResult.TimedOut => timedOutText,
            _ => null,
        };
}
