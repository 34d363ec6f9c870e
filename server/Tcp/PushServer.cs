using System.Globalization;
using Hall.Server.Accounts;
using Hall.Server.Hosting;
using Hall.Server.Notices;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Tcp;

/// <summary>
/// The hall's push server: clients enter with their token (command 10000) and then receive marquee
/// notices (command 90002) - the stored notices in turn on a timer, and any notice on demand.
/// </summary>
public sealed class PushServer : IRunningService
{
    public const int NoticeCmd = 90002;
    public const string SystemCode = "System";

    private readonly MessageServer _server;
    private readonly NoticeBoard _notices;
    private readonly Action<string> _log;
    private ITimer? _timer;

    private PushServer(MessageServer server, NoticeBoard notices, Action<string> log)
    {
        _server = server;
        _notices = notices;
        _log = log;
    }

    public int Port => _server.Port;

    /// <summary>Connections that have entered and receive notices.</summary>
    public int EnteredCount => _server.Peers.Count(p => p.Account is not null);

    /// <summary>Raised after a connection entered (on the transport's thread).</summary>
    public event Action<MessagePeer>? Entered;

    /// <summary>Binds the port and, with a positive interval, starts the notice timer on the given clock.</summary>
    public static PushServer Start(int port, AccountStore accounts, NoticeBoard notices, TimeProvider clock, TimeSpan interval, Action<string> log,
        PeerLimits? limits = null)
    {
        var server = new MessageServer(ServicePorts.Push, log, limits: limits, clock: clock);
        var push = new PushServer(server, notices, log);
        EnterCommand.Register(server, accounts, peer => push.Entered?.Invoke(peer));
        server.Start(port);
        if (interval > TimeSpan.Zero)
        {
            push._timer = clock.CreateTimer(_ => push.OnTimer(), null, interval, interval);
        }
        return push;
    }

    /// <summary>
    /// Sends a notice to every entered connection: "PlayCount" and "UserId" as integer texts, "GameCode"
    /// and "Text" as texts. Returns how many connections it went to.
    /// </summary>
    public int Notify(string text, string gameCode = SystemCode, int playCount = 1, int userId = 0)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(gameCode);
        var data = new JObject
        {
            ["PlayCount"] = playCount.ToString(CultureInfo.InvariantCulture),
            ["GameCode"] = gameCode,
            ["UserId"] = userId.ToString(CultureInfo.InvariantCulture),
            ["Text"] = text,
        };
        return _server.Broadcast(NoticeCmd, data, peer => peer.Account is not null);
    }

    private void OnTimer()
    {
        try
        {
            if (_notices.NextForTimer() is { } text)
            {
                Notify(text);
            }
        }
        catch (Exception e)
        {
            _log($"[{ServicePorts.Push}] timed notice failed: {e.Message}");
        }
    }

    public async ValueTask DisposeAsync()
    {
        Interlocked.Exchange(ref _timer, null)?.Dispose();
        await _server.DisposeAsync();
    }
}
