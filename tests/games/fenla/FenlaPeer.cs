using System.Collections.Concurrent;
using Game.Default;
using Hall.Server.Transport;

namespace Tests.Games.Fenla;

/// <summary>A Fenla game server stand-in on a free port, which the hall's Fenla port points to while it runs.</summary>
internal sealed class FenlaPeer : IDisposable
{
    public FenlaPeer()
    {
        Peer = new PacketPeer();
        Peer.Connected += c => Connections.Enqueue(c);
        Peer.Disconnected += c => Disconnections.Enqueue(c);
        Peer.Unrouted += m => Received.Enqueue(m);
        Peer.Start();
        ServerOverrides.SetPort("fenla", Peer.Port);
    }

    public PacketPeer Peer { get; }

    /// <summary>Connections in the order they were seen.</summary>
    public ConcurrentQueue<PeerConnection> Connections { get; } = new();

    /// <summary>Connections the client ended.</summary>
    public ConcurrentQueue<PeerConnection> Disconnections { get; } = new();

    /// <summary>Messages of commands without a handler of their own, in arrival order.</summary>
    public ConcurrentQueue<PeerMessage> Received { get; } = new();

    public PeerConnection Last => Connections.Last();

    public void Dispose() => Peer.Dispose();
}
