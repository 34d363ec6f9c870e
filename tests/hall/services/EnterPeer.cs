using System.Collections.Concurrent;
using Brisk_IOCP;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Hall.Services;

/// <summary>
/// A game server that only knows the enter request: it answers 10000 with the next status of its
/// script (or stays silent once the script is used up), and can drop every connection.
/// </summary>
internal sealed class EnterPeer : IDisposable
{
    private readonly ServerSocket _server;
    private readonly HeartManager _hearts = new(60000, 1000, 3000, true);
    private readonly ConcurrentQueue<int?> _statuses;
    private readonly ConcurrentDictionary<ClientSocket, byte> _connections = new();

    public EnterPeer(params int?[] statuses)
    {
        _statuses = new ConcurrentQueue<int?>(statuses);
        _server = new ServerSocket("127.0.0.1", 0, 60000, 1000, 3000) { ClientHeartManager = _hearts };
        _server.OnAccept += c => { Track(c); Interlocked.Increment(ref _accepted); };
        _server.OnReceiveData += OnData;
        _server.OnClose += c => _connections.TryRemove(c, out _);
        _server.Start();
    }

    private int _accepted;
    private volatile bool _disposed;
    private int _enters;

    public int Port => _server.Port;
    public int Accepted => Volatile.Read(ref _accepted);
    public int Enters => Volatile.Read(ref _enters);
    /// <summary>Connections the server holds open.</summary>
    public int Open => _connections.Count;
    public ConcurrentQueue<string> Tokens { get; } = new();

    /// <summary>Answers sent as they stand, before the statuses are used.</summary>
    public ConcurrentQueue<string> RawReplies { get; } = new();

    /// <summary>Further members of every answer's "Data", next to "Status".</summary>
    public JObject? ReplyData { get; set; }

    /// <summary>Sends a message to every connection.</summary>
    public void Broadcast(string text)
    {
        foreach (var c in _connections.Keys)
            c.Send(text, true, true);
    }

    public void DropAll()
    {
        foreach (var c in _connections.Keys)
        {
            _connections.TryRemove(c, out _);
            c.Close();
        }
    }

    // A connection's first message can arrive before its accept event, so both register it.
    private void Track(ClientSocket socket)
    {
        _connections.TryAdd(socket, 0);
        if (_disposed && _connections.TryRemove(socket, out _))
            socket.Close();
    }

    private void OnData(ClientSocket socket, byte[] data)
    {
        Track(socket);
        var message = CmdMessage.Parse(data);
        if (message.Value<int?>(CmdMessage.Cmd) != 10000)
            return;
        Tokens.Enqueue(message[CmdMessage.Data]?[CmdMessage.Token]?.ToString() ?? "");
        Interlocked.Increment(ref _enters);
        if (RawReplies.TryDequeue(out var raw))
        {
            socket.Send(raw, true, true);
            return;
        }
        if (!_statuses.TryDequeue(out var status) || status is null)
            return;
        var answer = new JObject { [CmdMessage.Status] = status.Value };
        if (ReplyData is { } extra)
            answer.Merge(extra);
        var reply = CmdMessage.Create(10000, answer);
        CmdMessage.Send(socket, reply);
    }

    public void Dispose()
    {
        _disposed = true;
        _server.Stop();
        DropAll();
        _hearts.StopHeart();
    }
}
