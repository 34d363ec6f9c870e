using Engine;
using Engine.UI;
using Game.Baccara;
using Game.Default;
using Game.Lua;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using Tests.Drivers;
using Tests.Games.Common;
using static Tests.Games.Common.HostileServer;

namespace Tests.Games.Baccara;

/// <summary>
/// The baccarat room's scripts through the script-driven game client, in the hall signed in as the sign-in leaves
/// it (<see cref="HandClockHall"/>), at a stand-in baccarat server on a free port as a hostile-server test drives
/// it: the stand-in lets the player in and answers the round-state request; a bet reply answers a bet the test
/// places, every other record is pushed. A probe of a command the test listens for follows each record, and the
/// clock is stepped by hand until the room has taken it in.
/// </summary>
internal sealed class BaccaraHostileTable : IHostileTable, IAsyncDisposable
{
    private const int Probe = 39_999, Bet = 20001, RoundState = 20005, Phase = 30001, Result = 30002, Settle = 30003;
    private const long Coins = 2_000_000;
    private const string IntoRoom = "JmpGame('" + BaccaraRoomScene.SceneName + "','" + BaccaraRoomScene.SceneName + "',1)";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly PacketPeer _peer = new();
    private readonly List<PeerMessage> _bets = new();
    private HandClockHall _hall = null!;
    private Game.NetManager.NetManager _net = null!;
    private int _probes;
    private int _entries;
    private long _round = 100;
    private double _luaMemory;

    private BaccaraHostileTable()
    {
    }

    public static async Task<IHostileTable> StartAsync()
    {
        var table = new BaccaraHostileTable();
        table._hall = await HandClockHall.StartSignedInAsync(o => o.UserCoin = Coins);
        table.Open();
        return table;
    }

    private void Open()
    {
        _peer.On(10000, m =>
        {
            Interlocked.Increment(ref _entries);
            m.Reply(new JObject { ["Status"] = 1, ["Message"] = "ok", ["UserId"] = 1 });
        });
        _peer.On(RoundState, m => m.Reply(new JObject
        {
            ["Status"] = 1, ["RoundNo"] = 1, ["State"] = 0, ["RemainMs"] = 20_000, ["Coin"] = Coins,
            ["Bets"] = new JObject { ["banker"] = 0, ["player"] = 0, ["tie"] = 0 },
        }));
        _peer.On(Bet, m => { lock (_bets) _bets.Add(m); });
        _peer.Start();
        ServerOverrides.SetPort("bjl", _peer.Port);
        HandClockHall.Jump(IntoRoom);
        StepUntil(() => _hall.Room() is { Entered: true, State: 0, Waiting: 0 }, "the room's entry");
        _net = _hall.World.Find("Canvas/" + BaccaraRoomTemplate.RootName)!.GetComponent<Game.NetManager.NetManager>()!;
        _net.Add(Probe, _ => { _probes++; return true; });
        _luaMemory = LuaMemory();
    }

    private HandClockHall.RoomStatus Room => _hall.Room() ?? throw new InvalidOperationException("no room");

    private T Control<T>(string name) where T : class =>
        (T)_hall.World.Find("Canvas/" + BaccaraRoomTemplate.RootName)!.GetComponent<Convenient>()!.array1[name];

    private string Shown(string name) => Control<Text>(name).Value;

    /// <summary>Frames of the hand-driven clock, with a moment of real time between them for the network, until the condition holds.</summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            _hall.World.Step(0.05f);
            Thread.Sleep(1);
        }
    }

    private void Run(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.05) _hall.World.Step(0.05f);
    }

    /// <summary>The scripts' heap in KiB after a full collection.</summary>
    private static double LuaMemory() =>
        Convert.ToDouble(LuaProgram.luaEnv!.DoString("collectgarbage('collect') collectgarbage('collect') return collectgarbage('count')", "test")[0]);

    private static string PhaseOf(long round, int state) => "{\"RoundNo\":" + round + ",\"State\":" + state + ",\"RemainMs\":20000}";

    public IReadOnlyList<HostileRecord> Records(string kind) => kind switch
    {
        Malformed =>
        [
            // a text that is no JSON object ends the connection, and the client connects and enters again
            new(0, "not json", Whole: true, Ends: true),
            new(0, "[30001]", Whole: true, Ends: true),
            new(0, "{\"Cmd\":\"phase\",\"Data\":{}}", Logged: true, Whole: true),
            new(Phase, "{\"RoundNo\":\"abc\",\"State\":[],\"RemainMs\":{}}", Logged: true),
            new(Phase, "{\"RoundNo\":5,\"State\":\"0\",\"RemainMs\":20000}", Logged: true),
            new(Phase, "[1,2]", Logged: true),
            new(Result, "{\"RoundNo\":5,\"Winner\":{\"a\":1}}", Logged: true),
            new(Settle, "{\"RoundNo\":5,\"Winner\":\"banker\",\"Coin\":\"lots\",\"Stake\":[],\"Payout\":true}", Logged: true),
            new(RoundState, "{\"Status\":1,\"RoundNo\":5,\"State\":0,\"RemainMs\":20000,\"Bets\":[1,2,3]}", Logged: true),
            new(RoundState, "{\"Status\":\"1\",\"Coin\":5}", Logged: true),
            new(RoundState, "{\"Status\":2,\"Message\":{\"text\":\"no\"}}", Logged: true),
            new(Bet, "{\"Status\":1,\"Coin\":\"x\",\"Bets\":{}}", Logged: true),
            new(Bet, "{\"Status\":1,\"Coin\":null,\"Bets\":null}"),
        ],
        OutOfRange =>
        [
            new(Phase, "{\"RoundNo\":-5,\"State\":0,\"RemainMs\":20000}", Logged: true),
            new(Phase, "{\"RoundNo\":5,\"State\":9,\"RemainMs\":20000}", Logged: true),
            new(Phase, "{\"RoundNo\":5,\"State\":0,\"RemainMs\":-100}", Logged: true),
            new(Phase, "{\"RoundNo\":9223372036854775807,\"State\":2,\"RemainMs\":9223372036854775807}"),
            new(Result, "{\"RoundNo\":5,\"Winner\":\"nobody\"}", Logged: true),
            new(Settle, "{\"RoundNo\":5,\"Winner\":\"tie\",\"Stake\":-5,\"Payout\":-100,\"Coin\":-1}", Logged: true),
            new(Settle, "{\"RoundNo\":5,\"Winner\":\"tie\",\"Stake\":0,\"Payout\":0,\"Coin\":9223372036854775807}"),
            new(RoundState, "{\"Status\":1,\"RoundNo\":5,\"State\":0,\"RemainMs\":20000,\"Bets\":{\"banker\":-5,\"dragon\":7}}", Logged: true),
            new(Bet, "{\"Status\":1,\"Coin\":-9223372036854775808}", Logged: true),
            new(Bet, "{\"Status\":1,\"Coin\":5,\"Bets\":{\"banker\":1.5}}", Logged: true),
        ],
        // each under the transport's 1 MiB: a longer message ends the connection before any reader sees it
        Huge =>
        [
            new(Result, "{\"RoundNo\":5,\"Winner\":\"" + new string('庄', 300_000) + "\"}", Logged: true),
            new(RoundState, "{\"Status\":1,\"RoundNo\":5,\"State\":0,\"RemainMs\":20000,\"Bets\":{" +
                string.Join(",", Enumerable.Range(0, 40_000).Select(i => "\"a" + i + "\":1")) + "}}", Logged: true),
            new(Settle, "{\"RoundNo\":5,\"Winner\":\"banker\",\"Stake\":1,\"Payout\":1,\"Coin\":5,\"Junk\":" + Many("[1,2,3]", 100_000) + "}"),
            new(RoundState, "{\"Status\":2,\"Message\":\"" + new string('拒', 300) + "\"}"),
            new(Phase, PhaseOf(6, 1), Burst: 1000),
            new(Bet, "{\"Status\":1,\"Coin\":5,\"Bets\":{\"banker\":1},\"Junk\":\"" + new string('x', 900_000) + "\"}"),
        ],
        NonFinite =>
        [
            new(Phase, "{\"RoundNo\":NaN,\"State\":0,\"RemainMs\":20000}", Logged: true),
            new(Phase, "{\"RoundNo\":5,\"State\":0,\"RemainMs\":-Infinity}", Logged: true),
            new(Settle, "{\"RoundNo\":5,\"Winner\":\"banker\",\"Coin\":1e400}", Logged: true),
            new(Settle, "{\"RoundNo\":5,\"Winner\":\"banker\",\"Coin\":99999999999999999999}", Logged: true),
            new(Settle, "{\"RoundNo\":5,\"Winner\":\"banker\",\"Coin\":1e39}", Logged: true),
            new(RoundState, "{\"Status\":1,\"RoundNo\":5,\"State\":0,\"RemainMs\":1e300}", Logged: true),
            new(Bet, "{\"Status\":1,\"Coin\":Infinity}", Logged: true),
            new(Bet, "{\"Status\":1,\"Coin\":5,\"Bets\":{\"tie\":NaN}}", Logged: true),
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public void Send(HostileRecord record)
    {
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(record.Text) < Brisk_IOCP.ClientSocket.BufferSize - 64, "a record beyond the transport's buffer");
        var connection = Assert.Single(_peer.Connections);
        if (record.Cmd == Bet)
        {
            // a bet the room places while the round takes bets, answered with the record
            Deliver(connection, new HostileRecord(Phase, PhaseOf(++_round, 0)).Text);
            Deliver(PlaceBet().From, record.Text);
            // a reply the connection dropped is given up after the reply limit
            if (Room.Waiting > 0) Run(16);
            StepUntil(() => Room.Waiting == 0, "the bet's end");
            return;
        }
        if (record.Ends)
        {
            Reconnected(connection, record.Text);
            return;
        }
        Deliver(connection, record.Text, record.Burst);
    }

    /// <summary>Sends a record the client ends its connection on; returns once it has connected and entered the room again.</summary>
    private void Reconnected(PeerConnection connection, string text)
    {
        var entered = _entries;
        Assert.True(connection.SendText(text));
        StepUntil(() => _entries > entered && _peer.Connections.Count == 1 && _peer.Connections[0] != connection && Room is { Entered: true, Waiting: 0 },
            "the room's entry again after " + text);
    }

    /// <summary>A chip of the first value on the banker's area, from a balance of <see cref="Coins"/>: the request the stand-in received.</summary>
    private PeerMessage PlaceBet()
    {
        int placed;
        lock (_bets) placed = _bets.Count;
        Context.USER_DATA!.Gold = Coins;
        Control<Button>("Btn_Dragon").OnClick.Invoke();
        Tests.Games.Common.Table.FishPeerLink.WaitReal(() => { lock (_bets) return _bets.Count > placed; }, "no bet request");
        lock (_bets) return _bets[^1];
    }

    private void Deliver(PeerConnection connection, string text, int times = 1)
    {
        for (var i = 0; i < times; i++) Assert.True(connection.SendText(text));
        Assert.True(connection.Send(Probe, new JObject()));
        var probes = _probes + 1;
        StepUntil(() => _probes >= probes, "the record " + (text.Length > 80 ? text[..80] : text));
    }

    private int Lines(string start) => _hall.Lines().Count(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    public int DropLines => Lines("[Baccara] ") + Lines("消息解析失败") + Lines("错误的消息格式");

    public void AssertRunning()
    {
        Assert.Equal(BaccaraRoomScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.False(_net.IsDestroyed);
        Assert.NotNull(_net.Client);
        Assert.True(Room.Entered);
        // no script failed on a record: every bad one was refused where it was read
        Assert.Equal(0, Lines("执行消息错误"));
        Assert.DoesNotContain(_hall.Lines(), l => l.Level >= LogLevel.Error && l.Text.Contains("Lua", StringComparison.Ordinal));
    }

    public void AssertBounded()
    {
        Assert.Equal(0, Room.Waiting);
        Assert.InRange(Shown("ResultText").Length, 0, 200);
        Assert.InRange(Shown("StateText").Length, 0, 40);
        Assert.InRange(LuaMemory() - _luaMemory, double.MinValue, 2048);
    }

    public void AssertGoodRecordPlays()
    {
        var round = ++_round;
        Deliver(Assert.Single(_peer.Connections), new HostileRecord(Phase, PhaseOf(round, 0)).Text);
        Assert.Equal((round, 0), (Room.Round, Room.State));
        Assert.True(Control<Button>("Btn_Dragon").Interactable);
        Assert.Equal("第 " + round + " 局", Shown("RoundText"));

        var bet = PlaceBet();
        Deliver(bet.From, "{\"Cmd\":20001,\"Data\":{\"Status\":1,\"Coin\":" + (Coins - 100) + ",\"Bets\":{\"banker\":100,\"player\":0,\"tie\":0}}}");
        Assert.Equal(0, Room.Waiting);
        Assert.Equal(Coins - 100, Context.USER_DATA!.Gold);
        Assert.Equal("下注 " + Context.GetCoinToMoneyString(100), Shown("DragonStake"));

        Deliver(bet.From, new HostileRecord(Settle, "{\"RoundNo\":" + round + ",\"Winner\":\"banker\",\"Stake\":100,\"Payout\":195,\"Coin\":" + (Coins + 95) + "}").Text);
        Assert.Equal(Coins + 95, Context.USER_DATA.Gold);
        Assert.Equal("庄赢    本局下注 " + Context.GetCoinToMoneyString(100) + "    派彩 " + Context.GetCoinToMoneyString(195), Shown("ResultText"));
    }

    public async ValueTask DisposeAsync()
    {
        _peer.Dispose();
        await _hall.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
