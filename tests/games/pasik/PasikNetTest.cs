using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Assets.Code.Pasik;
using Engine;
using Engine.Platform;
using Game.Default;
using Hall.Server.Transport;
using Tests.Foundation;

namespace Tests.Games.Pasik;

/// <summary>
/// Base of the Pasik connection tests: a fresh engine world, the hall's server setting pointed at a Pasik
/// peer on a free loopback port, a network manager without connection or handlers, and the log lines.
/// The manager and the server setting are process-wide, so these tests run apart from all others.
/// </summary>
[Collection(HallConfigCollection.Name)]
public abstract class PasikNetTest : IDisposable
{
    private readonly Action<LogLevel, string> _sink;

    protected PasikNetTest()
    {
        World = World.Reset();
        Platform.UseFakes();
        NetManager.ResetForTests();
        Peer = new PasikPeer();
        ServerOverrides.Reset();
        ServerOverrides.SetServer("127.0.0.1");
        ServerOverrides.SetPort("pasik", Peer.Port);
        _sink = (level, text) => Logged.Enqueue((level, text));
        Log.Subscribe(_sink);
    }

    protected World World { get; }

    protected PasikPeer Peer { get; }

    protected ConcurrentQueue<(LogLevel Level, string Text)> Logged { get; } = new();

    protected bool WasLogged(LogLevel level, Func<string, bool> text) => Logged.Any(l => l.Level == level && text(l.Text));

    /// <summary>Waits in real time, with no engine time passing, until the network threads got there.</summary>
    protected static void Eventually(Func<bool> condition, string what = "the network threads did not get there")
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            Thread.Sleep(1);
        }
    }

    /// <summary>Opens the connection and waits for its connect result; the result.</summary>
    protected static bool OpenAndWait()
    {
        object? result = null;
        NetManager.Add(NetManager.CMD_OPEN, data =>
        {
            Volatile.Write(ref result, data);
            return true;
        });
        NetManager.Open();
        Eventually(() => Volatile.Read(ref result) is not null, "no connect result");
        return (bool)result!;
    }

    /// <summary>Opens the connection and waits until the peer holds it too.</summary>
    protected void Connect()
    {
        Assert.True(OpenAndWait());
        Eventually(() => Peer.Connections.Count == 1, "the peer did not see the connection");
    }

    /// <summary>The next message the peer got with <paramref name="cmd"/>.</summary>
    protected PeerMessage NextReceived(int cmd)
    {
        PeerMessage? found = null;
        Eventually(() =>
        {
            while (Peer.Received.TryDequeue(out var message))
            {
                if (message.Cmd != cmd) continue;
                found = message;
                return true;
            }
            return false;
        }, "the peer got no " + cmd);
        return found!;
    }

    /// <summary>A loopback port on which nothing listens.</summary>
    protected static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public virtual void Dispose()
    {
        Log.Unsubscribe(_sink);
        NetManager.ResetForTests();
        Peer.Dispose();
        ServerOverrides.Reset();
        GC.SuppressFinalize(this);
    }
}
