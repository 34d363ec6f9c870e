using System.Collections.Concurrent;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Orbak;

/// <summary>
/// A stand-in animal-wheel game server on a free loopback port, driven by the test: it answers the enter
/// chain (seat, coin rate, points, odds), the round-state and records requests and the bet requests with
/// what the test set, records every request, and sends what the test asks to the client's connection.
/// </summary>
public sealed class OrbakTableHost : IDisposable
{
    public readonly PacketPeer Peer = new();

    /// <summary>Every request received, in arrival order.</summary>
    public readonly ConcurrentQueue<PeerMessage> Requests = new();

    public int Seat = 1;
    public int SeatCount = 8;
    public long CoinRate = 10;
    public long Coin = 5000;
    public string EnterMessage = "";
    public int EnterStatus = 1;
    public int[] GridOdds = [35, 35, 35, 17, 17, 17, 10, 10, 10, 6, 6, 6];

    /// <summary>The reply to <c>GetRoundState</c>: BETTING with 20 s left unless the test sets another.</summary>
    public JObject RoundState = new() { ["roundNo"] = 7, ["state"] = 0, ["remainMs"] = 20000 };

    /// <summary>The records reply's list, oldest first.</summary>
    public JArray Roads = new(new JObject { ["grid"] = 3 }, new JObject { ["grid"] = 8 });

    /// <summary>The bet, cancel and repeat replies; null sends none.</summary>
    public Func<JObject, JObject?> OnBet = _ => new JObject { ["Status"] = 1, ["coin"] = 4900 };
    public Func<JObject, JObject?> OnCancel = _ => new JObject { ["Status"] = 1, ["refund"] = 100, ["coin"] = 5000 };
    public Func<JObject, JObject?> OnRepeat = _ => new JObject { ["Status"] = 1, ["betTotal"] = 100, ["coin"] = 4900 };

    public OrbakTableHost()
    {
        Route(10000, _ => new JObject { ["Status"] = EnterStatus, ["Message"] = EnterMessage });
        Route(10005, _ => new JObject { ["Status"] = 1, ["CoinRate"] = CoinRate, ["Coin"] = Coin, ["GridOdds"] = new JArray(GridOdds) });
        Route(10007, _ => new JObject { ["Status"] = 1, ["DeskID"] = 3, ["OrderID"] = Seat, ["SeatCount"] = SeatCount });
        Route(20005, _ => (JObject)RoundState.DeepClone());
        Route(20004, _ => new JObject { ["roads"] = Roads.DeepClone() });
        Route(20001, m => OnBet(m.Data));
        Route(20002, m => OnCancel(m.Data));
        Route(20003, m => OnRepeat(m.Data));
        Peer.Unrouted += m => Requests.Enqueue(m);
        Peer.Start();
    }

    /// <summary>Records a request and answers it with what the reply gives (nothing for null).</summary>
    public void Route(int cmd, Func<PeerMessage, JObject?> reply) => Peer.On(cmd, m =>
    {
        Requests.Enqueue(m);
        if (reply(m) is { } data) m.Reply(data);
    });

    public int Port => Peer.Port;

    /// <summary>Sends a message to every connected client.</summary>
    public void Push(int cmd, JObject data) => Peer.Broadcast(cmd, data);

    /// <summary>The commands of the requests received so far, in order.</summary>
    public List<int> RequestCommands() => Requests.Select(r => r.Cmd).ToList();

    public void Dispose() => Peer.Dispose();
}
