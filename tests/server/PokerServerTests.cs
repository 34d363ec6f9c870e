/*
 * Plays the poker client's own classes against the local server and checks three views of the
 * money: the client's figures, the replies, and the coins in the web record. A test usually signs
 * in, connects, sits at a machine and then runs the round client's routines; the order matters,
 * since the server refuses rounds on a connection that has not entered. Ask handles single
 * requests with a reply handler, Run steps the engine while the network works in real time. The
 * net manager, settings, user data and port overrides are static, so the constructor and Dispose
 * reset them around a test. The last test speaks to the server in raw packets instead.
 */
using System.Collections;
using Assets.Code.Poker;
using Engine;
using Engine.Platform;
using Game.Default;
using Hall.Server.Games.Poker;
using Hall.Server.Tcp;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;
using PokerMachine;
using Tests.Foundation;
using RoundClient = PokerMachine.Game;

namespace Tests.Server;

/// <summary>
/// The poker machine's own client classes (net manager, level record, round client) against the local
/// poker server on loopback, the round client on the engine's hand-driven clock.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class PokerServerTests : ServerTest, IDisposable
{
    /// <summary>Engine seconds per frame: small, so the client's reply wait is long in real time.</summary>
    private const float Frame = 0.002f;

    /// <summary>
    /// Real time that WaitFor allows for a network answer, apart from the engine's own time.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly World _world;
    private readonly RoundClient _game;
    /// <summary>
    /// Handed to the static RoundClient.Settings, so the tests read here what the client passed on.
    /// </summary>
    private readonly Figures _figures = new();
    private readonly UserData? _savedUser;
    /// <summary>
    /// Empty until SignInAsync; the helpers that send it depend on that call.
    /// </summary>
    private string _token = "";

    /// <summary>
    /// The world is reset before the scene object is made, so that the round client belongs to the
    /// world that Run steps and Dispose empties.
    /// </summary>
    public PokerServerTests()
    {
        _world = World.Reset();
        Platform.UseFakes();
        _savedUser = Context.USER_DATA;
        Poker_NetManager.Stop();
        Poker_NetManager.Clear();
        _game = new SceneObject("PokerGame").AddComponent<RoundClient>();
        RoundClient.Settings = _figures;
    }

    /// <summary>
    /// Puts the static state back even after a failed test, since xUnit disposes the instance
    /// either way. The roots are copied first because destroying them may change the collection
    /// being walked.
    /// </summary>
    public void Dispose()
    {
        RoundClient.Settings = null;
        Poker_NetManager.Stop();
        Poker_NetManager.Clear();
        ServerOverrides.Reset();
        Context.USER_DATA = _savedUser;
        foreach (var o in _world.Roots.ToArray()) SceneObject.DestroyImmediate(o);
    }

    /// <summary>The figures the round client hands on, as the credit settings would take them.</summary>
    private sealed class Figures : ICreditSettings
    {
        /// <summary>
        /// -1 marks figures that never came, as 0 could be a real amount.
        /// </summary>
        public long Coin = -1, Credit = -1;
        public int MaxBet;
        public string? Steps;
        public long[] Pools = [];
        public int Rate { get; private set; } = 1000;

        public void SetFromServer(long coin, long credit, int rate)
        {
            Coin = coin;
            Credit = credit;
            Rate = rate;
        }

        /// <summary>
        /// The jackpot progress goes in as the fifth entry, after the four pools.
        /// </summary>
        public void SetPools(long pool5K, long poolRoyal, long poolSF, long pool4K, int jackpotProgress) =>
            Pools = [pool5K, poolRoyal, poolSF, pool4K, jackpotProgress];

        public void SetRoomParams(int maxBet, string? stepList)
        {
            MaxBet = maxBet;
            Steps = stepList;
        }
    }

    private int PokerPort => Servers.Port("poker");

    /// <summary>Signs in through the web API and points the poker client at the local server.</summary>
    private async Task SignInAsync()
    {
        _token = await LoginAsync();
        Context.USER_DATA = new UserData { Token = _token };
        ServerOverrides.Reset();
        ServerOverrides.SetPort("poker", PokerPort);
    }

    /// <summary>
    /// Asks the web API, not the poker connection, so it confirms that the stake or win really
    /// reached the account. A later login replaces the token and makes this one useless.
    /// </summary>
    private async Task<long> RecordCoinAsync() => (long)(await RecordAsync(_token))["Coin"]!;

    private static void WaitFor(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the network did not get there: " + what);
            Thread.Sleep(1);
        }
    }

    private static void Connect()
    {
        object? result = null;
        // Registered before Open, so the result cannot arrive unheard. The handler may run on
        // another thread, hence the volatile write and read.
        Poker_NetManager.Add(Poker_NetManager.CMD_OPEN, d => { Volatile.Write(ref result, d); return true; });
        Poker_NetManager.Open();
        WaitFor(() => Volatile.Read(ref result) is not null, "connect result");
        Assert.Equal(true, result);
    }

    /// <summary>Registers the reply handler of <paramref name="cmd"/>, sends with <paramref name="send"/> and gives the reply's "Data".</summary>
    private static JObject Ask(int cmd, Action send)
    {
        object? reply = null;
        // The handler has to stand before the request goes out, or a quick reply could be missed.
        Poker_NetManager.Add(cmd, d => { Volatile.Write(ref reply, d); return true; });
        send();
        WaitFor(() => Volatile.Read(ref reply) is not null, "reply to " + cmd);
        // A reply whose Data is missing or no object becomes null here and fails the next
        // assertion.
        var data = ((JObject)reply!)["Data"] as JObject;
        Assert.NotNull(data);
        return data;
    }

    /// <summary>
    /// Does not judge the reply: callers check Status or read the level record from it.
    /// </summary>
    private JObject EnterGame() => Ask(Poker_UserCmd.EnterGame, () => Poker_NetManager.EnterGame(_token));

    /// <summary>Enters the game and sits at a machine of the level, as the room screen does; gives the level reply.</summary>
    private JObject Sit(int level)
    {
        // Entering comes first, as the server gives a machine only to a player known on this
        // connection. Status 1 means accepted, 2 refused.
        var entered = EnterGame();
        Assert.Equal(1, (int)entered["Status"]!);
        PokerLevelInfo.FromEnterGame(entered);
        var seated = Ask(Poker_UserCmd.EnterSite, () => Poker_NetManager.EnterSite(_token, level));
        Assert.Equal(1, (int)seated["Status"]!);
        _game.CurLevel = level;
        // Applying the reply is what hands coins, rate, bet limit and pools on to the figures.
        _game.ApplyDisplay(seated);
        return seated;
    }

    /// <summary>Runs a routine of the round client frame by frame until it ends.</summary>
    private void Run(IEnumerator body)
    {
        var routine = _game.StartRoutine(body);
        // At most 30,000 frames of 0.002 s, which is 60 engine seconds. The sleep in each frame
        // gives the network real time to answer. Success is not checked here, so refusals can be
        // examined afterwards.
        for (var i = 0; i < 30_000 && routine.IsRunning; i++)
        {
            _world.Step(Frame);
            Thread.Sleep(1);
        }
        Assert.False(routine.IsRunning, "the routine did not end");
    }

    private void RunOk(IEnumerator body)
    {
        Run(body);
        Assert.True(_game.LastOk, _game.LastError);
    }

    // ---- entering -------------------------------------------------------------------------------------

    [Fact]
    public async Task Entering_fills_the_level_record_and_a_machine_brings_the_rooms_figures()
    {
        await SignInAsync();
        Connect();

        var seated = Sit(1);

        // Levels count from 0: level 1 takes the second entry of each list, a highest bet of 200
        // and 1000 coins to a credit, as the figures below confirm.
        Assert.Equal([50, 200, 500, 1000], PokerLevelInfo.LevelMaxBet);
        Assert.Equal([100, 1000, 2000, 5000], PokerLevelInfo.LevelScoreRate);
        Assert.Equal(3, PokerLevelInfo.HoldRemain);
        Assert.Null(PokerLevelInfo.HoldInfo);
        Assert.Equal(0, (int)seated["Gaming"]!);
        Assert.InRange((int)seated["RoomNo"]!, 1, PokerTable.MachinesPerLevel);
        Assert.Equal(StartCoin, _figures.Coin);
        Assert.Equal(StartCoin / 1000, _figures.Credit);
        Assert.Equal(1000, _figures.Rate);
        Assert.Equal(200, _figures.MaxBet);
        Assert.Equal("10,20,30,40,50,100,200", _figures.Steps);
        Assert.Equal([100000, 50000, 10000, 5000, 0], _figures.Pools);
    }

    [Fact]
    public async Task A_wrong_or_replaced_token_is_refused_at_entry_and_on_every_round_request()
    {
        await SignInAsync();
        Connect();

        var refused = Ask(Poker_UserCmd.EnterGame, () => Poker_NetManager.EnterGame("0123456789abcdef0123456789abcdef"));
        Assert.Equal(2, (int)refused["Status"]!);
        Assert.Equal(ApiRefusal.BadToken, (string?)refused["Message"]);

        // Not entered on this connection yet: the round is refused even with the right token.
        Run(_game.CoStartGame(10));
        Assert.False(_game.LastOk);
        Assert.Equal(PokerServer.NotEnteredText, _game.LastError);

        Sit(1);
        // The new login replaces the token while the connection stays entered, so the refusal
        // shows that a round request has its token checked again.
        var signedInAgain = await LoginAsync();
        Run(_game.CoStartGame(10));

        Assert.False(_game.LastOk);
        Assert.Equal(ApiRefusal.BadToken, _game.LastError);
        // Read with the new token, as the old one no longer serves; the untouched coins show that
        // no stake was taken.
        Assert.Equal(StartCoin, (long)(await RecordAsync(signedInAgain))["Coin"]!);
    }

    // ---- rounds -----------------------------------------------------------------------------------

    [Fact]
    public async Task Rounds_take_the_stake_and_pay_the_wins_into_the_coins_the_web_record_shows()
    {
        await SignInAsync();
        Connect();
        Sit(1);
        // The test's own account of the coins, kept beside the server's and compared after the
        // stake and at the end of the round.
        var coin = StartCoin;
        bool won = false, lost = false;

        // The cards are left to chance, so rounds go on until both a win and a loss were seen,
        // sixty at most.
        for (var round = 0; round < 60 && !(won && lost); round++)
        {
            RunOk(_game.CoStartGame(20));
            // 20 credits at 1000 coins each.
            coin -= 20 * 1000;
            Assert.Equal(coin, await RecordCoinAsync());
            Assert.Equal(coin / 1000, _figures.Credit);
            // Prize 0 is no win; prize n pays entry n - 1 of the column chosen by the bet.
            Assert.Equal(_game.ResPrize == 0 ? 0 : _game.ResPayTable[_game.ResChoose][_game.ResPrize - 1], _game.ResWin);
            Assert.Equal(_game.ResFlags.Any(f => f == 1), _game.ResPrize != 0);

            var dealt = _game.ResCards;
            var holds = _game.ResFlags;
            RunOk(_game.CoDraw(holds));
            // Gaming is the round's state: 0 none, 1 dealt, 2 drawn, 3 in the double-up.
            Assert.Equal(2, _game.Gaming);
            for (var i = 0; i < 5; i++)
            {
                // Works both ways: a held card must stay, and one not held must change, since its
                // replacement is another card of the deck.
                Assert.Equal(holds[i] == 1, dealt[i] == _game.ResCards[i]);
            }
            Assert.Equal(PokerRules.Evaluate(_game.ResCards).Rank, _game.ResPrize);
            Assert.Equal(_game.ResPrize == 0 ? 0 : _game.ResPayTable[_game.ResChoose][_game.ResPrize - 1], _game.ResWin);
            // A jackpot is paid at the draw itself and is not part of Peifu, so it is added on
            // both paths.
            coin += _game.ResJackpotWin * 1000;

            if (_game.Peifu > 0)
            {
                won = true;
                // Taken before collecting, which ends the round.
                var win = _game.Peifu;
                RunOk(_game.CoCollect());
                coin += win * 1000;
            }
            else
            {
                lost = true;
                RunOk(_game.CoNext());
            }
            Assert.Equal(0, _game.Gaming);
            Assert.Equal(coin, await RecordCoinAsync());
            Assert.Equal(coin, _figures.Coin);
        }

        Assert.True(won && lost, "sixty rounds brought no win or no loss");
    }

    [Fact]
    public async Task The_double_up_stakes_the_bet_when_ready_doubles_a_won_guess_and_a_lost_one_takes_the_win()
    {
        await SignInAsync();
        Connect();
        Sit(2);
        var coin = StartCoin;
        bool collected = false, lost = false;

        for (var attempt = 0; attempt < 40 && !(collected && lost); attempt++)
        {
            RunOk(_game.CoGuessEnter(10));
            // At level 2 a credit is 2000 coins, so the bet of 10 costs 20,000, with no hand
            // played before it.
            coin -= 10 * 2000;
            Assert.Equal(3, _game.Gaming);
            // The ladder holds multiples of the base: a won guess moves from index 0 to 1, and 2 *
            // 10 gives the 20 credits checked below.
            Assert.Equal([1, 2, 4, 8, 16, 32], _game.ResLadder);
            Assert.Equal(10, _game.ResBase);
            Assert.Equal(0, _game.ResLadderIndex);

            // Alternates between the two sides of the guess.
            var size = attempt % 2;
            RunOk(_game.CoGuessBet(size));
            Assert.Equal(PokerRules.RankOf(_game.ResValue), _game.ResBS);
            Assert.Equal(Guess.Wins(size, _game.ResBS), _game.ResIsWin);
            if (_game.ResIsWin)
            {
                Assert.Equal(1, _game.ResLadderIndex);
                Assert.Equal(20, _game.Peifu);
                Assert.False(_game.ResCapped);
                // The panel's continue would allow the next guess; here the win is collected.
                _game.GuessRun = false;
                RunOk(_game.CoCollect());
                coin += 20 * 2000;
                collected = true;
            }
            else
            {
                // A lost guess ends the round by itself; no further request is needed before the
                // next attempt.
                Assert.Equal(0, _game.Gaming);
                Assert.Equal(0, _game.Peifu);
                lost = true;
            }
            Assert.Equal(coin, await RecordCoinAsync());
        }

        Assert.True(collected && lost, "forty guesses brought no win or no loss");
    }

    [Fact]
    public async Task A_stake_beyond_the_coins_is_refused_and_a_draw_the_server_does_not_expect_resynchronises()
    {
        await SignInAsync();
        // Moves all but 15,000 coins out of the player's coins, so that a bet of 20 credits,
        // 20,000 coins, cannot be covered.
        Assert.Equal(global::Hall.Server.Accounts.TransferResult.Done, Servers.Accounts.Deposit(_token, StartCoin - 15_000, out _));
        Connect();
        Sit(1);

        Run(_game.CoStartGame(20));
        Assert.False(_game.LastOk);
        Assert.Equal(PokerTable.NotEnoughText, _game.LastError);
        // A plain refusal, unlike the wrong state further down, does not call for a resync.
        Assert.False(_game.LastStateError);
        Assert.Equal(0, _game.Gaming);

        // 500 is over both the level's limit of 200 and the coins left; the limit is the reason
        // given.
        Run(_game.CoStartGame(500));
        Assert.Equal(PokerTable.BetLimitText, _game.LastError);

        // Makes the client believe in a dealt hand the server knows nothing of. The draw then
        // fails as a state error, and the sync brings back the server's state, 0.
        _game.Gaming = 1;
        Run(_game.CoDraw([1, 1, 1, 1, 1]));
        Assert.False(_game.LastOk);
        Assert.True(_game.LastStateError);
        Run(_game.CoSyncRoom());
        Assert.Equal(0, _game.SyncedGaming);
        Assert.Equal(0, _game.Gaming);
        Assert.Equal(15_000, await RecordCoinAsync());
    }

    [Fact]
    public async Task A_dealt_hand_survives_a_lost_connection_and_is_drawn_after_the_reconnect()
    {
        await SignInAsync();
        Connect();
        Sit(1);
        RunOk(_game.CoStartGame(10));
        var dealt = _game.ResCards;
        var table = _game.ResPayTable;

        Run(_game.CoReconnect());
        // A reconnect alone does not restore the hand; the sync brings state, cards, bet and pay
        // table back.
        Run(_game.CoSyncRoom());

        Assert.Equal(1, _game.SyncedGaming);
        Assert.Equal(dealt, _game.ResCards);
        Assert.Equal(10, _game.ResBet);
        Assert.Equal(table, _game.ResPayTable);
        _game.MarkResumed();
        // Holding all five cards must return the dealt hand, which proves that the same round went
        // on.
        RunOk(_game.CoDraw([1, 1, 1, 1, 1]));
        Assert.Equal(dealt, _game.ResCards);
    }

    [Fact]
    public async Task Back_to_the_levels_and_a_hold_keep_the_machine_and_report_the_coins()
    {
        await SignInAsync();
        Connect();
        var roomNo = (int)Sit(3)["RoomNo"]!;

        var exit = Ask(Poker_UserCmd.ExitSite, () => Poker_NetManager.ExitSite(_token));
        Assert.Equal(StartCoin, (long)exit["Coin"]!);
        PokerLevelInfo.FromEnterGame(EnterGame());
        // Leaving the machine keeps it for 300 seconds as State 1; the number is exact because
        // Clock has not moved.
        Assert.Equal(new JObject { ["Level"] = 3, ["RoomNo"] = roomNo, ["State"] = 1, ["RemainSec"] = 300 }, PokerLevelInfo.HoldInfo);

        Assert.Equal(roomNo, (int)Sit(3)["RoomNo"]!);
        var hold = Ask(Poker_UserCmd.HoldRoom, () => Poker_NetManager.SendCmd(Poker_UserCmd.HoldRoom, _token));
        Assert.Equal(1, (int)hold["Status"]!);
        // A hold uses up one of the three that entering reported.
        Assert.Equal(2, (int)hold["HoldRemain"]!);
        Assert.Equal(StartCoin, (long)hold["Coin"]!);
        // Ten minutes would outlast the 300 seconds of a mere exit. The hold, State 2, still has
        // 3000 seconds left, so it began with 3600.
        Clock.Advance(TimeSpan.FromMinutes(10));
        PokerLevelInfo.FromEnterGame(EnterGame());
        Assert.Equal(2, PokerLevelInfo.HoldRemain);
        Assert.Equal(new JObject { ["Level"] = 3, ["RoomNo"] = roomNo, ["State"] = 2, ["RemainSec"] = 3000 }, PokerLevelInfo.HoldInfo);

        var leave = Ask(Poker_UserCmd.LeaveGame, () => Poker_NetManager.LeaveGame(_token));
        Assert.Equal(1, (int)leave["Status"]!);
    }

    // ---- bad input ----------------------------------------------------------------------------------

    [Fact]
    public async Task Bad_messages_are_dropped_or_refused_and_the_server_goes_on()
    {
        var token = await LoginAsync();
        using var client = await PacketClient.ConnectAsync(PokerPort);
        Assert.Equal(1, (int)client.Enter(token)["Status"]!);

        client.SendRaw("not json at all");
        client.SendRaw("""{"Data":{"Token":"x"}}""");
        client.SendRaw("""{"Cmd":10002,"Data":"text"}""");
        client.Send(99999, new JObject { ["Token"] = token });
        // The text in place of Data is the first message to get a reply, so the two before it were
        // dropped in silence. Command 99999 gets none either, or the replies below would be out of
        // step.
        var noData = await client.NextAsync();
        Assert.Equal(PokerServer.GetGameData, (int)noData["Cmd"]!);
        Assert.Equal(ApiRefusal.BadToken, (string?)noData["Data"]!["Message"]);

        // Well-formed messages with one unsuitable field: a level given as text, a level beyond 32
        // bits, a bet in a list, six holds for five cards.
        var refusals = new (int Cmd, JObject Data, string Message)[]
        {
            (PokerServer.EnterSite, new JObject { ["Level"] = "1" }, PokerTable.NoLevelText),
            (PokerServer.EnterSite, new JObject { ["Level"] = 99999999999L }, PokerTable.NoLevelText),
            (PokerServer.EnterSite, new JObject { ["Level"] = 1 }, PokerTable.SeatedText),
            (PokerServer.GetGameData, new JObject { ["Bet"] = new JArray(10) }, "参数错误: Bet"),
            (PokerServer.GetGameData, new JObject { ["Bet"] = 10, ["ReqId"] = new JObject() }, PokerTable.DoneText),
            (PokerServer.DrawCard, new JObject { ["Holds"] = new JArray(1, 1, 1, 1, 1, 1) }, "参数错误: Holds"),
            (PokerServer.GuessBet, new JObject { ["Size"] = 1 }, PokerTable.NoGuessText),
        };
        foreach (var (cmd, data, message) in refusals)
        {
            // With a valid token the refusal must come from the field under test.
            data["Token"] = token;
            client.Send(cmd, data);
            var reply = await client.NextAsync();
            Assert.Equal(cmd, (int)reply["Cmd"]!);
            Assert.Equal(message, (string?)reply["Data"]!["Message"]);
        }
        // Checked last: later messages of the same connection have been answered, so the line for
        // the unknown command is already written.
        Assert.Contains(LogLines, l => l.Contains("no handler for command 99999"));
    }
}
