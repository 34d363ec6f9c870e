/*
 * Runs the game's own NetManager against a live slot server and checks replies, wallet and game
 * log against SelvatRules. Connect points the manager at the test's port, EnterAsync signs in,
 * enters and sits down, and Request pairs one sent command with its reply. Outcomes are random, so
 * tests recompute the expected pay from the grid or dice the server reports, or spin until the
 * case they need turns up. The connection and the port override are process-wide state, cleared
 * before and after each test.
 */
using System.Collections.Concurrent;
using Assets.Code.Selvat;
using Assets.Scritp.Game_Selvat;
using Game.Default;
using Hall.Server.Games.Selvat;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;
using Tests.Foundation;
using Tests.Games.SlotKit;

namespace Tests.Server;

/// <summary>
/// The slot game's own network manager and records against the slot server of the local servers, with
/// the wallet read back through the web API. The manager is process-wide, so these tests run apart.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatServerTests : ServerTest, IDisposable
{
    /// <summary>
    /// The longest wait for one reply; a reply that comes ends the wait at once, so a long limit
    /// costs time only in a failing test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// The test framework makes a new instance for each test, so each one starts without a
    /// connection left by another.
    /// </summary>
    public SelvatServerTests() => ForgetConnection();

    // The bonus tests spin until a bonus is won, as fast as the machine goes.
    protected override void Configure(LocalServerOptions options) => options.PeerLimits = MachineSpeed;

    public void Dispose()
    {
        ForgetConnection();
        ServerOverrides.Reset();
    }

    private static void ForgetConnection() => SlotRow<SelvatGame>.ForgetConnection();

    private void Connect()
    {
        // The override must stand before Open, which would otherwise connect to another port.
        ServerOverrides.Reset();
        ServerOverrides.SetPort("selvat", Servers.Port("selvat"));
        // Hands the result from the manager's callback to the waiting test, whichever thread the
        // callback runs on.
        var result = new BlockingCollection<object?>();
        NetManager.Add(NetManager.CMD_OPEN, o => { result.Add(o); return true; });
        NetManager.Open();
        // Needs the value true: a callback that reports a failure fails here just as silence does.
        Assert.True(result.TryTake(out var connected, Patience) && connected is true, "no connection to the slot server");
    }

    /// <summary>Sends a request the way the game does (one-shot handler, then the builder) and gives the reply's "Data".</summary>
    private static JObject Request(int cmd, Action send)
    {
        var replies = new BlockingCollection<JObject>();
        // Registered before the request goes out, so that a quick reply finds its handler.
        NetManager.Add(cmd, o => { replies.Add((JObject)o!); return true; });
        send();
        Assert.True(replies.TryTake(out var reply, Patience), $"no reply to {cmd}");
        Assert.Equal(cmd, (int)reply!["Cmd"]!);
        return (JObject)reply["Data"]!;
    }

    /// <summary>
    /// Gives the login token. With a null level the player has entered but has no seat; room 0 is a
    /// real room, so the check below is for null and not for zero.
    /// </summary>
    private async Task<string> EnterAsync(int? level = 0)
    {
        var token = await LoginAsync();
        Connect();
        Assert.Equal(1, (int)Request(UserCmd.EnterGame, () => NetManager.EnterGame(token))["Status"]!);
        if (level is { } room)
        {
            Assert.Equal(1, (int)Request(UserCmd.EnterSite, () => NetManager.EnterSite(token, room))["Status"]!);
        }
        return token;
    }

    private static GameData Spin(string token, int level, int bet, int lines)
    {
        var data = Request(UserCmd.GetGameData, () => NetManager.GetGameData(token, level, bet, lines));
        Assert.True((int)data["Status"]! == 1, data.ToString());
        // Read into the game's own record type, so a key the client would not find shows up as a
        // wrong value in the tests.
        return data["GameData"]!.ToObject<GameData>()!;
    }

    private async Task<long> CoinAsync(string token) => (long)(await RecordAsync(token))["Coin"]!;

    private static void AssertRefusal(JObject data, string message)
    {
        Assert.Equal(2, (int)data["Status"]!);
        Assert.Equal(message, (string?)data["Message"]);
    }

    [Fact]
    public async Task Enter_answers_the_login_token_and_refuses_others()
    {
        var token = await LoginAsync();
        Connect();

        AssertRefusal(Request(UserCmd.EnterGame, () => NetManager.EnterGame("0123456789abcdef0123456789abcdef")), ApiRefusal.BadToken);
        // Asked with a good token but before EnterGame has succeeded, so the order of the calls
        // alone causes the refusal.
        AssertRefusal(Request(UserCmd.EnterSite, () => NetManager.EnterSite(token, 0)), SelvatServer.NotEntered);
        var entered = Request(UserCmd.EnterGame, () => NetManager.EnterGame(token));

        Assert.Equal(1, (int)entered["Status"]!);
        Assert.Equal((int)(await RecordAsync(token))["Id"]!, (int)entered["UserId"]!);
        // The server names a level only for a player who already has a seat.
        Assert.Null(entered["Level"]);
    }

    [Fact]
    public async Task A_spin_pays_by_the_rules_and_the_wallet_and_the_log_follow_it()
    {
        var token = await EnterAsync(level: 1);
        var before = await CoinAsync(token);
        var spins = new List<GameData>();

        // As many spins as the log holds, so that below every spin can be matched with a record.
        for (var i = 0; i < SelvatPlayer.LogLength; i++)
        {
            spins.Add(Spin(token, 1, 1500, 7));
        }
        // Only the last spin can still have open bonus games, since each later spin plays out
        // those left by the one before. Without this their pay would be missing from the log and
        // the wallet.
        PlayOutBonus(token, 1, spins[^1].Mario);

        foreach (var spin in spins)
        {
            Assert.Equal(15, spin.Item.Length);
            // The grid comes from the server and the pay is worked out again from it, so the check
            // holds for any random draw.
            var expected = SelvatRules.Evaluate(spin.Item, 1500, 7);
            Assert.Equal((expected.Score, expected.Full, expected.BonusGames), (spin.Score, spin.Full, spin.Mario));
            // Cells are joined into text because arrays inside a tuple would be compared by
            // reference.
            Assert.Equal(expected.Lines.Select(l => (l.Id, string.Join(",", l.Cells))), spin.Line.Select(l => (l.ID, string.Join(",", l.Item))));
        }
        // A run without a single win would leave the paying side of the checks below untested.
        Assert.Contains(spins, s => s.Score > 0);
        var records = (JArray)Request(UserCmd.GetGameLog, () => NetManager.GetGameLog(token))["GameData"]!;
        // newest first; bonus games a later spin found unplayed were played out and paid then
        Assert.Equal(spins.Select(s => string.Join(",", s.Item)).Reverse(), records.Select(r => string.Join(",", r["ItemData"]!.Values<int>())));
        var bonus = records.SelectMany(r => r["LstMarioData"]!).Sum(m => (long)m["Score"]!);
        // Each spin costs 1500 × 7 = 10,500. Line and full-screen wins come from the spins, and
        // bonus pay comes from the log's records.
        Assert.Equal(before - (spins.Count * 1500 * 7) + spins.Sum(s => s.Score) + bonus, await CoinAsync(token));

        var newest = (JObject)records[0];
        var last = spins[^1];
        Assert.Equal((last.Score, last.Full, last.Mario, 1, 7, 1500), ((int)newest["Score"]!, (int)newest["Full"]!, (int)newest["Mario"]!,
            (int)newest["Level"]!, (int)newest["UserLine"]!, (int)newest["UserSocre"]!));
        // The record's closing balance covers the stake and the spin's own score; bonus pay that
        // follows is not part of it.
        Assert.Equal((long)newest["BeforeCoins"]! - (1500 * 7) + last.Score, (long)newest["AfterCoins"]!);
        Assert.Equal(last.Line.Select(l => l.ID), newest["LineData"]!.Select(l => (int)l["ID"]!));
    }

    /// <summary>Plays the bonus games a spin won and gives what they paid.</summary>
    private static int PlayOutBonus(string token, int level, int games)
    {
        var paid = 0;
        // Counts down only on turns that end a game, as one game can take many turns. The guard
        // stops a server that never ends one.
        for (var guard = 0; games > 0; guard++)
        {
            Assert.True(guard < 2000, "the bonus games never ended");
            // The 1 sent as the bet has no effect on the pay, which follows the spin's own total
            // bet.
            var data = Request(UserCmd.GetMarioData, () => NetManager.GetMarioData(token, level, 1));
            Assert.True((int)data["Status"]! == 1, data.ToString());
            var game = data["MarioData"]!.ToObject<MarioData>()!;
            // The ring has 24 cells, numbered from 0.
            Assert.InRange(game.StopItem, 0, 23);
            Assert.Equal(4, game.Item.Length);
            paid += game.Score;
            if (game.IsOver)
            {
                games--;
            }
        }
        return paid;
    }

    [Fact]
    public async Task Bonus_games_are_played_until_as_many_turns_ended_as_were_won_and_are_paid_and_logged()
    {
        var token = await EnterAsync(level: 0);
        GameData spin;
        var guard = 0;
        do
        {
            Assert.True(++guard < 3000, "no spin won bonus games");
            // One line at 100 makes the total bet 100, the figure the bonus turns are checked with
            // below.
            spin = Spin(token, 0, 100, 1);
        }
        while (spin.Mario <= 0);
        // Read after the winning spin is settled, so that from here on only bonus pay changes the
        // wallet.
        var before = await CoinAsync(token);

        var turns = new List<MarioData>();
        var over = 0;
        while (over < spin.Mario)
        {
            // The huge bet is sent on purpose: pay worked out from it would differ from the
            // expected score on any turn that wins.
            var data = Request(UserCmd.GetMarioData, () => NetManager.GetMarioData(token, 0, 999_999));
            Assert.True((int)data["Status"]! == 1, data.ToString());
            var turn = data["MarioData"]!.ToObject<MarioData>()!;
            var expected = SelvatRules.EvaluateBonusTurn(turn.Item, turn.StopItem, 100);
            // paid on the spin's own total bet (100), not on what the client sends
            Assert.Equal((expected.IsOver, expected.Score), (turn.IsOver, turn.Score));
            turns.Add(turn);
            over += turn.IsOver ? 1 : 0;
        }

        // Once as many turns have ended as games were won, one more request is refused.
        AssertRefusal(Request(UserCmd.GetMarioData, () => NetManager.GetMarioData(token, 0, 100)), SelvatServer.NoBonus);
        Assert.Equal(before + turns.Sum(t => t.Score), await CoinAsync(token));
        var record = (JObject)((JArray)Request(UserCmd.GetGameLog, () => NetManager.GetGameLog(token))["GameData"]!)[0];
        // The turns are logged in the order played, including those that paid nothing.
        Assert.Equal(turns.Select(t => t.Score), record["LstMarioData"]!.Select(m => (int)m["Score"]!));
    }

    [Fact]
    public async Task Bonus_games_left_unplayed_are_played_out_and_paid_when_the_player_stands_up()
    {
        var token = await EnterAsync(level: 0);
        var before = await CoinAsync(token);
        long spent = 0, won = 0;
        GameData spin;
        do
        {
            // The loop stops at the first spin that wins bonus games and asks for none of them, so
            // the whole bonus is still open when the player stands up.
            spin = Spin(token, 0, 100, 1);
            spent += 100;
            won += spin.Score;
        }
        while (spin.Mario <= 0);

        Assert.Equal(1, (int)Request(UserCmd.ExitSite, () => NetManager.ExitSite(token))["Status"]!);

        var record = (JObject)((JArray)Request(UserCmd.GetGameLog, () => NetManager.GetGameLog(token))["GameData"]!)[0];
        var bonus = record["LstMarioData"]!.Select(m => (int)m["Score"]!).ToList();
        // One ended turn for each game won shows that the server played them all, not just the
        // first.
        Assert.Equal(spin.Mario, record["LstMarioData"]!.Count(m => (bool)m["IsOver"]!));
        // For example, three spins that won 0, 200 and 0 and a bonus of 150 leave the wallet at
        // before - 300 + 200 + 150.
        Assert.Equal(before - spent + won + bonus.Sum(), await CoinAsync(token));
        Assert.Contains(LogLines, l => l.StartsWith("[selvat] account ", StringComparison.Ordinal) && l.Contains("unplayed bonus games"));
    }

    [Fact]
    public async Task The_dice_take_the_stake_and_pay_a_right_guess_which_may_be_staked_again()
    {
        var token = await EnterAsync(level: 0);
        GameData spin;
        do
        {
            spin = Spin(token, 0, 1000, 9);
        }
        while (spin.Score <= 0);
        PlayOutBonus(token, 0, spin.Mario);

        // The four refusals are one coin above the win, a zero stake, a guess outside -1, 0 and 1,
        // and a room the player does not sit in. None of them may use up the win, which the loop
        // below still stakes.
        AssertRefusal(Request(UserCmd.GetGamingData, () => NetManager.GetGamingData(token, spin.Score + 1, 0, 1)), SelvatServer.StakeTooHigh);
        AssertRefusal(Request(UserCmd.GetGamingData, () => NetManager.GetGamingData(token, 0, 0, 1)), SelvatServer.NothingToDouble);
        AssertRefusal(Request(UserCmd.GetGamingData, () => NetManager.GetGamingData(token, spin.Score, 0, 2)), SelvatServer.BadGuess);
        AssertRefusal(Request(UserCmd.GetGamingData, () => NetManager.GetGamingData(token, spin.Score, 1, 1)), SelvatServer.NotSeated);

        var stake = spin.Score;
        var throws = 0;
        while (stake > 0 && throws < 40)
        {
            var before = await CoinAsync(token);
            // Guesses take turns as -1, 0 and 1, so a long enough run tries each kind.
            var size = (throws % 3) - 1;
            var data = Request(UserCmd.GetGamingData, () => NetManager.GetGamingData(token, stake, 0, size));
            Assert.True((int)data["Status"]! == 1, data.ToString());
            var value = (int)data["Value"]!;
            Assert.InRange(value, 2, 12);
            var isWin = (bool)data["IsWin"]!;
            Assert.Equal(SelvatRules.IsRight(size, value), isWin);
            var back = (int)data["WinScore"]! + (int)data["PressureScore"]!;
            // What comes back includes the stake: a stake of 90 returns 540 for a right guess of
            // 0, 180 for a right guess of -1 or 1, and 0 for a wrong one.
            Assert.Equal(isWin ? stake * (size == 0 ? 6 : 2) : 0, back);
            Assert.Equal(before - stake + back, await CoinAsync(token));
            // All that came back is staked again, so one wrong guess ends the loop with 0.
            stake = back;
            throws++;
        }
        // after a loss nothing is left to stake
        Assert.Equal(0, stake);
        AssertRefusal(Request(UserCmd.GetGamingData, () => NetManager.GetGamingData(token, 100, 0, 1)), SelvatServer.NothingToDouble);
        AssertEveryStakeSettled();
    }

    [Fact]
    public async Task The_seat_outlives_the_connection_and_is_named_on_enter_until_the_player_stands_up()
    {
        var token = await EnterAsync(level: 2);
        // Drops the connection without ExitSite or LeaveGame, so the server still holds the seat
        // in room 2.
        ForgetConnection();

        Connect();
        var again = Request(UserCmd.EnterGame, () => NetManager.EnterGame(token));
        Assert.Equal(2, (int)again["Level"]!);
        // Works without a new EnterSite, so the seat is really kept and not merely reported.
        Spin(token, 2, 10_000, 9);

        Assert.Equal(1, (int)Request(UserCmd.ExitSite, () => NetManager.ExitSite(token))["Status"]!);
        Assert.Null(Request(UserCmd.EnterGame, () => NetManager.EnterGame(token))["Level"]);
        Assert.Equal(1, (int)Request(UserCmd.EnterSite, () => NetManager.EnterSite(token, 3))["Status"]!);
        // Leaving the game gives up the seat too, without an ExitSite first; the next line sees no
        // level.
        Assert.Equal(1, (int)Request(UserCmd.LeaveGame, () => NetManager.LeaveGame(token))["Status"]!);
        Assert.Null(Request(UserCmd.EnterGame, () => NetManager.EnterGame(token))["Level"]);
    }

    /// <summary>
    /// A row holds the reason, the request to send, the command whose reply is awaited and the
    /// expected refusal. The request takes the token as an argument because the token exists only
    /// once the test has signed in. Each row breaks one rule: with 5000 coins in hand, 1000 on nine
    /// lines costs 9000, although the bet itself is allowed in room 0.
    /// </summary>
    public static TheoryData<string, Action<string>, int, string> BadRequests() => new()
    {
        { "a room that is not there", t => NetManager.EnterSite(t, 4), UserCmd.EnterSite, SelvatServer.NoRoom },
        { "a spin in another room", t => NetManager.GetGameData(t, 1, 500, 9), UserCmd.GetGameData, SelvatServer.NotSeated },
        { "a bet between steps", t => NetManager.GetGameData(t, 0, 150, 9), UserCmd.GetGameData, SelvatServer.BadBet },
        { "a bet above the room's", t => NetManager.GetGameData(t, 0, 1100, 9), UserCmd.GetGameData, SelvatServer.BadBet },
        { "no lines", t => NetManager.GetGameData(t, 0, 100, 0), UserCmd.GetGameData, SelvatServer.BadLines },
        { "ten lines", t => NetManager.GetGameData(t, 0, 100, 10), UserCmd.GetGameData, SelvatServer.BadLines },
        { "more than the hand holds", t => NetManager.GetGameData(t, 0, 1000, 9), UserCmd.GetGameData, SelvatServer.NotEnough },
        { "bonus games never won", t => NetManager.GetMarioData(t, 0, 900), UserCmd.GetMarioData, SelvatServer.NoBonus },
        { "dice before any win", t => NetManager.GetGamingData(t, 100, 0, 1), UserCmd.GetGamingData, SelvatServer.NothingToDouble },
        { "a token that is not the current one", _ => NetManager.GetGameData("0123456789abcdef0123456789abcdef", 0, 100, 9), UserCmd.GetGameData, ApiRefusal.BadToken },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task A_refused_request_is_answered_with_its_message_and_changes_nothing(string why, Action<string> send, int cmd, string message)
    {
        var token = await EnterAsync(level: 0);
        // leave 5000 coins in hand: enough for small spins, not for 1000 on nine lines
        var deposit = await CallAsync("ChangreBack", new { Token = token, Coins = StartCoin - 5000 });
        AssertOk(deposit);

        var data = Request(cmd, () => send(token));

        Assert.True(message == (string?)data["Message"], why);
        Assert.Equal(2, (int)data["Status"]!);
        // The wallet and the empty log together show that the refused request took no stake and
        // left no record.
        Assert.Equal(5000, await CoinAsync(token));
        Assert.Empty((JArray)Request(UserCmd.GetGameLog, () => NetManager.GetGameLog(token))["GameData"]!);
        // A spin of 100 on nine lines costs 900, which the 5000 covers, so it must succeed if the
        // refusal left the seat intact.
        Spin(token, 0, 100, 9);
    }

    [Fact]
    public async Task Bad_input_is_dropped_or_refused_and_the_server_goes_on()
    {
        var token = await EnterAsync(level: 0);
        // A second connection with the same token, since the game's own builders cannot send
        // malformed messages.
        using var raw = await PacketClient.ConnectAsync(Servers.Port("selvat"));
        Assert.Equal(1, (int)raw.Enter(token)["Status"]!);

        raw.SendRaw("not json at all");
        raw.SendRaw("[1,2,3]");
        raw.Send(12345, new JObject());
        raw.Send(new JObject { ["Cmd"] = UserCmd.GetGameData, ["Data"] = "text" });
        // The level is text instead of a number, while everything else in the request is valid.
        raw.Send(UserCmd.GetGameData, new JObject { ["Token"] = token, ["Level"] = "0", ["Score"] = 100, ["Line"] = 9 });
        // A bet written as a floating-point number and far beyond 32 bits; the next message does
        // the same with a whole number.
        raw.Send(UserCmd.GetGameData, new JObject { ["Token"] = token, ["Level"] = 0, ["Score"] = 1e12, ["Line"] = 9 });
        raw.Send(UserCmd.GetGamingData, new JObject { ["Token"] = token, ["Level"] = 0, ["Score"] = 99_999_999_999L, ["Size"] = 1 });
        // This bet does not fit 64 bits either, so it goes out as raw text. With three dollar
        // signs, single and double braces stay part of the JSON and only triple ones insert the
        // token.
        raw.SendRaw($$$"""{"Cmd":10002,"Data":{"Token":"{{{token}}}","Level":0,"Score":100000000000000000000000000000,"Line":9}}""");

        // Eight bad messages went out and five refusals are read back. Each must be the general
        // one for bad input, not one about bets or seats.
        for (var i = 0; i < 5; i++)
        {
            var reply = raw.Next();
            Assert.Equal(2, (int)reply["Data"]!["Status"]!);
            Assert.Equal(SelvatServer.BadRequest, (string?)reply["Data"]!["Message"]);
        }
        Assert.Contains(LogLines, l => l.StartsWith("[selvat] unreadable message", StringComparison.Ordinal));
        Assert.Equal(StartCoin, await CoinAsync(token));
        // The manager's own connection, opened before the bad input, must still be served.
        Spin(token, 0, 100, 9);
    }
}
