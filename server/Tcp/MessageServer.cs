using System.Collections.Concurrent;
using Brisk_IOCP;
using Game.Default;
using Hall.Server.Hosting;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Tcp;

/// <summary>
/// A TCP server on 127.0.0.1 that speaks the message envelope over the packet transport's listening
/// socket: every data packet is one JSON object whose "Cmd" (or "Action", where allowed) picks the
/// handler. Handlers run on the connection's receive thread; a message that cannot be read or has no
/// handler is logged and dropped, and a failing handler is logged, so no peer can stop the server.
/// </summary>
public sealed class MessageServer : IRunningService
{
    private readonly string _name;
    private readonly Action<string> _log;
    private readonly bool _allowAction;
    private readonly ConcurrentDictionary<int, Action<MessagePeer, JObject>> _handlers = new();
    private readonly ConcurrentDictionary<ClientSocket, MessagePeer> _peers = new();
    private readonly HeartManager _heart = new(10000, 5000, 3000);
    private ServerSocket? _listener;
    private int _port;

    /// <param name="name">The port name, for the log.</param>
    /// <param name="allowAction">Take the number from "Action" when "Cmd" is absent.</param>
    public MessageServer(string name, Action<string> log, bool allowAction = false)
    {
        _name = name;
        _log = log;
        _allowAction = allowAction;
    }

    /// <summary>The bound port (the real one when port 0 was asked for).</summary>
    public int Port => _port;

    /// <summary>The connections that are open now.</summary>
    public IReadOnlyList<MessagePeer> Peers => [.. _peers.Values];

    /// <summary>Raised on the transport's thread when a connection ended, by either side.</summary>
    public event Action<MessagePeer>? Closed;

    /// <summary>Sets the handler of a command number, replacing an earlier one.</summary>
    public void On(int cmd, Action<MessagePeer, JObject> handler) => _handlers[cmd] = handler;

    /// <summary>Binds the port (0 picks a free one) and starts accepting.</summary>
    /// <exception cref="System.Net.Sockets.SocketException">The port cannot be bound.</exception>
    public void Start(int port)
    {
        var listener = new ServerSocket("127.0.0.1", port, 10000, 5000, 3000) { ClientHeartManager = _heart };
        listener.OnAccept += socket => PeerOf(socket);
        listener.OnReceiveData += Received;
        listener.OnClose += socket =>
        {
            if (_peers.TryRemove(socket, out var peer))
            {
                RaiseClosed(peer);
            }
        };
        listener.Start();
        _heart.StartHeart();
        _port = listener.Port;
        _listener = listener;
    }

    /// <summary>Sends a message to every open connection that <paramref name="to"/> accepts; returns how many got it.</summary>
    public int Broadcast(int cmd, JObject data, Func<MessagePeer, bool> to)
    {
        var sent = 0;
        foreach (var peer in _peers.Values)
        {
            if (peer.Socket.Connected && to(peer))
            {
                peer.Send(cmd, (JObject)data.DeepClone());
                sent++;
            }
        }
        return sent;
    }

    // The accept event comes before the connection's first packet; the receive path still makes the
    // peer on first sight, should one ever arrive without it.
    private MessagePeer PeerOf(ClientSocket socket) => _peers.GetOrAdd(socket, s => new MessagePeer(s));

    private void Received(ClientSocket socket, byte[] payload)
    {
        var peer = PeerOf(socket);
        JObject message;
        int? cmd;
        try
        {
            message = CmdMessage.Parse(payload);
            cmd = CmdMessage.GetCmd(message, _allowAction);
        }
        catch (Exception e)
        {
            _log($"[{_name}] unreadable message from {socket.HostIP}: {e.Message}");
            return;
        }
        if (cmd is not { } number || !_handlers.TryGetValue(number, out var handler))
        {
            _log($"[{_name}] no handler for command {cmd?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "(none)"}");
            return;
        }
        try
        {
            handler(peer, message);
        }
        catch (Exception e)
        {
            _log($"[{_name}] command {number} failed: {e}");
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
        Interlocked.Exchange(ref _listener, null)?.Stop();
        _heart.StopHeart();
        foreach (var socket in _peers.Keys)
        {
            if (_peers.TryRemove(socket, out var peer))
            {
                peer.Close();
                RaiseClosed(peer);
            }
        }
        return ValueTask.CompletedTask;
    }
}
