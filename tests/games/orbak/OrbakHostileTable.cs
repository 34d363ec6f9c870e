/*
 * Feeds a seated client deliberately bad server records and checks that it survives them. Records
 * supplies the rows for a kind, Send delivers one and returns once the client has got past it, and
 * the assert methods then read the client's state and log. The connection, the log and the probe
 * count last as long as the object, so every record sent builds on what earlier ones left behind.
 * AssertGoodRecordPlays ends the story by playing a normal round over that same connection.
 */
using Engine;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;
using Tests.Games.Common;
using static Tests.Games.Common.HostileServer;

namespace Tests.Games.Orbak;

/// <summary>
/// The animal-wheel client seated at its stand-in server (<see cref="OrbakTableHost"/>) as a hostile-server test
/// drives it: every record goes over the connection, followed by a probe of a command nobody handles, whose
/// "unhandled" line shows that the client has taken the record in.
/// </summary>
internal sealed class OrbakHostileTable : IHostileTable
{
    /// <summary>
    /// This number also stands inside ProbeLine, so the two must change together; otherwise Send
    /// waits for a line that is not logged.
    /// </summary>
    private const int Probe = 39_999;
    private const string ProbeLine = "[Orbak] 未处理的指令:39999";

    private readonly OrbakTableHost _host = new();
    private readonly OrbakClientScene _client;
    /// <summary>
    /// Probes sent over the object's whole life. The log keeps earlier probe lines, so the third
    /// Send has to wait for three of them, not for one.
    /// </summary>
    private int _probes;

    public OrbakHostileTable()
    {
        // The host is made by its field initializer, which runs before this body, so its port is
        // already known here.
        _client = new OrbakClientScene(_host.Port);
        _client.Seat(_host);
    }

    private static Orbak_Game_Main Main => OrbakClientScene.Main;

    /// <summary>
    /// Malformed rows carry broken JSON or wrong types, while OutOfRange rows keep the types and
    /// push the values to the limits of 32 and 64 bits. NonFinite also holds whole numbers too
    /// large for their field: cut to 32 bits, the order 4294967297 would become 1, a real seat, and
    /// the odds value 8589934592 would become 0, so a silent cast would look like good data. An
    /// unknown kind throws, so a new kind cannot pass with no records tested.
    /// </summary>
    public IReadOnlyList<HostileRecord> Records(string kind) => kind switch
    {
        Malformed =>
        [
            new(0, "not json at all", Logged: true, Whole: true),
            new(0, "[30001, 30002]", Logged: true, Whole: true),
            new(0, """{"Cmd":"draw","Data":{}}""", Logged: true, Whole: true),
            new(30001, """{"roundNo":"abc","state":[1],"remainMs":{},"seatCount":"8","odds12":"x","catchUpDraw":[]}"""),
            new(30002, """{"grid":"5","roundNo":[],"res":{"0":5},"catchUp":"yes","jackpot":"many"}"""),
            new(30003, """{"seats":"all"}"""),
            new(30003, """{"roundNo":7,"seats":[1,"a",null,{"order":"x","win":[],"coin":{}}]}"""),
            new(30004, """{"seats":[{"order":1,"grids":"x","coin":"y"},{"order":[],"grids":[true,"1",{}]}]}"""),
            new(30005, """{"order":"1","chip":null}"""),
            new(31003, """{"seats":[{"Order":1,"Gold":"x","Nick":5,"Head":[]},{"Order":null}]}"""),
            new(31003, "[1,2,3]"),
            new(20004, """{"roads":[{"grid":"3"},7,null]}"""),
            new(20005, """{"roundNo":7,"state":0,"remainMs":"soon","catchUpDraw":{"grid":{},"res":"x","catchUp":true}}"""),
            new(30006, """{"msg":{"a":1}}"""),
        ],
        OutOfRange =>
        [
            new(30001, """{"roundNo":-5,"state":9,"remainMs":-1000,"seatCount":0,"odds12":[1,2,3]}"""),
            new(30001, """{"roundNo":9223372036854775807,"state":-1,"remainMs":9223372036854775807,"seatCount":1000000,"jackpot":-1}"""),
            new(30001, """{"roundNo":7,"state":2,"remainMs":20000,"seatCount":8,"jackpot":9223372036854775807,"odds12":[-5,0,2147483647,-2147483648,1,1,1,1,1,1,1,1]}"""),
            new(30002, """{"grid":99,"roundNo":7,"res":[99,1,2,3,4,999999,-999999,2147483647]}"""),
            new(30002, """{"grid":-7,"roundNo":-1,"res":[-7],"catchUp":true,"elapsedMs":-9223372036854775807,"chainSec":-5}"""),
            new(30002, """{"grid":3,"roundNo":8,"res":[3,0,0,0,0,13,2147483647],"catchUp":true,"elapsedMs":9223372036854775807,"chainSec":2147483647}"""),
            new(30003, """{"roundNo":7,"seats":[{"order":99,"win":5,"coin":5},{"order":-1,"win":9223372036854775807,"coin":-9223372036854775808},{"order":1,"win":-9223372036854775808,"coin":9223372036854775807}]}"""),
            new(30004, """{"seats":[{"order":1,"grids":[9223372036854775807,-1,-9223372036854775808],"coin":-5},{"order":99,"grids":[1]}]}"""),
            new(30005, """{"order":1,"chip":-9223372036854775808}"""),
            new(30005, """{"order":99,"chip":9223372036854775807}"""),
            new(31003, """{"seats":[{"Order":1,"Gold":9223372036854775807,"Nick":"x","Head":2147483647},{"Order":0,"Gold":-9223372036854775808,"Head":"-3"},{"Order":99}]}"""),
            new(20004, """{"roads":[{"grid":99},{"grid":-1000},{"grid":2147483647}]}"""),
        ],
        // each under the transport's 1 MiB: a longer message ends the connection before any reader sees it
        Huge =>
        [
            new(30002, """{"grid":4,"roundNo":7,"res":""" + Many("1", 200_000) + "}"),
            new(30003, """{"roundNo":7,"seats":""" + Many("""{"order":1,"win":1,"coin":1}""", 30_000) + "}"),
            new(30004, """{"seats":""" + Many("""{"order":1,"grids":""" + Many("7", 100) + "}", 4_000) + "}"),
            new(31003, """{"seats":[{"Order":1,"Gold":1,"Nick":""" + "\"" + new string('长', 300_000) + "\"" + "}]}"),
            new(20004, """{"roads":""" + Many("""{"grid":2}""", 80_000) + "}"),
            new(30001, """{"roundNo":7,"state":2,"remainMs":20000,"odds12":""" + Many("3", 100_000) + "}"),
            new(30003, """{"roundNo":7,"seats":[{"order":1,"win":1,"coin":1}]}""", Burst: 1000),
            new(30002, """{"grid":4,"roundNo":100}""", Burst: 1000),
            new(30004, """{"seats":[{"order":1,"grids":[1,2,3,4,5,6,7,8,9,10,11,12],"coin":1}]}""", Burst: 1000),
        ],
        NonFinite =>
        [
            new(30001, """{"roundNo":NaN,"state":0,"remainMs":20000}""", Logged: true),
            new(30001, """{"roundNo":7,"state":0,"remainMs":Infinity}""", Logged: true),
            new(30002, """{"grid":-Infinity,"roundNo":7}""", Logged: true),
            new(30002, """{"grid":4,"roundNo":7,"res":[4,1e400]}""", Logged: true),
            new(30002, """{"grid":3000000000,"roundNo":7}""", Logged: true),
            new(30002, """{"grid":4,"roundNo":7,"res":[4,0,0,0,0,-3000000000]}""", Logged: true),
            new(30003, """{"roundNo":7,"seats":[{"order":1,"win":99999999999999999999,"coin":1}]}""", Logged: true),
            new(30004, """{"seats":[{"order":1,"grids":[1e39,NaN]}]}""", Logged: true),
            new(30005, """{"order":4294967297,"chip":10}""", Logged: true),
            new(31003, """{"seats":[{"Order":1,"Gold":-1e400}]}""", Logged: true),
            new(20004, """{"roads":[{"grid":NaN}]}""", Logged: true),
            new(30001, """{"roundNo":7,"state":2,"remainMs":20000,"odds12":[35,35,35,17,17,17,10,10,10,6,6,8589934592]}""", Logged: true),
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public void Send(HostileRecord record)
    {
        // Counts UTF-8 bytes, not characters: the nick of 300,000 '长' takes three bytes each,
        // 900,000 in all, which still fits under 1 MiB.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(record.Text) < Brisk_IOCP.ClientSocket.BufferSize - 64, "a record beyond the transport's buffer");
        // Fails unless the host holds exactly one connection, so a client that was dropped by an
        // earlier record is noticed here.
        var connection = Assert.Single(_host.Peer.Connections);
        // All copies of a burst go out ahead of the one probe, so a burst of 1000 is waited for
        // with a single log line. This relies on the client handling messages in the order sent.
        for (var i = 0; i < record.Burst; i++) Assert.True(connection.SendText(record.Text));
        Assert.True(connection.Send(Probe, new JObject()));
        var probes = ++_probes;
        OrbakClientScene.StepUntil(() => _client.LogLines(ProbeLine).Count >= probes, "the record " + record);
    }

    /// <summary>
    /// A running total since the client was created, so the effect of one record is the difference
    /// between a reading before it and one after. Probe lines are not counted, because their text
    /// has no "[Orbak] 指令 " in it.
    /// </summary>
    public int DropLines =>
        _client.LogLines("[Orbak] 消息解析失败").Count + _client.LogLines("[Orbak] 指令 ").Count(l => l.Contains("处理失败", StringComparison.Ordinal));

    public void AssertRunning()
    {
        Assert.Same(Main, Orbak_Game_Main.Instance);
        Assert.False(Main.IsDestroyed);
        Assert.True(Orbak_NetManager.IsConnected);
        Assert.True(Main.Entered);
        Assert.Empty(_client.LogLines("[Orbak] 主线程任务失败"));
        // The lock keeps the list from growing while it is being enumerated, which would throw.
        // Error lines are accepted only if IsDropLine knows them, so any new kind of error fails
        // the test.
        lock (_client.Logged)
            Assert.DoesNotContain(_client.Logged, l => l.Level >= LogLevel.Error && !IsDropLine(l.Text));
    }

    // the message dropped, and a draw of a grid that no light carries ended by the draw chain
    private static bool IsDropLine(string line) =>
        line.StartsWith("[Orbak] 消息解析失败", StringComparison.Ordinal) ||
        line.StartsWith("[Orbak] 指令 ", StringComparison.Ordinal) && line.Contains("处理失败", StringComparison.Ordinal) ||
        line.StartsWith("奖品索引超出范围：", StringComparison.Ordinal);

    public void AssertBounded()
    {
        // Gives the client time to work off its queue before the queue is required to be empty.
        OrbakClientScene.Step(1);
        Assert.Equal(0, Orbak_NetManager.QueuedActions);
        Assert.InRange(Main.QueuedSettles.Count, 0, 2);
        Assert.InRange(OrbakFeed.CurrentRes.Length, 0, OrbakFeed.ResLength);
        Assert.Equal((OrbakFeed.RoadRows, OrbakFeed.RoadColumns), (OrbakFeed.Road.GetLength(0), OrbakFeed.Road.GetLength(1)));
        // Odds not yet received count as 0, as does a missing panel below. The upper limit matters
        // after the Huge row that sends 100,000 odds.
        Assert.InRange(押分版控制.ServerOdds?.Count ?? 0, 0, 12);
        Assert.All(Main.Panels, p => Assert.InRange(p?.DeskBets.Count ?? 0, 0, OrbakSeats.GridCount));
    }

    public void AssertGoodRecordPlays()
    {
        // the show of whatever bad record started one ends first
        OrbakClientScene.StepUntil(() => !倒计时.DrawChainRunning && !Main.DrawPending, "an idle show");
        // Read only once the client is idle, so that the later check for draws + 1 proves exactly
        // one new draw, from the good record.
        var draws = Main.DrawTriggerCount;
        Send(new HostileRecord(30001, """{"roundNo":50,"state":2,"remainMs":23000}"""));
        Assert.Equal((50L, 2), (Main.RoundNo, Main.RoundState));
        // Fifty entries, the drawn grid 5 first and then 49 times -1.
        var res = string.Join(",", Enumerable.Range(0, 50).Select(i => i == 0 ? 5 : -1));
        Send(new HostileRecord(30002, """{"grid":5,"roundNo":50,"res":[""" + res + "]}"));
        Assert.Equal((draws + 1, 5, 50L), (Main.DrawTriggerCount, Main.LastDrawGrid, Main.LastDrawRoundNo));
        Assert.True(倒计时.DrawChainRunning);
        Assert.True(转盘.Instance!.是否正在旋转);
        Assert.Equal(5, OrbakFeed.Road[0, 0]);

        Send(new HostileRecord(30003, """{"roundNo":50,"seats":[{"order":1,"win":700,"coin":6000}]}"""));
        // The settlement can wait in the queue while the draw is still showing, so the coin text
        // is read only after the queue has emptied.
        OrbakClientScene.StepUntil(() => Main.QueuedSettles.Count == 0, "the settlement");
        Assert.Equal(6000, OrbakClientScene.Shown(Main.Panels[1]!.CoinText));
    }

    public void Dispose()
    {
        // The client goes first, while the server it is connected to still exists.
        _client.Dispose();
        _host.Dispose();
    }
}
