using System.Collections.Concurrent;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Pasik;

/// <summary>
/// A Pasik game server for the tests: a packet peer on a free loopback port that keeps every message it
/// gets, answers the commands a test gives it, and can push raw texts and drop its connections.
/// </summary>
public sealed class PasikPeer : IDisposable
{
    private readonly PacketPeer _peer = new();

    public PasikPeer()
    {
        _peer.Unrouted += message => Received.Enqueue(message);
        _peer.Connected += connection =>
        {
            if (DropAtAccept) connection.Close();
        };
        _peer.Start();
    }

    public int Port => _peer.Port;

    /// <summary>Closes every connection as soon as it is taken in.</summary>
    public volatile bool DropAtAccept;

    /// <summary>Every message that had no answer set up, in arrival order.</summary>
    public ConcurrentQueue<PeerMessage> Received { get; } = new();

    public IReadOnlyList<PeerConnection> Connections => _peer.Connections;

    /// <summary>Answers <paramref name="cmd"/> with the given "Data" (the message is kept as well).</summary>
    public void Answer(int cmd, Func<PeerMessage, JObject> data) => _peer.On(cmd, message =>
    {
        Received.Enqueue(message);
        message.Reply(data(message));
    });

    /// <summary>Drops the connection as soon as <paramref name="cmd"/> arrives, without answering.</summary>
    public void DropOn(int cmd) => _peer.On(cmd, message =>
    {
        Received.Enqueue(message);
        message.From.Close();
    });

    /// <summary>Sends a text as it stands to every open connection.</summary>
    public void SendRaw(string text)
    {
        foreach (var connection in _peer.Connections)
            connection.SendText(text);
    }

    /// <summary>Sends an envelope message to every open connection.</summary>
    public void Broadcast(int cmd, JObject data) => _peer.Broadcast(cmd, data);

    /// <summary>Closes every connection from the server's side.</summary>
    public void DropAll()
    {
        foreach (var connection in _peer.Connections)
            connection.Close();
    }

    public void Dispose() => _peer.Dispose();
}
