/*
 * Exercises the round client's request routines and the state they leave, first against a scripted
 * server and then, in a second class, its typed reads and display updates with no server. A test
 * registers answers, connects, sets the round with SetRound and runs a routine to its end; results
 * are read from LastOk, LastError and the Res fields. Gaming runs from 0 for no round through 1
 * dealt and 2 drawn to 3 double-up, and Peifu is the win at stake. Requests pass one gate, and an
 * unanswered one reconnects and is sent a second time. Settings is static, so both classes set it
 * on creation and clear it on disposal.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Assets.Code.Poker;
using Engine;
using Game.Default;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using PokerMachine;
using Tests.Foundation;
using RoundClient = PokerMachine.Game;

namespace Tests.Games.Poker;

/// <summary>The round client against a poker server stand-in, on the engine's hand-driven clock.</summary>
public class GameTests : PokerNetTestHost, IDisposable
{
    private readonly RoundClient _game;
    private readonly FakeSettings _settings = new();
    /// <summary>
    /// Holds the engine time at which each request was first seen, in the order of arrival. The
    /// time checks on reconnects and on the gate read it.
    /// </summary>
    private readonly List<(int Cmd, double Time)> _arrivals = new();

    public GameTests()
    {
        _game = new SceneObject("PokerGame").AddComponent<RoundClient>();
        RoundClient.Settings = _settings;
    }

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface lands here. The static
    /// settings are dropped first; the inner Dispose() is the base class's teardown, not a call
    /// back into this method.
    /// </summary>
    void IDisposable.Dispose()
    {
        RoundClient.Settings = null;
        Dispose();
    }

    /// <summary>
    /// Writes each call down as one line of text, so a test can compare the whole list and catch
    /// extra, missing or reordered calls. Its Rate of 1000 shows up where a reply carries no
    /// ScoreRate.
    /// </summary>
    private sealed class FakeSettings : ICreditSettings
    {
        public readonly List<string> Calls = new();
        public int Rate { get; set; } = 1000;
        public void SetFromServer(long coin, long credit, int rate) => Calls.Add($"credit {coin} {credit} {rate}");
        public void SetPools(long pool5K, long poolRoyal, long poolSF, long pool4K, int jackpotProgress) =>
            Calls.Add($"pools {pool5K} {poolRoyal} {poolSF} {pool4K} {jackpotProgress}");
        /// <summary>
        /// A missing step list is written as "none", which keeps it apart from an empty one.
        /// </summary>
        public void SetRoomParams(int maxBet, string? stepList) => Calls.Add($"room {maxBet} {stepList ?? "none"}");
    }

    /// <summary>Records <paramref name="cmd"/> and leaves it unanswered.</summary>
    private void Ignore(int cmd) => Peer.On(cmd, m => { lock (Requests) Requests.Add(m); });

    /// <summary>Runs a routine of the round client frame by frame until it ends, noting the engine time at which each request arrived.</summary>
    private Routine Run(IEnumerator body, float maxSeconds = 60f) => Drive(_game.StartRoutine(body), maxSeconds);

    /// <summary>
    /// Without a condition it runs until the routine ends. With one it may return while the routine
    /// is still running, which the gate tests rely on.
    /// </summary>
    private Routine Drive(Routine routine, float maxSeconds = 60f, Func<bool>? until = null)
    {
        Drive(until ?? (() => !routine.IsRunning), maxSeconds, NoteArrivals);
        return routine;
    }

    private void NoteArrivals()
    {
        var received = Received();
        // Starts at the number already noted, so a request keeps the time of the frame in which it
        // first appeared and is not stamped again.
        for (var i = _arrivals.Count; i < received.Length; i++) _arrivals.Add((received[i].Cmd, World.Clock.Elapsed));
    }

    private int[] Cmds() => Received().Select(m => m.Cmd).ToArray();

    private static string ReqId(PeerMessage m) => m.Data["ReqId"]!.Value<string>()!;

    /// <summary>
    /// Puts the client into a round state directly, without the requests that would lead there. The
    /// routines check this state before they send.
    /// </summary>
    private void SetRound(int gaming, long peifu, bool guessRun = false)
    {
        _game.Gaming = gaming;
        _game.Peifu = peifu;
        _game.GuessRun = guessRun;
    }

    /// <summary>
    /// Finds a free port by binding port 0 and then releases it, so a connection to it is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    // ---- wire form ------------------------------------------------------------------------------

    public static TheoryData<string, int, int, long, string[], string> Operations => new()
    {
        { "deal", 10002, 0, 0, ["Token", "Bet", "ReqId"], """{"Bet":50}""" },
        { "draw", 10010, 1, 0, ["Token", "Holds", "ReqId"], """{"Holds":[1,0,0,1,1]}""" },
        { "collect", 10011, 2, 30, ["Token", "ReqId"], "{}" },
        { "next", 10012, 3, 0, ["Token", "ReqId"], "{}" },
        { "guess enter", 10013, 2, 30, ["Token", "ReqId", "Bet"], """{"Bet":20}""" },
        { "guess", 10003, 3, 60, ["Token", "Size", "ReqId"], """{"Size":1}""" },
    };

    /// <summary>
    /// Makes a new routine body on each call. An enumerator can be run through just once, so a test
    /// that repeats an operation has to ask again.
    /// </summary>
    private IEnumerator Operation(string name) => name switch
    {
        "deal" => _game.CoStartGame(50),
        "draw" => _game.CoDraw([1, 0, 0, 1, 1]),
        "collect" => _game.CoCollect(),
        "next" => _game.CoNext(),
        "guess enter" => _game.CoGuessEnter(20),
        "guess" => _game.CoGuessBet(1),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The table gives each operation a state in which it is allowed, for example a draw at Gaming
    /// 1 and a guess at Gaming 3 with a win of 60. Field order is checked along with the values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_its_command_with_the_token_its_fields_and_a_fresh_operation_id(
        string name, int cmd, int gaming, long peifu, string[] order, string fields)
    {
        Reply(cmd, Ok());
        Connect();
        var ids = new List<string>();
        for (var round = 0; round < 2; round++)
        {
            // The state is set again in each round because a success moves it on: after the first
            // deal Gaming is 1 and a second deal would be refused locally.
            SetRound(gaming, peifu);
            Run(Operation(name));
            Assert.True(_game.LastOk, _game.LastError);
            var sent = Received().Last();
            Assert.Equal(cmd, sent.Cmd);
            Assert.Equal(order, sent.Data.Properties().Select(p => p.Name));
            Assert.Equal("tok-poker", sent.Data["Token"]!.Value<string>());
            foreach (var field in JObject.Parse(fields).Properties())
                Assert.True(JToken.DeepEquals(field.Value, sent.Data[field.Name]), sent.Data.ToString());
            // The operation id is 32 lower-case hex digits, and two runs of the same operation
            // must not share one.
            Assert.Matches("^[0-9a-f]{32}$", ReqId(sent));
            ids.Add(ReqId(sent));
        }
        Assert.NotEqual(ids[0], ids[1]);
    }

    // ---- results of a round ---------------------------------------------------------------------

    [Fact]
    public void A_deal_and_its_draw_keep_the_servers_cards_ranks_and_wins_and_pass_on_the_display_figures()
    {
        // The pay table is uneven on purpose: a row of three, a row of eleven and no third row.
        // The client must turn that into three rows of ten.
        Reply(Poker_UserCmd.GetGameData, Ok(new
        {
            Cards = new[] { 11, 12, 13, 14, 15 }, Flags = new[] { 1, 0, 0, 1, 0 }, Prize = 3, PayIdx = new[] { 4, 5, 6 },
            Choose = 2, WinScore = 40, JackpotType = 1, JackpotWin = 5000000000L,
            PayTable = new[] { new long[] { 1, 2, 3 }, new long[] { 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 77 } },
            Coin = 900, Credit = 100, ScoreRate = 10, Pool5K = 1, PoolRoyal = 2, PoolSF = 3, Pool4K = 4, JackpotProgress = 55,
            MaxBet = 500, StepList = "10,50,100",
        }));
        // The draw sends three cards where five are expected, along with PayIdx and Choose values
        // that the client must not take over.
        Reply(Poker_UserCmd.DrawCard, Ok(new
        {
            Cards = new[] { 21, 22, 23 }, Flags = new[] { 1, 1, 1, 1, 1 }, Prize = 7, WinScore = 0, JackpotType = 0, JackpotWin = 0,
            PayIdx = new[] { 9, 9, 9 }, Choose = 9, Coin = 890, Credit = 100,
        }));
        Connect();

        Run(_game.CoStartGame(50));
        Assert.True(_game.LastOk);
        Assert.Equal(1, _game.Gaming);
        Assert.Equal([11, 12, 13, 14, 15], _game.ResCards);
        Assert.Equal([1, 0, 0, 1, 0], _game.ResFlags);
        Assert.Equal(3, _game.ResPrize);
        Assert.Equal([4, 5, 6], _game.ResIdx);
        Assert.Equal(2, _game.ResChoose);
        Assert.Equal(40, _game.ResWin);
        // The win goes to two places: ResWin as the reply's figure and Peifu as the amount at
        // stake.
        Assert.Equal(40, _game.Peifu);
        Assert.Equal(1, _game.ResJackpotType);
        Assert.Equal(5000000000L, _game.ResJackpotWin);
        Assert.Equal(50, _game.ResBet);
        // The short row is filled up with zeros, the long one loses its eleventh figure, 77, and
        // the missing one becomes ten zeros.
        Assert.Equal([1, 2, 3, 0, 0, 0, 0, 0, 0, 0], _game.ResPayTable[0]);
        Assert.Equal([9, 9, 9, 9, 9, 9, 9, 9, 9, 9], _game.ResPayTable[1]);
        Assert.Equal(new long[10], _game.ResPayTable[2]);
        // One reply feeds all three settings calls, in the order credit, pools, room.
        Assert.Equal(["credit 900 100 10", "pools 1 2 3 4 55", "room 500 10,50,100"], _settings.Calls);
        Assert.True(_game.RsBet());

        Run(_game.CoDraw([1, 0, 0, 1, 0]));
        Assert.True(_game.LastOk);
        Assert.Equal(2, _game.Gaming);
        Assert.True(_game.RsGame());
        Assert.Equal([21, 22, 23, 0, 0], _game.ResCards);
        Assert.Equal(7, _game.ResPrize);
        // The win at stake follows WinScore, not the prize: prize 7 with WinScore 0 leaves nothing
        // to collect.
        Assert.Equal(0, _game.Peifu);
        Assert.Equal(0, _game.ResJackpotWin);
        // The pay indexes, the chosen column and the pay table still hold the deal's values,
        // although the draw sent nines for the first two.
        Assert.Equal([4, 5, 6], _game.ResIdx);
        Assert.Equal(2, _game.ResChoose);
        Assert.Equal(1, _game.ResPayTable[0][0]);
        // The draw reply has no ScoreRate, so the rate comes from the settings, 1000, instead of
        // the 10 sent with the deal.
        Assert.Equal("credit 890 100 1000", _settings.Calls.Last());
    }

    [Fact]
    public void The_double_up_keeps_its_ladder_and_a_won_guess_blocks_the_next_until_the_show_is_over()
    {
        Reply(Poker_UserCmd.GuessEnter, Ok(new { Ladder = new long[] { 2, 4, 8 }, BaseScore = 30, LadderIndex = 0 }));
        Reply(Poker_UserCmd.GuessBet, Ok(new { Value = 41, BS = 9, IsWin = true, LadderIndex = 1, Capped = false, Peifu = 60 }));
        Connect();
        // A drawn hand with a win of 30 is the state from which the double-up may be entered.
        SetRound(2, 30);

        Run(_game.CoGuessEnter(20));
        Assert.Equal(3, _game.Gaming);
        // The ladder has six steps whatever the server sends, so three values are followed by
        // three zeros.
        Assert.Equal([2, 4, 8, 0, 0, 0], _game.ResLadder);
        Assert.Equal(30, _game.ResBase);
        Assert.Equal(30, _game.Peifu);

        Run(_game.CoGuessBet(1));
        Assert.True(_game.LastOk);
        Assert.Equal((41, 9, true, 1, false), (_game.ResValue, _game.ResBS, _game.ResIsWin, _game.ResLadderIndex, _game.ResCapped));
        Assert.Equal(60, _game.Peifu);
        Assert.Equal(3, _game.Gaming);
        // A won guess that is not capped leaves Gaming at 3 and GuessRun up. The flag stands for
        // the card show still playing.
        Assert.True(_game.GuessRun);

        var sent = Received().Length;
        // The second guess is turned down on the client, with its own message and no request.
        // GuessOver lowers the flag, and the same call then goes through.
        Run(_game.CoGuessBet(0));
        Assert.False(_game.LastOk);
        Assert.Equal("开牌动画进行中", _game.LastError);
        Assert.Equal(sent, Received().Length);

        _game.GuessOver();
        Run(_game.CoGuessBet(0));
        Assert.True(_game.LastOk);
        Assert.Equal(sent + 1, Received().Length);
    }

    /// <summary>
    /// Two ways out of the double-up: a lost guess, and a win at the top of the ladder. Both set
    /// Gaming and Peifu to 0, even though the capped reply carries a Peifu of 960.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_lost_or_capped_guess_ends_the_round(bool won, bool capped)
    {
        Reply(Poker_UserCmd.GuessBet, Ok(new { Value = 3, BS = 1, IsWin = won, LadderIndex = 5, Capped = capped, Peifu = won ? 960 : 0 }));
        Connect();
        SetRound(3, 480);
        Run(_game.CoGuessBet(1));
        Assert.True(_game.LastOk);
        Assert.Equal((0, false, 0L), (_game.Gaming, _game.GuessRun, _game.Peifu));
        Assert.Equal(won, _game.ResIsWin);
        Assert.Equal(capped, _game.ResCapped);
    }

    [Theory]
    [InlineData("collect", 2, 40, 0)]
    [InlineData("collect", 3, 40, 0)]
    [InlineData("next", 2, 0, 0)]
    public void Collect_and_next_end_the_round(string name, int gaming, long peifu, int expectedGaming)
    {
        Reply(Poker_UserCmd.CollectScore, Ok());
        Reply(Poker_UserCmd.NextRound, Ok());
        Connect();
        // GuessRun is set beforehand so that the test also proves it is cleared at the end of the
        // round.
        SetRound(gaming, peifu, guessRun: true);
        Run(Operation(name));
        Assert.True(_game.LastOk);
        Assert.Equal((expectedGaming, false, 0L), (_game.Gaming, _game.GuessRun, _game.Peifu));
        Assert.Single(Received());
    }

    // ---- local guards ---------------------------------------------------------------------------

    [Theory]
    [InlineData("deal", 1, 0, false, "当前局未结束", 1)]
    [InlineData("deal", 3, 5, false, "当前局未结束", 3)]
    [InlineData("draw", 0, 0, false, "当前状态不能换牌", 0)]
    [InlineData("draw", 2, 0, false, "当前状态不能换牌", 2)]
    [InlineData("collect", 0, 50, true, "", 0)]
    [InlineData("collect", 2, 0, true, "", 2)]
    [InlineData("next", 1, 0, true, "", 0)]
    [InlineData("next", 2, 10, true, "", 0)]
    [InlineData("guess enter", 1, 0, false, "请先换牌再猜大小", 1)]
    [InlineData("guess enter", 3, 10, false, "当前状态不能猜大小", 3)]
    [InlineData("guess", 2, 10, false, "当前不在猜大小状态", 2)]
    public void A_request_the_round_state_does_not_allow_is_answered_locally_without_sending(
        string name, int gaming, long peifu, bool ok, string error, int gamingAfter)
    {
        // The cases fall into two groups. Deal, draw and the guesses in a wrong state fail with a
        // message and leave Gaming alone. Collect without a round or without a win, and next on a
        // dealt hand or with a win pending, succeed without sending; next also sets Gaming to 0.
        Connect();
        SetRound(gaming, peifu);
        Run(Operation(name));
        Assert.Equal(ok, _game.LastOk);
        Assert.Equal(error, _game.LastError);
        Assert.Equal(gamingAfter, _game.Gaming);
        // A short real pause gives a request sent by mistake the time to arrive, so the empty list
        // means something.
        Thread.Sleep(50);
        Assert.Empty(Received());
        Assert.False(_game.InFlight);
        if (name == "draw") Assert.True(LoggedLine(LogLevel.Warning, $"[Poker] CoDraw blocked by local guard: Gaming={gaming}, Peifu={peifu}"));
    }

    /// <summary>
    /// A reply passes only with Status 1: another number, text, or no Status at all is a refusal.
    /// The server's message is kept if there is one, else a fixed text stands in. The StateError
    /// mark also counts when it comes as the string "1".
    /// </summary>
    [Theory]
    [InlineData("""{"Status":0,"Message":"余额不足","StateError":1,"Busy":0}""", "余额不足", true, false)]
    [InlineData("""{"Status":2,"Message":"忙","Busy":1}""", "忙", false, true)]
    [InlineData("""{"Status":0}""", "服务端错误", false, false)]
    [InlineData("""{"Message":"no status"}""", "no status", false, false)]
    [InlineData("""{"Status":"x","StateError":"1"}""", "服务端错误", true, false)]
    [InlineData("\"not an object\"", "服务端错误", false, false)]
    public void A_refusal_keeps_the_round_and_reports_the_servers_message_and_marks(string data, string error, bool stateError, bool busy)
    {
        Peer.On(Poker_UserCmd.DrawCard, m =>
        {
            lock (Requests) Requests.Add(m);
            // The reply is put together as raw text so that Data can be something other than an
            // object, as in the last case.
            m.From.SendText("""{"Cmd":10010,"Data":""" + data + "}");
            CountAnswer();
        });
        Connect();
        SetRound(1, 25);
        // A known hand is put in place so the test can see that a refusal does not overwrite it.
        _game.ResCards = [1, 2, 3, 4, 5];
        Run(_game.CoDraw([0, 0, 0, 0, 0]));
        Assert.False(_game.LastOk);
        Assert.Equal(error, _game.LastError);
        Assert.Equal(stateError, _game.LastStateError);
        Assert.Equal(busy, _game.LastBusy);
        Assert.Equal((1, 25L), (_game.Gaming, _game.Peifu));
        Assert.Equal([1, 2, 3, 4, 5], _game.ResCards);
        Assert.Empty(_settings.Calls);
        // A refusal is an answer, so the connection stays up and no reconnect follows.
        Assert.NotNull(Poker_NetManager.Client);
    }

    [Fact]
    public void A_refused_next_round_and_a_refused_guess_still_end_their_local_state()
    {
        Reply(Poker_UserCmd.NextRound, new JObject { ["Status"] = 0, ["Message"] = "no" });
        Reply(Poker_UserCmd.GuessBet, new JObject { ["Status"] = 0, ["Message"] = "no" });
        Connect();
        SetRound(3, 0);
        Run(_game.CoNext());
        Assert.False(_game.LastOk);
        // Next drops the local round even though the server said no, so the client cannot get
        // stuck in it.
        Assert.Equal(0, _game.Gaming);

        SetRound(3, 40);
        Run(_game.CoGuessBet(1));
        Assert.False(_game.LastOk);
        // A refused guess gives back GuessRun but keeps the double-up and its win of 40, so the
        // player can guess again or collect.
        Assert.False(_game.GuessRun);
        Assert.Equal((3, 40L), (_game.Gaming, _game.Peifu));
    }

    // ---- gate, time limits, reconnect and resend ---------------------------------------------------

    [Fact]
    public void A_send_without_reply_reconnects_enters_game_and_the_servers_level_and_resends_the_same_operation()
    {
        var deals = 0;
        Peer.On(Poker_UserCmd.GetGameData, m =>
        {
            lock (Requests) Requests.Add(m);
            // The first deal is recorded but not answered, which forces the reconnect; the second
            // one gets the cards.
            if (Interlocked.Increment(ref deals) == 1) return;
            m.Reply(Ok(new { Cards = new[] { 1, 2, 3, 4, 5 }, WinScore = 0 }));
            CountAnswer();
        });
        // The server names level 2 while the client has 1. The level entry must use the server's
        // number, and CurLevel must still be 1 afterwards.
        Reply(Poker_UserCmd.EnterGame, Ok(new { Level = 2 }));
        Reply(Poker_UserCmd.EnterSite, Ok(new { Gaming = 1, Coin = 7, Credit = 8 }));
        var first = Connect();
        _game.CurLevel = 1;

        Run(_game.CoStartGame(50));

        Assert.True(_game.LastOk, _game.LastError);
        Assert.Equal(1, _game.Gaming);
        // The full path: deal, game entry, level entry, deal again. Both entries have to come
        // first because the new connection knows neither the player nor the level.
        Assert.Equal([10002, 10000, 10008, 10002], Cmds());
        var sent = Received();
        // The repeat carries the same operation id, so the server can recognise a deal it may
        // already have carried out instead of taking a second bet.
        Assert.Equal(ReqId(sent[0]), ReqId(sent[3]));
        Assert.Equal(50, sent[3].Data["Bet"]!.Value<int>());
        Assert.Equal(2, sent[2].Data["Level"]!.Value<int>());
        Assert.Equal(1, _game.CurLevel);
        Assert.NotSame(first, Poker_NetManager.Client);
        Assert.False(first.Connected);
        // the reconnect begins once the reply wait is over, and reopens after its pause
        Assert.InRange(_arrivals[1].Time, 10.5, 11.5);
        Assert.True(LoggedLine(LogLevel.Info, "[Poker] CoReconnect begin, CurLevel=1, Gaming=0"));
        Assert.True(LoggedLine(LogLevel.Info, "[Poker] CoReconnect done, serverGaming=1, localGaming=0"));
        Assert.Contains("credit 7 8 1000", _settings.Calls);
        // the resend was answered at once: nothing slow to report
        Assert.False(LoggedStart(LogLevel.Info, "[Poker] req cmd=10002"));
    }

    [Fact]
    public void Two_sends_without_reply_report_the_lost_connection_and_stop_it()
    {
        // The collect is ignored both times, so the single resend fails too and the client gives
        // up.
        Ignore(Poker_UserCmd.CollectScore);
        Reply(Poker_UserCmd.EnterGame, Ok());
        Connect();
        SetRound(2, 30);

        Run(_game.CoCollect());

        Assert.False(_game.LastOk);
        Assert.Equal("与游戏服务端断开连接", _game.LastError);
        Assert.Null(Poker_NetManager.Client);
        // A collect that got no answer leaves the drawn hand and its win of 30 in place.
        Assert.Equal((2, 30L), (_game.Gaming, _game.Peifu));
        // no level anywhere: the reconnect ends after the game entry and the resend goes out anyway
        Assert.Equal([10011, 10000, 10011], Cmds());
        Assert.True(LoggedLine(LogLevel.Warning, "[Poker] CoReconnect abort: no level"));
        // The log gives milliseconds, so "rtt=10" matches a wait of ten seconds and some. The gate
        // was free, hence a gate wait of 0.
        Assert.True(LoggedStart(LogLevel.Info, "[Poker] req cmd=10011 gateWait=0ms rtt=10"));
        Assert.True(LoggedStart(LogLevel.Info, "[Poker] req cmd=10011") && Logged.Exists(l => l.Text.EndsWith("ok=False")));
        Assert.False(_game.InFlight);
    }

    /// <summary>
    /// The first NextRound is cut off in both cases. With closeBoth the resend is cut off as well,
    /// so one case ends in success and the other in the disconnect message.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_close_notice_ends_the_reply_wait_at_once_and_the_request_reconnects_or_gives_up(bool closeBoth)
    {
        var nexts = 0;
        Peer.On(Poker_UserCmd.NextRound, m =>
        {
            lock (Requests) Requests.Add(m);
            if (Interlocked.Increment(ref nexts) == 1 || closeBoth) m.From.Close();
            else m.Reply(Ok());
            CountAnswer();
        });
        Reply(Poker_UserCmd.EnterGame, Ok());
        Reply(Poker_UserCmd.EnterSite, Ok());
        Connect();
        // Level 0 is a real level and leads to a level entry; the value for no level is -1.
        _game.CurLevel = 0;
        SetRound(2, 0);
        // The wait for a reply may use helper routines. Comparing the count before and after shows
        // that none is left running once the request has ended.
        var before = World.RunningRoutineCount;

        Run(_game.CoNext());

        Assert.Equal(before, World.RunningRoutineCount);
        Assert.Equal([10012, 10000, 10008, 10012], Cmds());
        // The close notice cuts the reply wait short: the reconnect arrives within 3 seconds
        // instead of after the 10 that an unanswered send takes.
        Assert.True(_arrivals[1].Time < 3, "reconnected at " + _arrivals[1].Time);
        Assert.Equal(!closeBoth, _game.LastOk);
        // The local round ends in both cases, even when the server could not be told.
        Assert.Equal(0, _game.Gaming);
        if (!closeBoth) return;
        Assert.Equal("与游戏服务端断开连接", _game.LastError);
        Assert.True(World.Clock.Elapsed < 4, "gave up at " + World.Clock.Elapsed);
        Assert.Null(Poker_NetManager.Client);
    }

    [Theory]
    [InlineData("deal")]
    [InlineData("draw")]
    public void A_server_gone_between_requests_fails_the_next_one_at_once(string name)
    {
        Reply(Poker_UserCmd.EnterGame, Ok());
        Connect();
        _game.CurLevel = 0;
        // Deal needs Gaming 0 and draw needs Gaming 1. With any other value the local guard would
        // answer and the lost connection would not be tested.
        SetRound(name == "deal" ? 0 : 1, 0);
        Peer.Stop(); // the server goes away: its end closes the connection
        // Waits until the client has noticed the loss and dropped its connection, so the request
        // below starts with none.
        StepUntil(() => Poker_NetManager.Client is null, 15f);
        var start = World.Clock.Elapsed;

        Run(Operation(name));

        // the lost connection is the close notice: reconnect (its 0.5 s pause, a refused connect), then the failure
        Assert.False(_game.LastOk);
        Assert.Equal(RoundClient.DisconnectedText, _game.LastError);
        Assert.True(World.Clock.Elapsed - start < 1.5, "told after " + (World.Clock.Elapsed - start) + " s");
        Assert.True(LoggedLine(LogLevel.Warning, "[Poker] CoReconnect abort: open=2"));
        // A failed request leaves the round where it was, so it can be tried again.
        Assert.Equal(name == "deal" ? 0 : 1, _game.Gaming);
        Assert.False(_game.InFlight);
    }

    [Fact]
    public void A_second_request_waits_for_the_gate_and_goes_after_twelve_seconds_at_the_latest()
    {
        // The deals are kept unanswered in this list, so the test itself decides when the first
        // request ends.
        var held = new List<PeerMessage>();
        Peer.On(Poker_UserCmd.GetGameData, m => { lock (Requests) { Requests.Add(m); held.Add(m); } });
        Reply(Poker_UserCmd.GuessEnter, Ok());
        Connect();

        // the first request is answered late: the second goes once it ends
        var deal = _game.StartRoutine(_game.CoStartGame(10));
        // The gate is taken inside the StartRoutine call, before any frame. The second request,
        // started right after it, therefore has to wait.
        Assert.True(_game.InFlight);
        var enter = _game.StartRoutine(_game.CoGuessEnter(10));
        // Runs to the third second, not to the end of the deal. Until then the server may have
        // seen just the deal.
        Drive(deal, 4, () => World.Clock.Elapsed >= 3);
        Assert.Equal([10002], Cmds());
        lock (Requests) held[0].Reply(Ok(new { WinScore = 5 }));
        CountAnswer();
        Drive(enter);
        Assert.Equal([10002, 10013], Cmds());
        Assert.True(_game.LastOk);
        Assert.Equal(3, _game.Gaming);
        // Both log lines show the same three seconds from two sides: as reply time for the deal
        // and as gate wait for the request behind it.
        Assert.True(LoggedStart(LogLevel.Info, "[Poker] req cmd=10002 gateWait=0ms rtt=3"));
        Assert.True(LoggedStart(LogLevel.Info, "[Poker] req cmd=10013 gateWait=3"));
    }

    [Fact]
    public void A_gate_held_past_its_limit_lets_the_next_request_through()
    {
        Ignore(Poker_UserCmd.GetGameData);
        // With the game entry unanswered too, the deal is still busy when the limit comes: ten
        // seconds of reply wait, the reconnect pause, then the wait for the entry.
        Ignore(Poker_UserCmd.EnterGame);
        Reply(Poker_UserCmd.GuessEnter, Ok());
        Connect();

        var deal = _game.StartRoutine(_game.CoStartGame(10));
        var enter = Drive(_game.StartRoutine(_game.CoGuessEnter(10)));
        Assert.True(_game.LastOk);
        var at = _arrivals.Single(a => a.Cmd == Poker_UserCmd.GuessEnter).Time;
        // The second request goes out after 12 seconds although the deal still holds the gate,
        // which the running deal routine below confirms.
        Assert.InRange(at, 12, 12.5);
        Assert.True(deal.IsRunning);
        Drive(deal);
        // After both have ended the gate must be free, even though two requests were under way at
        // the same time.
        Assert.False(_game.InFlight);
    }

    [Fact]
    public void Stopping_a_waiting_request_releases_the_gate_and_a_waiting_guess()
    {
        Ignore(Poker_UserCmd.GuessBet);
        Connect();
        SetRound(3, 40);
        var guess = _game.StartRoutine(_game.CoGuessBet(1));
        // One frame is enough for the guess to be sent and to start waiting; it holds both the
        // gate and GuessRun at this point.
        World.Step(Frame);
        Assert.True(_game.InFlight);
        Assert.True(_game.GuessRun);
        // Stopping from outside skips the rest of the routine, so both must be given back by its
        // clean-up. Otherwise each later request would wait for the gate and each later guess
        // would be refused.
        guess.Stop();
        Assert.False(_game.InFlight);
        Assert.False(_game.GuessRun);
    }

    // ---- reconnect ------------------------------------------------------------------------------

    [Theory]
    [InlineData("open fails", "[Poker] CoReconnect abort: open=2")]
    [InlineData("game entry refused", "[Poker] CoReconnect abort: EnterGame")]
    [InlineData("game entry unanswered", "[Poker] CoReconnect abort: EnterGame")]
    [InlineData("level entry refused", "[Poker] CoReconnect abort: EnterSite")]
    [InlineData("level entry unanswered", "[Poker] CoReconnect abort: EnterSite")]
    public void A_reconnect_that_fails_a_step_logs_why_and_stops_there(string failure, string warning)
    {
        // The cases are ordered by how far the reconnect gets. The game entry is accepted unless
        // the case is about it, and an answer for a step that is not reached does no harm.
        if (failure == "game entry refused") Reply(Poker_UserCmd.EnterGame, new JObject { ["Status"] = 0 });
        else if (failure == "game entry unanswered") Ignore(Poker_UserCmd.EnterGame);
        else Reply(Poker_UserCmd.EnterGame, Ok());
        if (failure == "level entry refused") Reply(Poker_UserCmd.EnterSite, new JObject { ["Status"] = 0 });
        else Ignore(Poker_UserCmd.EnterSite);
        Connect();
        // The port changes after the first connection is up, so it is the reopening that gets
        // refused.
        if (failure == "open fails") ServerOverrides.SetPort("poker", ClosedPort());
        _game.CurLevel = 3;
        SetRound(2, 0);

        Run(_game.CoReconnect());

        Assert.True(LoggedLine(LogLevel.Warning, warning));
        Assert.False(LoggedStart(LogLevel.Info, "[Poker] CoReconnect done"));
        // The list of commands shows where the reconnect stopped: none after a failed open, the
        // game entry alone, or both entries.
        Assert.Equal(failure switch
        {
            "open fails" => [],
            "game entry refused" or "game entry unanswered" => [10000],
            _ => new[] { 10000, 10008 },
        }, Cmds());
        // A failed reconnect touches neither the round nor the level, so a later attempt starts
        // from the same values.
        Assert.Equal((2, 3), (_game.Gaming, _game.CurLevel));
        Assert.Empty(_settings.Calls);
        // Half a second of pause and about 8 seconds of waiting give the lower bound of 8.5. The
        // level cases get half a second more because the game entry has to be answered first.
        if (failure.EndsWith("unanswered")) Assert.InRange(World.Clock.Elapsed, 8.5, 9.5 + (failure.StartsWith("level") ? 0.5 : 0));
    }

    [Fact]
    public void The_gated_reconnect_waits_up_to_three_seconds_for_the_gate()
    {
        Ignore(Poker_UserCmd.GetGameData);
        Connect();
        _game.StartRoutine(_game.CoStartGame(10));
        var reconnect = _game.Reconnect();
        Drive(reconnect, 5, () => LoggedStart(LogLevel.Info, "[Poker] CoReconnect begin"));
        // After 3 seconds the reconnect begins even though the deal has not let go of the gate, so
        // an unanswered request cannot hold it up for long.
        Assert.InRange(World.Clock.Elapsed, 3, 3.2);
        Assert.True(_game.InFlight);
    }

    // ---- room sync and recovery -----------------------------------------------------------------

    [Theory]
    [InlineData("""{"Status":1,"Gaming":1,"Cards":[5,6,7,8,9],"Flags":[1,1],"Prize":2,"PayIdx":[1,2,3],"Choose":1,"WinScore":15,"Bet":30,"PayTable":[[4]]}""", 1, true)]
    [InlineData("""{"Status":1,"Gaming":1}""", 1, false)]
    [InlineData("""{"Status":1,"Gaming":2}""", 2, false)]
    [InlineData("""{"Status":1,"Gaming":3,"Cards":[1,1,1,1,1]}""", 3, false)]
    [InlineData("""{"Status":1}""", 0, false)]
    public void A_room_sync_finds_the_servers_round_and_loads_a_dealt_hand_to_resume(string data, int synced, bool resumed)
    {
        Peer.On(Poker_UserCmd.EnterSite, m =>
        {
            lock (Requests) Requests.Add(m);
            // Sends the case's data as it stands. A hand can be resumed just with Gaming 1 and
            // cards: a bare Gaming 1, a drawn hand and a double-up cannot, and a reply without
            // Gaming counts as 0.
            m.Reply(JObject.Parse(data));
            CountAnswer();
        });
        Connect();
        _game.CurLevel = 2;
        // The client starts in a drawn round with a win of 40. That makes it visible whether the
        // sync clears the local round or leaves it.
        SetRound(2, 40, guessRun: true);

        Run(_game.CoSyncRoom());

        var sent = Received().Single();
        Assert.Equal(10008, sent.Cmd);
        // The sync carries no operation id, unlike the requests that play a round.
        Assert.Equal(["Token", "Level"], sent.Data.Properties().Select(p => p.Name));
        Assert.Equal(2, sent.Data["Level"]!.Value<int>());
        Assert.Equal(synced, _game.SyncedGaming);
        Assert.True(LoggedLine(LogLevel.Info, $"[Poker] CoSyncRoom ok, serverGaming={synced}, synced={synced}"));
        if (resumed)
        {
            // The hand is loaded into the Res fields, but the round itself waits: Gaming and Peifu
            // keep their old values until MarkResumed is called.
            Assert.Equal((2, 40L), (_game.Gaming, _game.Peifu));
            Assert.Equal([5, 6, 7, 8, 9], _game.ResCards);
            Assert.Equal([1, 1, 0, 0, 0], _game.ResFlags);
            Assert.Equal((2, 1, 15L, 30), (_game.ResPrize, _game.ResChoose, _game.ResWin, _game.ResBet));
            Assert.Equal([1, 2, 3], _game.ResIdx);
            Assert.Equal(4, _game.ResPayTable[0][0]);
            _game.MarkResumed();
            // MarkResumed moves the loaded win of 15 into Peifu, sets Gaming to 1 and lowers
            // GuessRun.
            Assert.Equal((1, 15L, false), (_game.Gaming, _game.Peifu, _game.GuessRun));
            Assert.True(LoggedLine(LogLevel.Info, "[Poker] MarkResumed: Gaming=1, WinScore=15, Bet=30"));
        }
        else
        {
            // With nothing to resume, the local round is cleared, while SyncedGaming still tells
            // the caller what the server has, such as 2 or 3.
            Assert.Equal((0, 0L, false), (_game.Gaming, _game.Peifu, _game.GuessRun));
        }
    }

    [Theory]
    [InlineData("refused", "[Poker] CoSyncRoom failed: 房间已满")]
    [InlineData("unanswered", "[Poker] CoSyncRoom failed: no response")]
    [InlineData("closed", "[Poker] CoSyncRoom failed: no response")]
    public void A_failed_room_sync_keeps_the_round_and_leaves_the_sync_unknown(string failure, string warning)
    {
        Peer.On(Poker_UserCmd.EnterSite, m =>
        {
            lock (Requests) Requests.Add(m);
            // In the unanswered case neither branch applies and the request simply gets no reply.
            if (failure == "refused") m.Reply(new JObject { ["Status"] = 0, ["Message"] = "房间已满" });
            if (failure == "closed") m.From.Close();
            CountAnswer();
        });
        Connect();
        _game.CurLevel = 1;
        SetRound(2, 40);

        Run(_game.CoSyncRoom());

        // -1 stands for unknown and differs from 0, which would mean that the server has no round.
        Assert.Equal(-1, _game.SyncedGaming);
        Assert.True(LoggedLine(LogLevel.Warning, warning));
        Assert.Equal((2, 40L), (_game.Gaming, _game.Peifu));
        Assert.False(_game.InFlight);
        // The sync waits 6 seconds for an answer, while a refusal or a closed connection ends it
        // at once.
        if (failure == "unanswered") Assert.InRange(World.Clock.Elapsed, 6, 6.2);
        else Assert.True(World.Clock.Elapsed < 2);
        // One request in each case: a failed sync is not sent again.
        Assert.Single(Received());
    }

    [Fact]
    public void A_room_sync_without_a_level_sends_nothing()
    {
        Connect();
        // An old result is planted first. The sync has no level and sends nothing, but it must
        // still wipe that result to -1.
        _game.SyncedGaming = 2;
        Run(_game.CoSyncRoom());
        Assert.Equal(-1, _game.SyncedGaming);
        Thread.Sleep(50);
        Assert.Empty(Received());
    }

    [Theory]
    [InlineData(true, new[] { 10012 })]
    [InlineData(false, new[] { 10012, 10011 })]
    public void Recovery_ends_the_servers_round_with_next_round_else_collect_each_with_its_own_id(bool nextAccepted, int[] cmds)
    {
        // A refused NextRound is what sends the recovery on to the collect; an accepted one ends
        // it there.
        Reply(Poker_UserCmd.NextRound, nextAccepted ? Ok(new { Coin = 1, Credit = 2 }) : new JObject { ["Status"] = 0 });
        Reply(Poker_UserCmd.CollectScore, Ok(new { Coin = 3, Credit = 4 }));
        Connect();
        SetRound(3, 90, guessRun: true);

        Run(_game.CoRecover());

        Assert.Equal(cmds, Cmds());
        Assert.True(_game.LastOk);
        // One credit update, taken from the request that was accepted. The refused reply
        // contributes none.
        Assert.Equal([nextAccepted ? "credit 1 2 1000" : "credit 3 4 1000"], _settings.Calls);
        Assert.Equal((0, 0L, false), (_game.Gaming, _game.Peifu, _game.GuessRun));
        // The two requests are separate operations, so each needs its own id, unlike a resend.
        Assert.Equal(Received().Length, Received().Select(ReqId).Distinct().Count());
    }
}

/// <summary>The parts of the round client that need no server.</summary>
[Collection(HallConfigCollection.Name)]
public class GameReadsTests : IDisposable
{
    private readonly List<string> _calls = new();
    private readonly RoundClient _game;

    public GameReadsTests()
    {
        // Starts from an empty world, and the settings are in place before the client is created.
        World.Reset();
        RoundClient.Settings = new Recorder(_calls);
        _game = new SceneObject("PokerGame").AddComponent<RoundClient>();
    }

    public void Dispose()
    {
        RoundClient.Settings = null;
        // The client survives scene changes, so it has to be destroyed by hand or the next test
        // would find the old instance. The list is copied first because destroying a root changes
        // it.
        foreach (var o in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        GC.SuppressFinalize(this);
    }

    private sealed class Recorder(List<string> calls) : ICreditSettings
    {
        /// <summary>
        /// Differs from the other class's 1000 and from the rates in the replies, so a 700 in the
        /// list can just have come from this fallback.
        /// </summary>
        public int Rate => 700;
        public void SetFromServer(long coin, long credit, int rate) => calls.Add($"credit {coin} {credit} {rate}");
        public void SetPools(long pool5K, long poolRoyal, long poolSF, long pool4K, int jackpotProgress) =>
            calls.Add($"pools {pool5K} {poolRoyal} {poolSF} {pool4K} {jackpotProgress}");
        public void SetRoomParams(int maxBet, string? stepList) => calls.Add($"room {maxBet} {stepList ?? "none"}");
    }

    /// <summary>
    /// Credit needs both Coin and Credit, and 0 is a valid value for them. A missing or zero
    /// ScoreRate is replaced by the settings' rate. One pool is enough to send all five figures,
    /// with 0 for the others, and a MaxBet goes out with or without a step list.
    /// </summary>
    [Theory]
    [InlineData("""{"Coin":5,"Credit":6,"ScoreRate":20}""", new[] { "credit 5 6 20" })]
    [InlineData("""{"Coin":5,"Credit":6,"ScoreRate":0}""", new[] { "credit 5 6 700" })]
    [InlineData("""{"Coin":5}""", new string[0])]
    [InlineData("""{"Coin":-1,"Credit":6}""", new string[0])]
    [InlineData("""{"Pool5K":9}""", new[] { "pools 9 0 0 0 0" })]
    [InlineData("""{"MaxBet":300}""", new[] { "room 300 none" })]
    [InlineData("""{"MaxBet":300,"StepList":null}""", new[] { "room 300 none" })]
    [InlineData("""{"Coin":0,"Credit":0,"Pool5K":1,"PoolRoyal":2,"PoolSF":3,"Pool4K":4,"JackpotProgress":5,"MaxBet":9,"StepList":"1,2"}""",
        new[] { "credit 0 0 700", "pools 1 2 3 4 5", "room 9 1,2" })]
    public void The_display_figures_of_a_reply_go_to_the_credit_settings_only_where_present(string data, string[] calls)
    {
        _game.ApplyDisplay(JObject.Parse(data));
        Assert.Equal(calls, _calls);
    }

    [Fact]
    public void Without_data_or_settings_the_display_figures_change_nothing()
    {
        // First no data with settings present, then data with no settings: either one missing must
        // end quietly.
        _game.ApplyDisplay(null);
        Assert.Empty(_calls);
        RoundClient.Settings = null;
        _game.ApplyDisplay(JObject.Parse("""{"Coin":5,"Credit":6,"MaxBet":1}"""));
        Assert.Empty(_calls);
    }

    /// <summary>
    /// Numbers in text are read, 7.0 counts as 7 and true as 1. Null, other text, arrays, objects
    /// and a missing key give the default, here -9, which no valid case uses.
    /// </summary>
    [Theory]
    [InlineData("""{"v":12}""", 12L)]
    [InlineData("""{"v":"34"}""", 34L)]
    [InlineData("""{"v":7.0}""", 7L)]
    [InlineData("""{"v":true}""", 1L)]
    [InlineData("""{"v":null}""", -9L)]
    [InlineData("""{"v":"abc"}""", -9L)]
    [InlineData("""{"v":[1]}""", -9L)]
    [InlineData("""{"v":{}}""", -9L)]
    [InlineData("""{}""", -9L)]
    [InlineData("""{"v":6000000000}""", 6000000000L)]
    [InlineData("""{"v":4294967297}""", 4294967297L)]
    public void Typed_reads_take_the_default_for_what_is_absent_or_no_number(string json, long expected)
    {
        var d = JObject.Parse(json);
        Assert.Equal(expected, RoundClient.GetLong(d, "v", -9));
        // beyond 32 bits a value is no 32-bit number: the default with a log line, not the value cut to 32 bits
        using var log = new Tests.Foundation.LogCapture(thisThreadOnly: true);
        // 4294967297 is one more than 2 to the power of 32, so cutting it to 32 bits would give a
        // believable 1. The int read must return -9 instead.
        var fits = expected is >= int.MinValue and <= int.MaxValue;
        Assert.Equal(fits ? (int)expected : -9, RoundClient.GetInt(d, "v", -9));
        // A log line is expected just for values too large for an int. Data that is absent or no
        // number takes the default silently.
        Assert.Equal(fits ? 0 : 1, log.StartingWith("[Poker] \"v\"").Count);
        Assert.Equal(-9L, RoundClient.GetLong(null, "v", -9));
    }

    /// <summary>
    /// The number 1 and the text "true" count as true. Anything that cannot be read as a bool gives
    /// false instead of an exception, and so does a missing object.
    /// </summary>
    [Theory]
    [InlineData("""{"v":true}""", true)]
    [InlineData("""{"v":1}""", true)]
    [InlineData("""{"v":"true"}""", true)]
    [InlineData("""{"v":false}""", false)]
    [InlineData("""{"v":"nope"}""", false)]
    [InlineData("""{"v":null}""", false)]
    [InlineData("""{"v":{}}""", false)]
    [InlineData("""{}""", false)]
    public void A_bool_read_is_false_for_what_is_absent_or_no_bool(string json, bool expected)
    {
        Assert.Equal(expected, RoundClient.GetBool(JObject.Parse(json), "v"));
        Assert.False(RoundClient.GetBool(null, "v"));
    }

    /// <summary>
    /// Longer arrays are cut to five and shorter ones filled with zeros. A bad element becomes 0 in
    /// its own place, so the ones after it do not move up. Values outside 32 bits become 0 as well:
    /// -4294967295 would turn into 1 if it were cut.
    /// </summary>
    [Theory]
    [InlineData("""{"v":[1,2,3,4,5,6,7]}""", new[] { 1, 2, 3, 4, 5 })]
    [InlineData("""{"v":[1,"x",null,4]}""", new[] { 1, 0, 0, 4, 0 })]
    [InlineData("""{"v":[3000000000,-4294967295,2147483647]}""", new[] { 0, 0, 2147483647, 0, 0 })]
    [InlineData("""{"v":7}""", new[] { 0, 0, 0, 0, 0 })]
    [InlineData("""{}""", new[] { 0, 0, 0, 0, 0 })]
    public void An_array_read_is_always_of_its_length(string json, int[] expected) =>
        Assert.Equal(expected, RoundClient.GetIntArray(JObject.Parse(json), "v", 5));

    [Fact]
    public void A_pay_table_is_three_rows_of_ten_whatever_the_reply_holds()
    {
        // Row 0 loses its eleventh figure, the 5 in place of row 1 becomes ten zeros, and row 2
        // keeps 7000000000, which proves that the figures are read as 64-bit numbers.
        var table = RoundClient.ParsePayTable(JObject.Parse("""{"PayTable":[[1,2,3,4,5,6,7,8,9,10,11], 5, [7000000000]]}"""));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10], table[0]);
        Assert.Equal(new long[10], table[1]);
        Assert.Equal(7000000000L, table[2][0]);
        // No reply at all, or a PayTable that is no array, still gives three full rows, so callers
        // can index the table without checking it.
        Assert.Equal(3, RoundClient.ParsePayTable(null).Length);
        Assert.All(RoundClient.ParsePayTable(JObject.Parse("""{"PayTable":"x"}""")), row => Assert.Equal(new long[10], row));
    }

    [Fact]
    public void The_first_round_client_stays_across_scenes_and_a_later_one_removes_itself()
    {
        var first = _game;
        Assert.Same(first, RoundClient.Instance);
        Assert.True(first.Object.KeepAcrossScenes);
        var second = new SceneObject("second").AddComponent<RoundClient>();
        // The second client is gone after one frame. The first must remain the instance
        // throughout, with its state untouched.
        World.Current.Step(1f / 60);
        Assert.Same(first, RoundClient.Instance);
        Assert.True(second.Object.IsDestroyed);
        // These are the starting values: no round, sync result unknown, no level entered and no
        // error.
        Assert.Equal((0, -1, -1, ""), (first.Gaming, first.SyncedGaming, first.CurLevel, first.LastError));

        SceneObject.DestroyImmediate(first.Object);
        // Destroying the first client clears the instance, so a client created later can take its
        // place.
        Assert.Null(RoundClient.Instance);
    }
}
