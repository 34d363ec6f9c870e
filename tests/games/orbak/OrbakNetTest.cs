using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Game.Default;
using Game_Orbak.Client;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Orbak;

/// <summary>
/// The animal-wheel net client is process-wide state, and it reads the hall's port table and user record:
/// these tests run apart from all others. Each starts with a signed-in user, an empty client and a log
/// recorder, and puts everything back when it ends. The test thread plays the main thread.
/// </summary>
[Collection(HallConfigCollection.Name)]
public abstract class OrbakNetTest : IDisposable
{
    protected const string UserToken = "user-token-1";

    private readonly UserData? _savedUser;
    private readonly Action<LogLevel, string> _sink;
    private readonly Action<bool> _onOpen;
    private readonly Action _onClose;
    private PacketPeer? _peer;

    protected readonly List<(LogLevel Level, string Text)> Logged = new();

    /// <summary>The open results raised, in order.</summary>
    protected readonly List<bool> Opens = new();

    /// <summary>How many close notices were raised.</summary>
    protected int Closes;

    /// <summary>Every message the peer received, in arrival order.</summary>
    protected readonly ConcurrentQueue<PeerMessage> Received = new();

    protected OrbakNetTest()
    {
        _savedUser = Context.USER_DATA;
        Context.USER_DATA = new UserData { Token = UserToken };
        Orbak_NetManager.Stop();
        Orbak_NetManager.ClearHandlers();
        Orbak_NetManager.TokenOverride = null;
        _sink = (level, text) =>
        {
            if (text.StartsWith("[Orbak]", StringComparison.Ordinal))
                lock (Logged) Logged.Add((level, text));
        };
        Log.Subscribe(_sink);
        _onOpen = ok => Opens.Add(ok);
        _onClose = () => Closes++;
        Orbak_NetManager.OnOpen += _onOpen;
        Orbak_NetManager.OnClose += _onClose;
    }

    /// <summary>A game server on a free port that records every message; the client's port points at it.</summary>
    protected PacketPeer Peer()
    {
        var peer = _peer = new PacketPeer();
        peer.Unrouted += m => Received.Enqueue(m);
        peer.Start();
        ServerOverrides.SetPort("orbak", peer.Port);
        return peer;
    }

    /// <summary>Points the client at a free port that nobody listens on.</summary>
    protected static void PointAtDeadPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        ServerOverrides.SetPort("orbak", port);
    }

    /// <summary>Opens a connection to <see cref="Peer"/> and pumps until it is reported open.</summary>
    protected PeerConnection Connect(PacketPeer peer)
    {
        var earlier = Opens.Count;
        Orbak_NetManager.Open();
        PumpUntil(() => Opens.Count > earlier);
        Assert.Equal(new[] { true }, Opens.Skip(earlier));
        WaitFor(() => peer.Connections.Count == 1);
        return peer.Connections[0];
    }

    /// <summary>The next message the peer received.</summary>
    protected PeerMessage NextReceived()
    {
        PeerMessage? message = null;
        WaitFor(() => Received.TryDequeue(out message));
        return message!;
    }

    /// <summary>Runs the main thread's pump until the condition holds; fails when the network never gets there.</summary>
    protected static void PumpUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            Orbak_NetManager.PumpMainThread();
            if (condition()) return;
            Assert.True(DateTime.UtcNow < until, "the network threads did not get there");
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits for the network threads without pumping.</summary>
    protected static void WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the network threads did not get there");
            Thread.Sleep(1);
        }
    }

    /// <summary>Feeds a received payload to the client as the transport would.</summary>
    protected static void Deliver(string text) => Orbak_NetManager.Receive(Encoding.UTF8.GetBytes(text));

    protected static void Deliver(int cmd, JToken data) =>
        Deliver(new JObject { ["Cmd"] = cmd, ["Data"] = data }.ToString());

    protected List<string> LoggedAt(LogLevel level)
    {
        lock (Logged) return Logged.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    public void Dispose()
    {
        Orbak_NetManager.OnOpen -= _onOpen;
        Orbak_NetManager.OnClose -= _onClose;
        Orbak_NetManager.Stop();
        Orbak_NetManager.ClearHandlers();
        Orbak_NetManager.TokenOverride = null;
        _peer?.Dispose();
        ServerOverrides.Reset();
        Context.USER_DATA = _savedUser;
        Log.Unsubscribe(_sink);
        GC.SuppressFinalize(this);
    }
}
