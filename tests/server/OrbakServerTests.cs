/*
 * Checks the server's answers, pushes and payments from outside, through packet clients, while the
 * test moves the round clock in the same process. A typical test sets the switches, seats one or
 * two clients with SeatAsync, bets, moves to a phase with AdvanceToStart, then takes the draw and
 * settlement and compares them with the accounts. Expected values come from the helpers here:
 * PhaseAt works out the timetable and ExpectedWin the prizes. Messages speak in room points and
 * accounts in coins, so comparisons go through CoinsPerPoint. Taking a push consumes it, so a test
 * must take or forget older ones before it looks for a new one.
 */
using Hall.Server.Games;
using Hall.Server.Games.Orbak;
using Hall.Server.Tcp;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;
using static Hall.Server.Games.Orbak.OrbakServer;

namespace Tests.Server;

/// <summary>
/// The animal-wheel server of the local servers, spoken to with plain packet clients, its round clock driven
/// by hand: the enter chain, joins in every phase, bets, cancels and repeats, settlements against the
/// accounts, the special prizes its test switch forces and the fault switch.
/// </summary>
public sealed class OrbakServerTests : RoundServerTest
{
    /// <summary>
    /// Seconds per phase, 30 + 3 + 23 + 10 = 66. Showing is the length in a round whose draw show
    /// needs no more, so sums built on RoundLength hold just for such rounds.
    /// </summary>
    private const double Betting = 30, Locked = 3, Drawing = 23, Showing = 10, RoundLength = 66;

    /// <summary>Start coins of both accounts in room points.</summary>
    private const long StartPoints = StartCoin / OrbakTable.CoinsPerPoint;

    private int Port => Servers.Port("orbak");

    /// <summary>
    /// The live options of the running server: a test sets them before it moves the clock to the
    /// draw they are to affect.
    /// </summary>
    private OrbakOptions Switches => Servers.Options.Orbak;

    /// <summary>
    /// Rounds count from 1: round 1 starts at second 0 and round 2 at 66, provided the rounds
    /// before lasted 66 seconds.
    /// </summary>
    private static double RoundStart(long round) => (round - 1) * RoundLength;

    private static double DrawingStart(long round) => RoundStart(round) + Betting + Locked;

    /// <summary>
    /// Reached directly rather than by packets, to ask its clock for the round, the phase and the
    /// time left.
    /// </summary>
    private OrbakServer Game => Servers.Service<OrbakServer>("orbak");

    /// <summary>
    /// Moves the clock from phase start to phase start up to the start of <paramref name="phase"/> of
    /// <paramref name="round"/>: a round's SHOWING lasts as long as its draw show needs.
    /// </summary>
    private void AdvanceToStart(long round, int phase)
    {
        // The clock is asked again after each move, because the length of a later phase may depend
        // on a draw not yet made. From second 0 to round 1's DRAWING it moves 30 and then 3
        // seconds. A phase already reached or passed moves nothing.
        while (Game.Now is var (r, p, left) && (r < round || (r == round && p < phase)))
        {
            AdvanceTo(At + left.TotalSeconds);
        }
    }

    private static JObject Grids(params long[] stakes) => new() { ["grids"] = new JArray(stakes) };

    /// <summary>Twelve stakes: <paramref name="each"/> on every grid.</summary>
    private static long[] Every(long each) => [.. Enumerable.Repeat(each, OrbakRules.GridCount)];

    /// <summary>
    /// On(4, 100) gives twelve stakes with 100 at index 4 and 0 elsewhere.
    /// </summary>
    private static long[] On(int grid, long stake)
    {
        var stakes = new long[OrbakRules.GridCount];
        stakes[grid] = stake;
        return stakes;
    }

    /// <summary>A connection through the whole enter chain; the seat data that follows the seating is taken.</summary>
    private async Task<RoundGameClient> SeatAsync(string? token = null)
    {
        // Without a token the first account signs in. A second player needs another account's
        // token, since entering twice with one token takes over the seat instead of adding one.
        var client = await RoundGameClient.ConnectAsync(Port, token ?? await LoginAsync());
        Assert.Equal(1, Status(client.Enter()));
        Assert.Equal(1, Status(client.Ask(UserJoinRoom, new JObject { ["Level"] = 0 })));
        var desk = client.Ask(UserJoinDesk);
        Assert.Equal(1, Status(desk));
        var seat = (int)desk["OrderID"]!;
        // Waits for the push that lists the new seat and consumes it, so a later Take of seat data
        // finds a change made after this seating.
        client.Take(BC_SeatData, d => d["seats"]!.Any(s => (int)s["Order"]! == seat));
        return client;
    }

    /// <summary>Places a bet, cancel or repeat and takes the desk bets that follow its reply.</summary>
    private static (JObject Reply, JArray DeskBets) Place(RoundGameClient client, int cmd, JObject? data = null)
    {
        // The desk bets follow a refusal as well as an acceptance. Taking them here keeps the next
        // call from reading the push of an earlier bet. A request that is answered without desk
        // bets must use Ask instead.
        var reply = client.Ask(cmd, data);
        return (reply, (JArray)client.Take(BC_SeatBet)["seats"]!);
    }

    /// <summary>
    /// A seat without bets is missing from the list and gives an empty array, not twelve zeros. Two
    /// entries for one seat make the test fail.
    /// </summary>
    private static long[] GridsOf(JArray deskBets, int seat) =>
        deskBets.SingleOrDefault(s => (int)s["order"]! == seat)?["grids"]!.Select(g => (long)g).ToArray() ?? [];

    private static int[] SeatsOf(JObject seatData) => [.. seatData["seats"]!.Select(s => (int)s["Order"]!)];

    /// <summary>The draw and the settlement of a round as a seated client gets them.</summary>
    private static (JObject Draw, JObject Settle) DrawOf(RoundGameClient client, long round) =>
        (client.Take(BC_DrawResult, d => (long)d["roundNo"]! == round), client.Take(BC_Settle, d => (long)d["roundNo"]! == round));

    /// <summary>
    /// The payment in points before the stakes are taken off: 10 on a grid with odds 35 gives 350.
    /// A seat missing from the settlement throws.
    /// </summary>
    private static long WinOf(JObject settle, int seat) => (long)settle["seats"]!.Single(s => (int)s["order"]! == seat)["win"]!;

    /// <summary>
    /// The seat's points after the payment; times CoinsPerPoint it must equal the account.
    /// </summary>
    private static long CoinOf(JObject settle, int seat) => (long)settle["seats"]!.Single(s => (int)s["order"]! == seat)["coin"]!;

    /// <summary>
    /// Entry 0 is the winning grid, and the special's block begins at BlockStart with its code, or
    /// -1 when the round has none.
    /// </summary>
    private static int[] Res(JObject draw) => draw["res"]!.Select(e => (int)e).ToArray();

    /// <summary>
    /// Takes the steps in a wrong order first, then in the right one, on a single connection: a
    /// refusal must leave the connection usable for the correct request that follows.
    /// </summary>
    [Fact]
    public async Task The_enter_chain_checks_the_token_and_seats_players_in_order()
    {
        var token = await LoginAsync();
        using var first = await RoundGameClient.ConnectAsync(Port, token);

        AssertNo(first.Ask(UserJoinRoom, new JObject { ["Level"] = 0 }), GameRequests.NotEntered);
        // Changes the token that later requests carry, not the connection.
        first.Token = "0123456789abcdef0123456789abcdef";
        AssertNo(first.Enter(), ApiRefusal.BadToken);
        first.Token = token;
        var entered = first.Enter();
        Assert.Equal((1, EnterCommand.EnteredText, (int)(await RecordAsync(token))["Id"]!), (Status(entered), (string?)entered["Message"], (int)entered["UserId"]!));
        AssertNo(first.Ask(UserJoinDesk), OrbakTable.NotInRoomText);
        AssertNo(first.Ask(UserJoinRoom, new JObject { ["Level"] = 3 }), OrbakTable.NoRoomText);

        var room = first.Ask(UserJoinRoom, new JObject { ["Level"] = 0 });
        Assert.Equal((1, 100L, StartPoints), (Status(room), (long)room["CoinRate"]!, (long)room["Coin"]!));
        Assert.Equal(OrbakRules.BaseOdds, room["GridOdds"]!.Select(o => (int)o));
        var desk = first.Ask(UserJoinDesk);
        Assert.Equal((1, 1, 0, 8), (Status(desk), (int)desk["DeskID"]!, (int)desk["OrderID"]!, (int)desk["SeatCount"]!));
        var seats = (JObject)first.Take(BC_SeatData)["seats"]!.Single();
        Assert.Equal((0, StartCoin, User, "1"), ((int)seats["Order"]!, (long)seats["Gold"]!, (string?)seats["Nick"], (string?)seats["Head"]));

        // The clock has not moved since second 0, so the whole 30,000 ms of betting are left.
        var state = first.Ask(GetRoundState);
        Assert.Equal((1, 1L, 0, 30000L, 8), (Status(state), (long)state["roundNo"]!, (int)state["state"]!, (long)state["remainMs"]!, (int)state["seatCount"]!));
        Assert.Equal(OrbakRules.BaseOdds, state["odds12"]!.Select(o => (int)o));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}$", (string)state["serverTime"]!);
        Assert.Null(state["catchUpDraw"]);
        Assert.Empty((JArray)first.Ask(GetRoadRecords)["roads"]!);

        var driverToken = await DriverTokenAsync();
        using var second = await SeatAsync(driverToken);
        // The first client consumed its own seating's push above, so this one is from the second
        // player's arrival.
        Assert.Equal([0, 1], SeatsOf(first.Take(BC_SeatData)));

        // The other account's token is valid, but this connection entered with a different one.
        // The refusal shows that the token is checked after entering too.
        first.Token = driverToken;
        AssertNo(first.Ask(GetRoundState), ApiRefusal.BadToken);
    }

    /// <summary>Seconds into the servers' run, the phase then, its time left and, in DRAWING and SHOWING, the time since the draw.</summary>
    public static TheoryData<double, int, long, long, long?> Joins => new()
    {
        { 5, 0, 1, 25_000, null },
        { 31, 1, 1, 2_000, null },
        { 40, 2, 1, 16_000, 7_000 },
        { 60.5, 3, 1, 5_500, 27_500 },
        { 70, 0, 2, 26_000, null },
    };

    /// <summary>
    /// At second 60.5 a round is 4.5 seconds into SHOWING, which began at 56: 5.5 seconds remain,
    /// and 27.5 have passed since the draw at 33. Second 70 is 4 seconds into round 2, so 26 of its
    /// 30 betting seconds remain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Joins))]
    public async Task A_player_who_joins_in_any_phase_gets_the_round_and_in_the_draw_its_catch_up(
        double at, int state, long round, long remainMs, long? sinceDraw)
    {
        // Seated from the start so that it hears the live draw, which the late player's catch-up
        // must match.
        using var watcher = await SeatAsync();
        AdvanceTo(at);
        using var late = await SeatAsync(await DriverTokenAsync());

        var sync = late.Ask(GetRoundState);

        Assert.Equal((1, round, state, remainMs), (Status(sync), (long)sync["roundNo"]!, (int)sync["state"]!, (long)sync["remainMs"]!));
        if (sinceDraw is null)
        {
            Assert.Null(sync["catchUpDraw"]);
            return;
        }
        var drawn = watcher.Take(BC_DrawResult);
        var catchUp = (JObject)sync["catchUpDraw"]!;
        Assert.True((bool)catchUp["catchUp"]!);
        Assert.Equal(sinceDraw, (long)catchUp["elapsedMs"]!);
        // Equal to the 23 seconds of DRAWING and 10 of SHOWING that follow the draw in these
        // rounds.
        Assert.Equal(33, (int)catchUp["chainSec"]!);
        Assert.Equal((round, (int)drawn["grid"]!), ((long)catchUp["roundNo"]!, (int)catchUp["grid"]!));
        Assert.Equal(Res(drawn), Res(catchUp));
    }

    /// <summary>
    /// Stops at each whole second and compares the complete sequence of messages, so a missing,
    /// extra or misplaced one within the round shifts the lists apart.
    /// </summary>
    [Fact]
    public async Task A_seated_player_hears_every_phase_start_and_every_second_then_the_draw_and_the_settlement()
    {
        using var client = await SeatAsync();

        for (var second = 1; second <= RoundLength; second++)
        {
            AdvanceTo(second);
        }

        var heard = new List<string>();
        // 66 seconds give 66 syncs, and the draw and the settlement add two: 68 messages.
        while (heard.Count < RoundLength + 2)
        {
            var (cmd, data) = client.Next();
            // A sync becomes text such as "1.0 29000" at second 1, and another message becomes its
            // command number, so kinds and order are compared in one list.
            heard.Add(cmd == BC_RoundSync ? $"{data["roundNo"]}.{data["state"]} {data["remainMs"]}" : cmd.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var expected = new List<string>();
        for (var second = 1; second <= RoundLength; second++)
        {
            var (round, state, left) = PhaseAt(second);
            expected.Add($"{round}.{state} {left * 1000}");
            // At second 33 the sync of the new phase comes first, then the draw, then the
            // settlement.
            if (second == DrawingStart(1))
            {
                expected.Add(BC_DrawResult.ToString(System.Globalization.CultureInfo.InvariantCulture));
                expected.Add(BC_Settle.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        Assert.Equal(expected, heard);
    }

    /// <summary>
    /// Works out the timetable without asking the server, for rounds of 66 seconds. Second 56 is 56
    /// into round 1; taking off 30, 3 and 23 leaves 0 in state 3 with 10 seconds left. A second on
    /// a boundary belongs to the phase that begins there, so second 66 is round 2, state 0, with 30
    /// left.
    /// </summary>
    private static (long Round, int State, long Left) PhaseAt(double second)
    {
        var round = (long)(second / RoundLength) + 1;
        var into = second - RoundStart(round);
        double[] lengths = [Betting, Locked, Drawing, Showing];
        var state = 0;
        while (into >= lengths[state])
        {
            into -= lengths[state];
            state++;
        }
        return (round, state, (long)(lengths[state] - into));
    }

    /// <summary>
    /// Two bets on one grid add up, 100 + 200 = 300. The account is charged when the bet is
    /// accepted, not at the settlement.
    /// </summary>
    [Fact]
    public async Task A_bet_takes_its_points_from_the_account_and_the_desk_sees_it()
    {
        var token = await LoginAsync();
        using var own = await SeatAsync(token);
        using var partner = await SeatAsync(await DriverTokenAsync());

        var (first, _) = Place(own, Bet, Grids(On(4, 100)));
        var (second, deskBets) = Place(own, Bet, Grids(On(4, 200)));

        Assert.Equal((1, StartPoints - 100, StartPoints - 300), (Status(first), (long)first["coin"]!, (long)second["coin"]!));
        Assert.Equal(StartCoin - (300 * OrbakTable.CoinsPerPoint), await CoinOfAsync(token));
        // Drops the push of the first bet, so the loop below compares both clients' view of the
        // second.
        partner.Take(BC_SeatBet);
        foreach (var seats in new[] { deskBets, (JArray)partner.Take(BC_SeatBet)["seats"]! })
        {
            var seat = (JObject)seats.Single();
            Assert.Equal((0, StartPoints - 300), ((int)seat["order"]!, (long)seat["coin"]!));
            Assert.Equal(On(4, 300), GridsOf(seats, 0));
        }
    }

    /// <summary>Stakes placed before, the second the bet comes, the bet's "grids", and the refusal.</summary>
    public static TheoryData<long[]?, double, JToken?, string> RefusedBets => new()
    {
        { null, 31, new JArray(On(0, 10)), OrbakTable.NotBettingText },
        { null, 50, new JArray(On(0, 10)), OrbakTable.NotBettingText },
        { null, 1, new JArray(On(0, 5001)), OrbakTable.GridLimitText },
        { On(0, 5000), 1, new JArray(On(0, 10)), OrbakTable.GridLimitText },
        { Every(800), 1, new JArray(On(0, 500)), OrbakTable.NotEnoughText },
        { null, 1, new JArray(new long[11]), OrbakTable.BadGridsText },
        { null, 1, new JArray(new long[13]), OrbakTable.BadGridsText },
        { null, 1, new JArray(new long[12]), OrbakTable.BadGridsText },
        { null, 1, new JArray(-10, 20, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0), OrbakTable.BadGridsText },
        { null, 1, new JArray(1.5, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0), OrbakTable.BadGridsText },
        { null, 1, new JArray("10", 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0), OrbakTable.BadGridsText },
        { null, 1, new JValue("10"), OrbakTable.BadGridsText },
        { null, 1, null, OrbakTable.BadGridsText },
    };

    /// <summary>
    /// The rows sit on the edges of the rules: 5000 on a grid is accepted, while 5001 at once or 10
    /// more on top is refused. Every(800) stakes 9600 points, after which 500 more are beyond what
    /// is left although the grid has room. Wrong lengths, all zeros, a negative, a fraction and
    /// text are refused as bad grids.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedBets))]
    public async Task A_refused_bet_changes_nothing_and_the_bettor_gets_the_desk_bets_back(long[]? before, double at, JToken? grids, string refusal)
    {
        var token = await LoginAsync();
        using var client = await SeatAsync(token);
        if (before is not null)
        {
            Assert.Equal(1, Status(Place(client, Bet, Grids(before)).Reply));
        }
        AdvanceTo(at);
        // Read after the earlier stakes were charged, so the comparison below covers the refused
        // bet alone.
        var coins = await CoinOfAsync(token);

        var data = new JObject();
        // A null row sends a request with no "grids" field at all, which differs from a field with
        // a wrong value.
        if (grids is not null)
        {
            data["grids"] = grids;
        }
        var (refused, deskBets) = Place(client, Bet, data);

        AssertNo(refused, refusal);
        Assert.Equal(coins, await CoinOfAsync(token));
        Assert.Equal(before ?? [], GridsOf(deskBets, 0));
    }

    [Fact]
    public async Task A_player_at_no_desk_cannot_bet()
    {
        using var client = await RoundGameClient.ConnectAsync(Port, await LoginAsync());
        client.Enter();
        client.Ask(UserJoinRoom, new JObject { ["Level"] = 0 });

        // An accepted ChipSet has no reply, but a refused one does, so Ask works for all four
        // requests here.
        foreach (var (cmd, data) in new[] { (Bet, Grids(On(0, 10))), (BetCancel, new JObject()), (BetRepeat, new JObject()), (ChipSet, new JObject { ["chip"] = 50 }) })
        {
            AssertNo(client.Ask(cmd, data), OrbakTable.NotSeatedText);
        }
    }

    /// <summary>
    /// Follows one seat through two rounds. Cancel returns the sum of the round's bets, 100 + 50 =
    /// 150, and empties the seat. Repeat then places round 1's stakes in round 2, charged against
    /// the coins left after round 1's settlement.
    /// </summary>
    [Fact]
    public async Task Cancel_refunds_the_round_and_repeat_places_the_last_rounds_bets_again()
    {
        var token = await LoginAsync();
        using var client = await SeatAsync(token);
        AssertNo(client.Ask(BetCancel), OrbakTable.NothingToCancelText);
        AssertNo(client.Ask(BetRepeat), OrbakTable.NothingToRepeatText);

        Place(client, Bet, Grids(On(0, 100)));
        Place(client, Bet, Grids(On(5, 50)));
        var (cancel, afterCancel) = Place(client, BetCancel);
        Assert.Equal((1, 150L, StartPoints), (Status(cancel), (long)cancel["refund"]!, (long)cancel["coin"]!));
        Assert.Empty(afterCancel);
        Assert.Equal(StartCoin, await CoinOfAsync(token));

        // The cancelled stakes are placed anew, because round 1 must end with a bet for round 2 to
        // repeat.
        long[] stakes = [100, 0, 0, 0, 0, 50, 0, 0, 0, 0, 0, 0];
        Place(client, Bet, Grids(stakes));
        AdvanceToStart(1, OrbakTable.Drawing);
        var settle = client.Take(BC_Settle);
        AdvanceToStart(2, OrbakTable.Betting);
        var (repeat, afterRepeat) = Place(client, BetRepeat);

        Assert.Equal((1, 150L, CoinOf(settle, 0) - 150), (Status(repeat), (long)repeat["betTotal"]!, (long)repeat["coin"]!));
        Assert.Equal(stakes, GridsOf(afterRepeat, 0));
        Assert.Equal((CoinOf(settle, 0) - 150) * OrbakTable.CoinsPerPoint, await CoinOfAsync(token));
        // A repeat does not close the betting: one more point on grid 0 makes it 101, with the 50
        // on grid 5 unchanged.
        var (_, afterMore) = Place(client, Bet, Grids(On(0, 1)));
        Assert.Equal(On(0, 1).Zip(stakes, (a, b) => a + b), GridsOf(afterMore, 0));
        AdvanceToStart(2, OrbakTable.Locked);
        // One second into LOCKED, both cancel and repeat are refused for the phase, although the
        // seat has bets.
        AdvanceTo(At + 1);
        AssertNo(client.Ask(BetCancel), OrbakTable.NotBettingText);
        AssertNo(client.Ask(BetRepeat), OrbakTable.NotBettingText);
    }

    /// <summary>
    /// One seat stakes 10 on all twelve grids and so hits whatever is drawn. The other has 500 on
    /// grid 0 and 40 on grid 9 and wins on those two alone. A -1 at the block's start confirms a
    /// round without a special, which pays stake times base odds.
    /// </summary>
    [Fact]
    public async Task A_round_pays_each_seat_its_hit_and_the_seats_coins_equal_the_accounts()
    {
        var ownToken = await LoginAsync();
        var partnerToken = await DriverTokenAsync();
        using var own = await SeatAsync(ownToken);
        using var partner = await SeatAsync(partnerToken);
        own.Ask(Bet, Grids(Every(10)));
        partner.Ask(Bet, Grids(On(0, 500)));
        partner.Ask(Bet, Grids(On(9, 40)));

        AdvanceToStart(1, OrbakTable.Drawing);
        var (draw, settle) = DrawOf(own, 1);

        var grid = (int)draw["grid"]!;
        Assert.Equal(-1, Res(draw)[OrbakRules.BlockStart]);
        Assert.Equal(grid, Res(draw)[0]);
        Assert.Equal(10L * OrbakRules.BaseOdds[grid], WinOf(settle, 0));
        Assert.Equal((grid == 0 ? 500 : grid == 9 ? 40 : 0) * (long)OrbakRules.BaseOdds[grid], WinOf(settle, 1));
        Assert.Equal(await CoinOfAsync(ownToken), CoinOf(settle, 0) * OrbakTable.CoinsPerPoint);
        Assert.Equal(await CoinOfAsync(partnerToken), CoinOf(settle, 1) * OrbakTable.CoinsPerPoint);
        // 120 is the whole stake, twelve grids of 10; the win is added to what was left after
        // paying it.
        Assert.Equal(StartPoints - 120 + WinOf(settle, 0), CoinOf(settle, 0));
        Assert.Equal(settle.ToString(), partner.Take(BC_Settle).ToString());
        var road = (JObject)own.Ask(GetRoadRecords)["roads"]!.Single();
        Assert.Equal((grid, 1L), ((int)road["grid"]!, (long)road["roundNo"]!));
        AssertEveryStakeSettled();
    }

    /// <summary>
    /// 22 draws into a record of 20 push out rounds 1 and 2, leaving rounds 3 to 22 in playing
    /// order.
    /// </summary>
    [Fact]
    public async Task The_record_holds_the_last_twenty_results_oldest_first()
    {
        // The client never bets here; a high limit keeps it from being sent from the desk before
        // the last round.
        Switches.IdleRounds = 100;
        using var client = await SeatAsync();
        var grids = new List<int>();
        for (var round = 1; round <= 22; round++)
        {
            AdvanceToStart(round, OrbakTable.Drawing);
            grids.Add((int)client.Take(BC_DrawResult, d => (long)d["roundNo"]! == round)["grid"]!);
        }

        var roads = (JArray)client.Ask(GetRoadRecords)["roads"]!;

        Assert.Equal(Enumerable.Range(3, 20).Select(r => (long)r), roads.Select(r => (long)r["roundNo"]!));
        Assert.Equal(grids.Skip(2), roads.Select(r => (int)r["grid"]!));
    }

    /// <summary>
    /// A forced special code, with what a seat that staked 10 on every grid wins in that round, from the winning
    /// grid and the block (entry 0 the code).
    /// </summary>
    public static TheoryData<int> Codes => [.. Enumerable.Range(0, OrbakRules.LastSpecial + 1)];

    /// <summary>
    /// Expects two seated players with 10 on each grid. 35 + 17 + 10 + 6 is the sum of one grid of
    /// each animal, and three times that covers all twelve. The seat matters for codes 1, 5 and 6,
    /// whose block names the places that get the prize.
    /// </summary>
    private static long ExpectedWin(int code, int grid, int[] block, int seat)
    {
        var hit = 10L * OrbakRules.BaseOdds[grid];
        // Codes 8, 9, 10 and 12 fall to the last arm and pay the plain hit in their own round. For
        // code 7, entry 2 is the number of stops and the stops start at entry 3: with 2 stops,
        // entries 3 and 4 are paid.
        return code switch
        {
            // Two seats of 120 each share the energy half and half, and get their stakes back.
            0 => 120 + (block[2] / 2),
            1 => hit * (seat == block[1] ? block[2] : seat == block[3] ? block[4] : 1),
            2 => 30L * OrbakRules.BaseOdds[grid],
            3 => 10 * (35 + 17 + 10 + 6),
            4 => 10 * 3 * (35 + 17 + 10 + 6),
            5 => seat == block[1] ? 10 * 3 * (35 + 17 + 10 + 6) : hit,
            6 => hit + (seat == block[1] ? block[2] : 0),
            7 => Enumerable.Range(3, block[2]).Sum(i => 10L * OrbakRules.BaseOdds[block[i]]),
            11 => hit + (block[1] * 120L),
            13 => 10L * block[1],
            _ => hit,
        };
    }

    /// <summary>
    /// Runs for each code from 0 to LastSpecial. The winning grid and the block's parameters are
    /// read from the draw itself, so the expected win follows whatever the server drew.
    /// </summary>
    [Theory]
    [MemberData(nameof(Codes))]
    public async Task The_test_switch_forces_a_special_prize_and_the_round_pays_by_it(int code)
    {
        Switches.ForcedSpecial = code;
        var ownToken = await LoginAsync();
        using var own = await SeatAsync(ownToken);
        using var partner = await SeatAsync(await DriverTokenAsync());
        own.Ask(Bet, Grids(Every(10)));
        partner.Ask(Bet, Grids(Every(10)));

        AdvanceToStart(1, OrbakTable.Drawing);
        var (draw, settle) = DrawOf(own, 1);

        var res = Res(draw);
        var grid = (int)draw["grid"]!;
        var block = res[OrbakRules.BlockStart..(OrbakRules.BlockStart + OrbakRules.BlockLength)];
        Assert.Equal(OrbakRules.ResLength, res.Length);
        Assert.Equal(code, block[0]);
        // Checked before the wins, since ExpectedWin uses the block's entries as seats, factors
        // and grid indexes.
        AssertBlockFits(code, grid, block);
        Assert.Equal(ExpectedWin(code, grid, block, 0), WinOf(settle, 0));
        Assert.Equal(ExpectedWin(code, grid, block, 1), WinOf(settle, 1));
        Assert.Equal(await CoinOfAsync(ownToken), CoinOf(settle, 0) * OrbakTable.CoinsPerPoint);
    }

    /// <summary>The block's parameters lie where the shows of the client read them.</summary>
    private static void AssertBlockFits(int code, int grid, int[] block)
    {
        // A code without a case has no parameter checked here beyond the limit on entry 1 below
        // the switch.
        switch (code)
        {
            case 0:
                Assert.InRange(block[2], 1, 320_000);
                break;
            case 1:
                Assert.All(new[] { block[1], block[3] }, seat => Assert.InRange(seat, 0, 7));
                Assert.All(new[] { block[2], block[4] }, times => Assert.InRange(times, 2, 9));
                break;
            case 5:
                Assert.InRange(block[1], 0, 7);
                break;
            case 6:
                Assert.InRange(block[1], 0, 7);
                Assert.InRange(block[2], 1, 10_000);
                break;
            case 7:
                Assert.InRange(block[2], 1, 11);
                // Entry 2 counts the stops that begin at entry 3. The first is the winning grid
                // itself and no grid comes twice, so none is paid double.
                var stops = block[3..(3 + block[2])];
                Assert.Equal(grid, stops[0]);
                Assert.Equal(stops.Length, stops.Distinct().Count());
                Assert.All(stops, stop => Assert.InRange(stop, 0, 11));
                break;
            case 9:
                Assert.InRange(block[1], 2, 9);
                // Two different animals from 0 to 3, where an animal is the grid index divided by
                // 3: grids 3, 4 and 5 are animal 1.
                Assert.NotEqual(block[2], block[3]);
                Assert.All(new[] { block[2], block[3] }, animal => Assert.InRange(animal, 0, 3));
                break;
            case 11:
                Assert.InRange(block[1], 1, 9);
                break;
            case 13:
                Assert.InRange(block[1], 2, 99);
                break;
        }
        // Several shows read entry 1 / 100 as a marker of the winning figure: it stays 0.
        Assert.True(block[1] < 100);
    }

    /// <summary>
    /// Goes through six pairs of rounds. The odd round draws the forced special and the even one
    /// pays under it with -1 in its own block, although the switch is still set.
    /// </summary>
    [Theory]
    [InlineData(OrbakRules.Fortune)]
    [InlineData(OrbakRules.LuckyPair)]
    public async Task A_carried_special_decides_the_next_draw_and_that_round_carries_none_of_its_own(int code)
    {
        Switches.ForcedSpecial = code;
        using var client = await SeatAsync();

        for (var round = 1; round <= 12; round += 2)
        {
            AdvanceToStart(round, OrbakTable.Drawing);
            var carried = Res(client.Take(BC_DrawResult, d => (long)d["roundNo"]! == round));
            Assert.Equal(code, carried[OrbakRules.BlockStart]);
            AdvanceToStart(round + 1, OrbakTable.Betting);
            // The round number picks out the new round's first sync, past those still queued from
            // the round before.
            var sync = client.Take(BC_RoundSync, d => (long)d["roundNo"]! == round + 1);
            // Asking for the room again while seated gives the odds in force now, which are
            // compared below with what the round pays.
            var joinOdds = client.Ask(UserJoinRoom, new JObject { ["Level"] = 0 })["GridOdds"]!.Select(o => (int)o).ToArray();
            client.Ask(Bet, Grids(Every(10)));
            var state = client.Ask(GetRoundState);
            AdvanceToStart(round + 1, OrbakTable.Drawing);
            var (next, settle) = DrawOf(client, round + 1);

            var grid = (int)next["grid"]!;
            Assert.Equal(-1, Res(next)[OrbakRules.BlockStart]);
            if (code == OrbakRules.Fortune)
            {
                // The draw is held to the first three grids, while the odds stay at their base
                // values and the win is a plain hit.
                Assert.Contains(grid, new[] { 0, 1, 2 });
                Assert.Equal(OrbakRules.BaseOdds, sync["odds12"]!.Select(o => (int)o));
                Assert.Equal(OrbakRules.BaseOdds, joinOdds);
                Assert.Equal(10L * OrbakRules.BaseOdds[grid], WinOf(settle, 0));
            }
            else
            {
                int[] animals = [carried[OrbakRules.BlockStart + 2], carried[OrbakRules.BlockStart + 3]];
                var times = carried[OrbakRules.BlockStart + 1];
                Assert.Contains(grid / 3, animals);
                // the board multiplies the odds it holds once its 大吉大利 show re-arms it: the round's syncs send
                // none to overwrite or multiply again; a join is told the odds as paid
                Assert.Null(sync["odds12"]);
                Assert.Null(state["odds12"]);
                // With a factor of 4 on animals 0 and 2, grids 0 to 2 go from 35 to 140 and grids
                // 6 to 8 from 10 to 40; the other six stay as they are.
                Assert.Equal(OrbakRules.BaseOdds.Select((o, g) => animals.Contains(g / 3) ? o * times : o), joinOdds);
                Assert.Equal(10L * OrbakRules.BaseOdds[grid] * times, WinOf(settle, 0));
            }
            // The round after the carried one sends the base odds again, so the change lasts for a
            // single round.
            AdvanceToStart(round + 2, OrbakTable.Betting);
            Assert.Equal(OrbakRules.BaseOdds, client.Take(BC_RoundSync, d => (long)d["roundNo"]! == round + 2)["odds12"]!.Select(o => (int)o));
        }
    }

    /// <summary>
    /// Round 1 decides which seat qualifies and round 2 pays it. Both seats stake 10 on each grid
    /// there, so the qualifying one gets its hit plus the eleven losing stakes, 110 points, and the
    /// other just the hit.
    /// </summary>
    [Fact]
    public async Task After_happy_30s_the_qualifying_seats_get_their_losing_stakes_back()
    {
        Switches.ForcedSpecial = OrbakRules.Happy30;
        using var big = await SeatAsync();
        using var small = await SeatAsync(await DriverTokenAsync());
        // 2010 points are 201 cabinet coins: above the threshold of 200; 2000 are not.
        big.Ask(Bet, Grids(On(0, 1005)));
        big.Ask(Bet, Grids(On(3, 1005)));
        small.Ask(Bet, Grids(On(0, 2000)));
        AdvanceToStart(1, OrbakTable.Drawing);
        Assert.Equal(OrbakRules.Happy30, Res(big.Take(BC_DrawResult))[OrbakRules.BlockStart]);

        AdvanceToStart(2, OrbakTable.Betting);
        big.Ask(Bet, Grids(Every(10)));
        small.Ask(Bet, Grids(Every(10)));
        AdvanceToStart(2, OrbakTable.Drawing);
        var (draw, settle) = DrawOf(big, 2);

        var hit = 10L * OrbakRules.BaseOdds[(int)draw["grid"]!];
        Assert.Equal((hit + 110, hit), (WinOf(settle, 0), WinOf(settle, 1)));
        // Round 2 was taken up by the carried prize, so the forced special comes again in round 3.
        AdvanceToStart(3, OrbakTable.Drawing);
        Assert.Equal(OrbakRules.Happy30, Res(big.Take(BC_DrawResult, d => (long)d["roundNo"]! == 3))[OrbakRules.BlockStart]);
    }

    /// <summary>
    /// The limits belong to the round after the special, so the bets are tried in round 2. Twelve
    /// grids break the limit of 6, and 2001 points on one grid break the limit of 2000.
    /// </summary>
    [Fact]
    public async Task After_hundred_fold_every_grid_pays_100_and_a_seat_may_stake_6_grids_and_2000_points()
    {
        Switches.ForcedSpecial = OrbakRules.HundredFold;
        using var client = await SeatAsync();
        AdvanceToStart(1, OrbakTable.Drawing);
        AdvanceToStart(2, OrbakTable.Betting);
        Assert.Null(client.Take(BC_RoundSync, d => (long)d["roundNo"]! == 2)["odds12"]);
        Assert.All(client.Ask(UserJoinRoom, new JObject { ["Level"] = 0 })["GridOdds"]!, o => Assert.Equal(100, (int)o));

        AssertNo(client.Ask(Bet, Grids(Every(10))), OrbakTable.HundredFoldGridsText);
        AssertNo(client.Ask(Bet, Grids(On(0, 2001))), OrbakTable.HundredFoldTotalText);
        long[] six = [10, 10, 10, 10, 10, 10, 0, 0, 0, 0, 0, 0];
        Assert.Equal(1, Status(client.Ask(Bet, Grids(six))));
        // The six grids already staked count as well, so a single new grid is refused as the
        // seventh.
        AssertNo(client.Ask(Bet, Grids(On(6, 10))), OrbakTable.HundredFoldGridsText);
        AdvanceToStart(2, OrbakTable.Drawing);
        var (draw, settle) = DrawOf(client, 2);

        // 10 points at 100 give 1000 when one of grids 0 to 5 is drawn, and 0 for the other six.
        Assert.Equal(six[(int)draw["grid"]!] * 100, WinOf(settle, 0));
    }

    /// <summary>
    /// Both switches are set to show that the fault takes precedence: the block's code is -1
    /// despite the forced special. Grid 12 lies one past the last real index, so even a stake on
    /// all twelve grids wins nothing and the 120 points are gone.
    /// </summary>
    [Fact]
    public async Task The_fault_switch_draws_a_grid_no_light_carries_and_nothing_wins()
    {
        Switches.Fault = OrbakFault.NoLight;
        Switches.ForcedSpecial = OrbakRules.GrandSlam;
        var token = await LoginAsync();
        using var client = await SeatAsync(token);
        client.Ask(Bet, Grids(Every(10)));

        AdvanceToStart(1, OrbakTable.Drawing);
        var (draw, settle) = DrawOf(client, 1);

        Assert.Equal((12, 12, -1), ((int)draw["grid"]!, Res(draw)[0], Res(draw)[OrbakRules.BlockStart]));
        Assert.Equal((0L, StartPoints - 120), (WinOf(settle, 0), CoinOf(settle, 0)));
        Assert.Equal(StartCoin - (120 * OrbakTable.CoinsPerPoint), await CoinOfAsync(token));
    }

    /// <summary>Everything the server sent up to now is kept by the client (a round trip later).</summary>
    private static void Catch(RoundGameClient client) => client.Ask(GetRoundState);

    /// <summary>
    /// With a limit of 2, round 2 is the first idle round and round 3 brings the warning. The bet
    /// in round 3 clears the count, round 4 is idle again, round 5 warns once more, and its draw
    /// finds the player sent away. The partner bets in each of these rounds and stays.
    /// </summary>
    [Fact]
    public async Task A_player_who_sits_through_rounds_without_a_bet_is_warned_a_round_before_and_then_sent_from_the_desk()
    {
        Switches.IdleRounds = 2;
        using var idle = await SeatAsync();
        using var partner = await SeatAsync(await DriverTokenAsync());
        partner.Forget(BC_SeatData);

        // seated after round 1's betting began: it does not count; round 2 is the first without a bet
        for (var round = 1; round <= 5; round++)
        {
            AdvanceToStart(round, OrbakTable.Betting);
            partner.Ask(Bet, Grids(On(0, 10)));
            // The reply comes after the pushes sent earlier, so a false from Holds means that no
            // warning was sent, not that it is still on its way.
            Catch(idle);
            // warned at the betting start of the round that would be its second idle one in a row
            Assert.Equal(round is 3 or 5, idle.Holds(BC_IdleWarn));
            if (idle.Holds(BC_IdleWarn))
            {
                // Taking the warning removes it, or the check in the next round would find the old
                // one.
                Assert.Equal(OrbakTable.IdleWarnText, (string?)idle.Take(BC_IdleWarn)["msg"]);
            }
            // a bet in round 3 starts the count again
            if (round == 3)
            {
                Assert.Equal(1, Status(idle.Ask(Bet, Grids(On(1, 10)))));
            }
            AdvanceToStart(round, OrbakTable.Drawing);
            Catch(idle);
            Assert.Equal(round == 5, idle.Holds(BC_IdleKick));
        }

        Assert.Equal("连续2局未操作，已被请出房间", (string?)idle.Take(BC_IdleKick)["msg"]);
        Assert.Equal([1], SeatsOf(partner.Take(BC_SeatData)));
        AssertNo(idle.Ask(Bet, Grids(On(0, 10))), OrbakTable.NotSeatedText);
        // The desk is already lost, yet leaving it is still answered with success, and so is
        // leaving the game.
        Assert.Equal(1, Status(idle.Ask(UserLeaveDesk)));
        Assert.Equal(1, Status(idle.Ask(LeaveGame)));
        AdvanceToStart(6, OrbakTable.Drawing);
        Catch(partner);
        // Round 6 is the partner's first without a bet, one short of the limit.
        Assert.False(partner.Holds(BC_IdleKick));
    }

    /// <summary>
    /// Leaving the room is refused as well as leaving the desk while stakes are in play. The
    /// settlement at the start of DRAWING frees the seat, so there is no need to wait for the next
    /// round.
    /// </summary>
    [Fact]
    public async Task A_seat_with_bets_cannot_leave_until_they_are_settled_and_then_the_desk_is_told()
    {
        using var own = await SeatAsync();
        using var partner = await SeatAsync(await DriverTokenAsync());
        own.Ask(Bet, Grids(On(0, 10)));

        AssertNo(own.Ask(UserLeaveDesk), OrbakTable.LeaveRefusedText);
        AssertNo(own.Ask(UserLeaveRoom), OrbakTable.LeaveRefusedText);
        AdvanceToStart(1, OrbakTable.Drawing);
        own.Take(BC_Settle);
        // Clears older seat lists, so the Take below gets the one sent when the seat was left.
        partner.Forget(BC_SeatData);

        Assert.Equal(1, Status(own.Ask(UserLeaveDesk)));
        Assert.Equal([1], SeatsOf(partner.Take(BC_SeatData)));
        Assert.Equal(1, Status(own.Ask(UserLeaveRoom)));
        Assert.Equal(1, Status(own.Ask(LeaveGame)));
        AssertNo(own.Ask(GetRoundState), GameRequests.NotEntered);
    }

    /// <summary>
    /// The partner sits down first and has seat 0, so the player who disconnects has seat 1. The
    /// settlement still lists both seats and pays the absent account, and the seat list without
    /// seat 1 follows.
    /// </summary>
    [Fact]
    public async Task A_player_who_goes_away_with_bets_keeps_the_seat_until_they_are_paid()
    {
        var token = await LoginAsync();
        using var partner = await SeatAsync(await DriverTokenAsync());
        // Not a using declaration, because the connection is closed in the middle of the test.
        var own = await SeatAsync(token);
        Assert.Equal([0, 1], SeatsOf(partner.Take(BC_SeatData)));
        own.Ask(Bet, Grids(Every(10)));

        own.Dispose();
        AdvanceToStart(1, OrbakTable.Drawing);

        var settle = partner.Take(BC_Settle);
        Assert.Equal([0, 1], settle["seats"]!.Select(s => (int)s["order"]!).Order());
        Assert.Equal([0], SeatsOf(partner.Take(BC_SeatData)));
        Assert.Equal(CoinOf(settle, 1) * OrbakTable.CoinsPerPoint, await CoinOfAsync(token));
        Assert.Equal(StartPoints - 120 + WinOf(settle, 1), CoinOf(settle, 1));
    }

    /// <summary>
    /// The seat and its bets belong to the player, not to the connection. The new connection gets
    /// seat 0 back, and its cancel refunds the bet placed on the old one, which brings the account
    /// back to StartCoin.
    /// </summary>
    [Fact]
    public async Task Entering_again_on_a_new_connection_keeps_the_seat_and_the_old_connection_is_let_go()
    {
        var token = await LoginAsync();
        using var old = await SeatAsync(token);
        old.Ask(Bet, Grids(On(2, 10)));
        using var again = await RoundGameClient.ConnectAsync(Port, token);

        var entered = again.Enter();

        Assert.Equal((OrbakTable.AlreadyInGame, OrbakTable.AlreadyInGameText), (Status(entered), (string?)entered["Message"]));
        // The old connection did not ask to leave; this push under the leave command tells it that
        // it was replaced.
        var replaced = old.Take(UserLeaveDesk);
        Assert.Equal((1, OrbakTable.ReplacedText), (Status(replaced), (string?)replaced["Message"]));
        AssertNo(old.Ask(GetRoundState), GameRequests.NotEntered);
        Assert.Equal(1, Status(again.Ask(UserJoinRoom, new JObject { ["Level"] = 0 })));
        var desk = again.Ask(UserJoinDesk);
        Assert.Equal((1, 0), ((int)desk["DeskID"]!, (int)desk["OrderID"]!));
        Assert.Equal(1, Status(again.Ask(BetCancel)));
        Assert.Equal(StartCoin, await CoinOfAsync(token));
    }

    [Fact]
    public async Task A_chip_step_goes_to_the_desk_without_a_reply_and_a_wrong_one_is_refused()
    {
        using var own = await SeatAsync();
        using var partner = await SeatAsync(await DriverTokenAsync());

        // Send does not wait for an answer, as Ask would; an accepted chip step shows up just as a
        // push to the desk, and the sender gets that push too.
        own.Send(ChipSet, new JObject { ["chip"] = 50 });
        // The first answer under 20006 is the refusal of the second request: the first one had none.
        AssertNo(own.Ask(ChipSet, new JObject { ["chip"] = 30 }), OrbakTable.BadChipText);

        foreach (var client in new[] { own, partner })
        {
            var chip = client.Take(BC_SeatChip);
            Assert.Equal((0, 50L), ((int)chip["order"]!, (long)chip["chip"]!));
        }
    }
}
