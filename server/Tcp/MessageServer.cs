using System.Globalization;
using Brisk_IOCP;
using Hall.Server.Hosting;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Tcp;

/// <summary>
/// A TCP server on 127.0.0.1 that speaks the message envelope through the transport's packet peer:
/// every data packet is one JSON object whose "Cmd" (or "Action", where allowed) picks the handler.
/// Handlers run one at a time on the transport's threads; a message that cannot be read or has no
/// handler is logged and dropped, and a failing handler is logged, so no peer can stop the server.
/// Its peers get what its <see cref="PeerLimits"/> grant them, and no sender writes to a peer itself: the
/// transport's pool does, so a handler or timer that holds a lock is never held up by a peer that reads slowly.
/// </summary>
public sealed class MessageServer : IRunningService
{
    private readonly string _name;
    private readonly Action<string> _log;
    private readonly bool _allowAction;
    private readonly Dictionary<int, Action<MessagePeer, JObject>> _handlers = [];
    private readonly HeartManager _heart = new(10000, 5000, 3000);
    private readonly PeerLimits _limits;
    private readonly TimeProvider _clock;
    private PacketPeer? _peer;

    /// <param name="name">The port name, for the log.</param>
    /// <param name="allowAction">Take the number from "Action" when "Cmd" is absent.</param>
    /// <param name="limits">What each peer is granted; <see cref="PeerLimits.Default"/> when absent.</param>
    /// <param name="clock">The clock the requests of a second are counted on (the game's own); the system's when absent.</param>
    public MessageServer(string name, Action<string> log, bool allowAction = false, PeerLimits? limits = null, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        _name = name;
        _log = log;
        _allowAction = allowAction;
        _limits = limits ?? PeerLimits.Default;
        _heart.WritesOffSender = true;
        if (_limits.MaxUnsentBytes > 0)
        {
            _heart.MaxUnsentBytes = _limits.MaxUnsentBytes;
        }
        _heart.Warn = line => _log($"[{_name}] unsent limit: {line}");
    }

    /// <summary>What each peer is granted.</summary>
    public PeerLimits Limits => _limits;

    /// <summary>The bound port (the real one when port 0 was asked for).</summary>
    public int Port { get; private set; }

    /// <summary>The connections that are open now.</summary>
    public IReadOnlyList<MessagePeer> Peers =>
        _peer is { } peer ? [.. peer.Connections.Select(PeerOf)] : [];

    /// <summary>Raised on the transport's thread when a connection ended from the client's side or went silent.</summary>
    public event Action<MessagePeer>? Closed;

    /// <summary>Sets the handler of a command number, replacing an earlier one. Set them all before <see cref="Start"/>.</summary>
    public void On(int cmd, Action<MessagePeer, JObject> handler)
    {
        if (_peer is not null)
        {
            throw new InvalidOperationException("handlers are set before the server starts");
        }
        _handlers[cmd] = handler;
    }

    /// <summary>Binds the port (0 picks a free one) and starts accepting.</summary>
    /// <exception cref="System.Net.Sockets.SocketException">The port cannot be bound.</exception>
    public void Start(int port)
    {
        var peer = new PacketPeer(port, "127.0.0.1", _heart, _limits)
        {
            LimitClock = () => _clock.GetUtcNow().ToUnixTimeMilliseconds(),
            ReadAction = _allowAction,
            Log = line => _log($"[{_name}] {line}"),
        };
        peer.Connected += connection => PeerOf(connection);
        peer.Disconnected += connection => RaiseClosed(PeerOf(connection));
        peer.Unrouted += message => _log($"[{_name}] no handler for command {message.Cmd.ToString(CultureInfo.InvariantCulture)}");
        foreach (var (cmd, handler) in _handlers)
        {
            peer.On(cmd, message => Run(cmd, handler, message));
        }
        peer.Start();
        _heart.StartHeart();
        Port = peer.Port;
        _peer = peer;
    }

    /// <summary>Sends a message to every open connection that <paramref name="to"/> accepts; returns how many got it.</summary>
    public int Broadcast(int cmd, JObject data, Func<MessagePeer, bool> to) =>
        _peer?.Broadcast(cmd, data, connection => to(PeerOf(connection))) ?? 0;

    // The connect event of the packet peer makes the peer before the first message; the fallback covers a
    // connection looked at from another thread in between.
    private static MessagePeer PeerOf(PeerConnection connection)
    {
        if (connection.State is MessagePeer known)
        {
            return known;
        }
        lock (connection)
        {
            return connection.State as MessagePeer ?? (MessagePeer)(connection.State = new MessagePeer(connection));
        }
    }

    private void Run(int cmd, Action<MessagePeer, JObject> handler, PeerMessage message)
    {
        try
        {
            handler(PeerOf(message.From), message.Message);
        }
        catch (Exception e)
        {
            _log($"[{_name}] command {cmd.ToString(CultureInfo.InvariantCulture)} failed: {e}");
        }
    }

    private void RaiseClosed(MessagePeer peer)
    {
        try
        {
            Closed?.Invoke(peer);
        }
        catch (Exception e)
        {
            _log($"[{_name}] close handler failed: {e}");
        }
    }

    /// <summary>Stops accepting and closes every connection.</summary>
    public ValueTask DisposeAsync()
    {
        Interlocked.Exchange(ref _peer, null)?.Stop();
        _heart.StopHeart();
        return ValueTask.CompletedTask;
    }
}
