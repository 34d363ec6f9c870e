using System.Collections.Concurrent;
using Brisk_IOCP;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Transport;

/// <summary>
/// The serving end of the packet transport for the local servers and the tests: accepts connections,
/// heartbeats, acknowledges and de-duplicates them through the transport, reads every payload as an
/// envelope message and routes it by its command number to the registered handler.
/// Handlers and the connect and disconnect events run one at a time under <see cref="SyncRoot"/>, on the
/// transport's threads; code that touches the same state from other threads locks <see cref="SyncRoot"/> too.
/// </summary>
public sealed class PacketPeer : IDisposable
{
    private readonly ServerSocket _server;
    private readonly ConcurrentDictionary<ClientSocket, PeerConnection> _connections = new();
    private readonly ConcurrentDictionary<int, Action<PeerMessage>> _handlers = new();
    private volatile bool _started;

    /// <param name="port">the port to listen on; 0 picks a free one (read <see cref="Port"/> after <see cref="Start"/>)</param>
    /// <param name="ip">the address to listen on; loopback unless told otherwise, absent for every address</param>
    /// <param name="heartManager">the heartbeat manager of the accepted connections; <see cref="HeartManager.Default"/> when absent</param>
    public PacketPeer(int port = 0, string? ip = "127.0.0.1", HeartManager? heartManager = null)
    {
        HeartManager = heartManager ?? HeartManager.Default;
        _server = new ServerSocket(ip, port, HeartManager.TimeOut, HeartManager.TimeHeart, HeartManager.TimeResend)
        {
            ClientHeartManager = heartManager,
        };
        _server.OnAccept += socket => Track(socket);
        _server.OnReceiveData += Receive;
        _server.OnClose += Closed;
    }

    /// <summary>The gate under which handlers and events run.</summary>
    public object SyncRoot { get; } = new();

    /// <summary>The listening port (the one picked when 0 was asked for).</summary>
    public int Port => _server.Port;

    public string? IP => _server.IP;

    /// <summary>The heartbeat manager that watches the accepted connections.</summary>
    public HeartManager HeartManager { get; }

    /// <summary>Take the number from "Action" when a message has no "Cmd" (as the push and chat-room sockets do).</summary>
    public bool ReadAction { get; set; } = true;

    /// <summary>Raised when a connection is first seen, before its first message.</summary>
    public event Action<PeerConnection>? Connected;

    /// <summary>Raised when the transport reports a connection ended (not after <see cref="PeerConnection.Close"/> or <see cref="Stop"/>).</summary>
    public event Action<PeerConnection>? Disconnected;

    /// <summary>Raised for a message whose command number has no handler.</summary>
    public event Action<PeerMessage>? Unrouted;

    /// <summary>Raised for a payload that is no envelope message (not JSON, or without a command number).</summary>
    public event Action<PeerConnection, string>? Unreadable;

    /// <summary>The open connections, in no particular order.</summary>
    public IReadOnlyList<PeerConnection> Connections => _connections.Values.Where(c => c.Connected).ToList();

    /// <summary>Number of connections the peer still holds (those it closed or saw end are gone).</summary>
    public int HeldConnections => _connections.Count;

    /// <summary>Sets the handler of a command number, replacing any earlier one.</summary>
    public void On(int cmd, Action<PeerMessage> handler) => _handlers[cmd] = handler;

    /// <summary>Removes the handler of a command number.</summary>
    public void Off(int cmd) => _handlers.TryRemove(cmd, out _);

    public void Start()
    {
        if (_started) return;
        _started = true;
        try
        {
            _server.Start();
        }
        catch
        {
            _started = false;
            throw;
        }
    }

    /// <summary>Stops listening and closes every connection without disconnect events.</summary>
    public void Stop()
    {
        if (!_started) return;
        _started = false;
        _server.Stop();
        // Under the gate, so that a connection taken in at this moment is either closed here or refused.
        lock (SyncRoot)
        {
            foreach (var connection in _connections.Values) connection.Close();
            _connections.Clear();
        }
    }

    public void Dispose() => Stop();

    /// <summary>Sends an envelope message to one connection; false when it is gone.</summary>
    public bool Send(PeerConnection to, int cmd, JObject? data = null) => to.Send(cmd, data);

    /// <summary>Sends an envelope message to every open connection (that <paramref name="where"/> admits); the count reached.</summary>
    public int Broadcast(int cmd, JObject? data = null, Func<PeerConnection, bool>? where = null)
    {
        var text = CmdMessage.ToText(CmdMessage.Create(cmd, data));
        var sent = 0;
        foreach (var connection in _connections.Values)
        {
            if (where is not null && !where(connection)) continue;
            if (connection.SendText(text)) sent++;
        }
        return sent;
    }

    private PeerConnection? Track(ClientSocket socket)
    {
        lock (SyncRoot)
        {
            if (_connections.TryGetValue(socket, out var known)) return known;
            // Ended before it was seen: nothing to announce.
            if (socket.BindSocket is null) return null;
            // Accepted while the peer stopped: not kept, so not left open either.
            if (!_started)
            {
                socket.Close();
                return null;
            }
            var connection = new PeerConnection(socket, c => _connections.TryRemove(c.Socket, out _));
            _connections[socket] = connection;
            Guard(() => Connected?.Invoke(connection), "connect handler");
            return connection;
        }
    }

    private void Closed(ClientSocket socket)
    {
        lock (SyncRoot)
        {
            if (!_connections.TryRemove(socket, out var connection)) return;
            Guard(() => Disconnected?.Invoke(connection), "disconnect handler");
        }
    }

    private void Receive(ClientSocket socket, byte[] payload)
    {
        lock (SyncRoot)
        {
            var connection = Track(socket);
            if (connection is null) return;
            var text = CmdMessage.DecodeText(payload);
            JObject message;
            int cmd;
            try
            {
                message = CmdMessage.ParseText(text);
                cmd = CmdMessage.GetCmd(message, ReadAction) ?? throw new FormatException("no command number");
            }
            catch (Exception ex)
            {
                Log.Warning("PacketPeer: unreadable message on " + connection + ": " + ex.Message);
                Guard(() => Unreadable?.Invoke(connection, text), "unreadable handler");
                return;
            }

            var received = new PeerMessage(connection, cmd, CmdMessage.GetData(message) ?? new JObject(), message);
            if (_handlers.TryGetValue(cmd, out var handler))
                Guard(() => handler(received), "handler of command " + cmd);
            else
                Guard(() => Unrouted?.Invoke(received), "unrouted handler");
        }
    }

    private static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            // A faulty handler is logged; the connection stays open.
            Log.Error("PacketPeer " + what + " failed: " + ex);
        }
    }
}
