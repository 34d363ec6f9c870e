using Hall.Server.Transport;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Common.Table;

/// <summary>
/// A fish game's connection and the game-server stand-in it talks to, as the scene tests use them: a
/// message sent to the client returns once the client has handled it, and the requests of a command are
/// counted once everything the client sent before the call has come through.
/// </summary>
public sealed class FishPeerLink(GameConnection kit, PacketPeer peer, List<PeerMessage> requests)
{
    /// <summary>A command no game answers: the server's probe, seen by the client.</summary>
    private const int Probe = 10004;

    /// <summary>A command no server answers: the client's probe, seen among the requests.</summary>
    private const int ClientProbe = 99_999;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private int _probed;
    private int _flushes;

    public PeerConnection Client => peer.Connections.Last();

    /// <summary>Sends a message to the client and returns once the client has handled it (a probe sent after it came through).</summary>
    public void Send(int cmd, JToken data)
    {
        var probed = Volatile.Read(ref _probed);
        kit.Add(Probe, _ => { Interlocked.Increment(ref _probed); return true; });
        Assert.True(Client.Send(new JObject { ["Cmd"] = cmd, ["Data"] = data }));
        Assert.True(Client.Send(Probe));
        WaitReal(() => Volatile.Read(ref _probed) != probed, "the message never reached the client");
    }

    /// <summary>
    /// The requests of a command the server has seen, counting everything the client sent before the call
    /// (a probe sent after them came through, while the client is connected), waiting for at least
    /// <paramref name="atLeast"/>.
    /// </summary>
    public List<PeerMessage> RequestsOf(int cmd, int atLeast = 0)
    {
        Flush();
        var until = DateTime.UtcNow + (atLeast > 0 ? Patience : TimeSpan.Zero);
        while (true)
        {
            lock (requests)
            {
                var found = requests.Where(r => r.Cmd == cmd).ToList();
                if (found.Count >= atLeast || DateTime.UtcNow >= until) return found;
            }
            Thread.Sleep(1);
        }
    }

    // The connection keeps the order: once the probe is in, whatever the client sent before it is too. A
    // connection that closes meanwhile (the server dropped it) takes the probe with it: nothing more to wait for.
    private void Flush()
    {
        if (kit.Client is not { Connected: true } client) return;
        var closes = kit.CloseCount;
        var number = ++_flushes;
        kit.Send(ClientProbe, new JObject { ["N"] = number });
        WaitReal(() =>
        {
            lock (requests)
            {
                if (requests.Any(r => r.Cmd == ClientProbe && (int?)r.Data["N"] == number)) return true;
            }
            return kit.CloseCount != closes || !kit.IsCurrent(client) || !client.Connected;
        }, "the client's probe never reached the server");
    }

    public static void WaitReal(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            Thread.Sleep(1);
        }
    }
}
