using System.Collections.Concurrent;
using System.Globalization;
using Brisk_IOCP;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Transport;

/// <summary>
/// The serving end of the packet transport for the local servers and the tests: accepts connections,
/// heartbeats, acknowledges and de-duplicates them through the transport, reads every payload as an
/// envelope message and routes it by its command number to the registered handler.
/// Handlers and the connect and disconnect events run one at a time under <see cref="SyncRoot"/>, on the
/// transport's threads; code that touches the same state from other threads locks <see cref="SyncRoot"/> too.
/// A payload is read before the gate is taken, and with <see cref="PeerLimits"/> the requests of a connection
/// beyond its rate are refused there, so that a flooding peer holds up no other.
/// </summary>
public sealed class PacketPeer : IDisposable
{
    private readonly ServerSocket _server;
    private readonly ConcurrentDictionary<ClientSocket, PeerConnection> _connections = new();
    private readonly ConcurrentDictionary<int, Action<PeerMessage>> _handlers = new();
    private volatile bool _started;

    // Connections refused for their address since the last line about it, and when that line was written.
    private int _refusedConnections;
    private long? _refusalLoggedAt;

    /// <summary>The answer's "Message" to a request beyond the connection's rate.</summary>
    public const string TooFastText = "请求太频繁，请稍后再试";

    /// <param name="port">the port to listen on; 0 picks a free one (read <see cref="Port"/> after <see cref="Start"/>)</param>
    /// <param name="ip">the address to listen on; loopback unless told otherwise, absent for every address</param>
    /// <param name="heartManager">the heartbeat manager of the accepted connections; <see cref="HeartManager.Default"/> when absent</param>
    /// <param name="limits">the requests a second of a connection and the connections of an address; none when absent</param>
    public PacketPeer(int port = 0, string? ip = "127.0.0.1", HeartManager? heartManager = null, PeerLimits? limits = null)
    {
        Limits = limits ?? PeerLimits.None;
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

    /// <summary>The requests a second of a connection and the connections of an address it grants (its unsent bytes are its heartbeat manager's).</summary>
    public PeerLimits Limits { get; }

    /// <summary>Milliseconds of the clock that the requests of a second are counted on; the heartbeat manager's unless set.</summary>
    public Func<long>? LimitClock { get; set; }

    private long LimitNow() => (LimitClock ?? HeartManager.Clock)();

    /// <summary>Where the peer's own lines go: unreadable messages, failing handlers, limits that acted.</summary>
    public Action<string> Log { get; set; } = Brisk_IOCP.TransportLog.Warning;

    /// <summary>Take the number from "Action" when a message has no "Cmd" (as the push and chat-room sockets do).</summary>
    public bool ReadAction { get; set; } = true;

    /// <summary>Raised when a connection is first seen, before its first message.</summary>
    public event Action<PeerConnection>? Connected;

    /// <summary>
    /// Raised when the transport reports a connection ended, or the peer cut it for flooding (not after
    /// <see cref="PeerConnection.Close"/> or <see cref="Stop"/>).
    /// </summary>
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
            if (Limits.ConnectionsPerAddress > 0 && TooManyFrom(socket.HostIP))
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

    /// <summary>
    /// Whether the address of a connection being taken in holds its limit of connections already; a refusal
    /// is logged at most once a second, with the number refused since the last line.
    /// </summary>
    private bool TooManyFrom(string? address)
    {
        var open = 0;
        foreach (var connection in _connections.Values)
        {
            if (connection.Socket.HostIP == address && connection.Connected) open++;
        }
        if (open < Limits.ConnectionsPerAddress) return false;
        _refusedConnections++;
        var now = LimitNow();
        if (_refusalLoggedAt is not { } logged || now - logged >= 1000)
        {
            _refusalLoggedAt = now;
            Log(string.Create(CultureInfo.InvariantCulture,
                $"connection limit: {_refusedConnections} connection(s) from {address ?? "?"} closed at once, {open} are open from there (at most {Limits.ConnectionsPerAddress})"));
            _refusedConnections = 0;
        }
        return true;
    }

    private void Receive(ClientSocket socket, byte[] payload)
    {
        // Taken in by its accept; the lookup under the gate covers a payload that came first.
        if (!_connections.TryGetValue(socket, out var connection))
        {
            connection = Track(socket);
            if (connection is null) return;
        }
        // Counted and read outside the gate: the receive path of one connection runs one payload at a time.
        var count = Limits.RequestsPerSecond > 0 ? connection.CountRequest(LimitNow(), Limits.RequestsPerSecond) : RequestCount.Admitted;
        if (count == RequestCount.Flooding)
        {
            Cut(socket, connection);
            return;
        }
        var text = CmdMessage.DecodeText(payload);
        JObject message;
        int cmd;
        try
        {
            message = CmdMessage.ParseText(text);
            cmd = CommandOf(message, ReadAction) ?? throw new FormatException("no command number");
        }
        catch (Exception ex)
        {
            if (count != RequestCount.Admitted) return;
            lock (SyncRoot)
            {
                Log("unreadable message on " + connection + ": " + ex.Message);
                Guard(() => Unreadable?.Invoke(connection, text), "unreadable handler");
            }
            return;
        }
        if (count != RequestCount.Admitted)
        {
            Refuse(connection, cmd, first: count == RequestCount.FirstRefused);
            return;
        }

        var received = new PeerMessage(connection, cmd, CmdMessage.GetData(message) ?? new JObject(), message);
        lock (SyncRoot)
        {
            // Closed by the server meanwhile: nothing more is handled for it.
            if (!_connections.ContainsKey(socket)) return;
            if (_handlers.TryGetValue(cmd, out var handler))
                Guard(() => handler(received), "handler of command " + cmd);
            else
                Guard(() => Unrouted?.Invoke(received), "unrouted handler");
        }
    }

    /// <summary>
    /// A request beyond its connection's rate: answered under its own number with "Status" 2 and
    /// <see cref="TooFastText"/> and not handled; the first refusal of each second is logged.
    /// </summary>
    private void Refuse(PeerConnection connection, int cmd, bool first)
    {
        if (first)
            Log(string.Create(CultureInfo.InvariantCulture,
                $"request limit: {connection} made more than {Limits.RequestsPerSecond} requests in one second; the rest of that second's are refused, from command {cmd} on"));
        connection.Send(cmd, new JObject { [CmdMessage.Status] = Refused, [CmdMessage.Message] = TooFastText });
    }

    /// <summary>
    /// A connection that made <see cref="PeerLimits.FloodFactor"/> times its rate in one second is closed, logged,
    /// and reported to the owner as ended, so that the server lets go of what it held for it.
    /// </summary>
    private void Cut(ClientSocket socket, PeerConnection connection)
    {
        lock (SyncRoot)
        {
            if (!_connections.TryRemove(socket, out _)) return;
            Log(string.Create(CultureInfo.InvariantCulture,
                $"request limit: {connection} made more than {(long)Limits.RequestsPerSecond * PeerLimits.FloodFactor} requests in one second and is cut"));
            socket.Close();
            Guard(() => Disconnected?.Invoke(connection), "disconnect handler");
        }
    }

    /// <summary>The "Status" of a refused request.</summary>
    private const int Refused = 2;

    /// <summary>
    /// The command number: "Cmd", or with <paramref name="readAction"/> "Action" when "Cmd" is absent; none when
    /// neither is there. It must be a whole number of 32 bits (a number, or a text of one); anything else fails.
    /// </summary>
    internal static int? CommandOf(JObject message, bool readAction)
    {
        var token = message[CmdMessage.Cmd];
        if ((token is null || token.Type == JTokenType.Null) && readAction) token = message[CmdMessage.Action];
        switch (token)
        {
            case null or { Type: JTokenType.Null }:
                return null;
            case JValue { Type: JTokenType.Integer, Value: long number } when number is >= int.MinValue and <= int.MaxValue:
                return (int)number;
            case JValue { Type: JTokenType.String, Value: string text }
                when int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed):
                return parsed;
            default:
                throw new FormatException("the command number is no whole number of 32 bits");
        }
    }

    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            // A faulty handler is logged; the connection stays open.
            Log(what + " failed: " + ex);
        }
    }
}
