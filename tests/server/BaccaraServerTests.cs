/*
 * Plays baccarat rounds against running local servers through packet clients while the test moves
 * the clock itself. A test logs in, enters the game, advances to a moment of a round, and then
 * either asks for a reply or takes a pushed message: phase, result or settlement. Amounts in those
 * messages are compared with the account's own coins, so game and books must agree. The closing
 * tests need no client and call the payout rule and the schedule directly.
 */
using Hall.Server.Games;
using Hall.Server.Games.Baccara;
using Hall.Server.Hosting;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;
using static Hall.Server.Games.Baccara.BaccaraServer;

namespace Tests.Server;

/// <summary>
/// The baccarat round server of the local servers, spoken to with plain packet clients, its round clock
/// driven by hand: rounds of every outcome paid as the room's rules say, refused bets, leaving, the fault switch.
/// </summary>
public sealed class BaccaraServerTests : RoundServerTest
{
    /// <summary>
    /// Seconds. Betting runs from 0 to 25, drawing from 25 to 35, and settling fills the rest up to
    /// 60.
    /// </summary>
    private const double BettingLength = 25, DrawingLength = 10, RoundLength = 60;

    private int Port => Servers.Port("bjl");

    // These rounds are dealt by the schedule of the driver's check, so that three rounds bring each outcome.
    protected override void Configure(LocalServerOptions options) => options.Baccara.Deal = BaccaraDeal.Blocks;

    /// <summary>
    /// Rounds count from 1 on a clock starting at 0: round 2 starts at 60, draws at 85 and settles
    /// at 95.
    /// </summary>
    private static double RoundStart(long round) => (round - 1) * RoundLength;

    private static double DrawingStart(long round) => RoundStart(round) + BettingLength;

    private static double SettlingStart(long round) => DrawingStart(round) + DrawingLength;

    /// <summary>
    /// A null argument leaves its key out altogether, which lets the refusal rows send a bet with
    /// no area or no amount.
    /// </summary>
    private static JObject Stake(JToken? area, JToken? amount)
    {
        var data = new JObject();
        if (area is not null)
        {
            data["Area"] = area;
        }
        if (amount is not null)
        {
            data["Amount"] = amount;
        }
        return data;
    }

    /// <summary>
    /// Without a token it logs in the default player. The caller owns the client and must dispose
    /// it.
    /// </summary>
    private async Task<RoundGameClient> EnterAsync(string? token = null)
    {
        var client = await RoundGameClient.ConnectAsync(Port, token ?? await LoginAsync());
        Assert.Equal(1, Status(client.Enter()));
        return client;
    }

    /// <summary>
    /// Lists the stakes in the order of BaccaraRules.Areas, banker, player, tie, which the expected
    /// arrays in the tests rely on.
    /// </summary>
    private static long[] BetsOf(JObject data) => [.. BaccaraRules.Areas.Select(a => (long)data["Bets"]![a]!)];

    [Fact]
    public async Task An_entered_player_reads_the_round_and_a_stranger_is_refused()
    {
        var token = await LoginAsync();
        using var client = await RoundGameClient.ConnectAsync(Port, token);
        // A valid token alone is not enough: the same request is refused until the player has
        // entered.
        AssertNo(client.Ask(GetRoundState), GameRequests.NotEntered);
        Assert.Equal(1, Status(client.Enter()));
        AdvanceTo(5);

        var state = client.Ask(GetRoundState);

        // Five seconds into betting, 25 - 5 leaves 20,000 ms, and no winner is told yet.
        Assert.Equal((1, 1L, Betting, 20_000L, StartCoin), (Status(state), (long)state["RoundNo"]!, (int)state["State"]!, (long)state["RemainMs"]!, (long)state["Coin"]!));
        Assert.Equal([0, 0, 0], BetsOf(state));
        Assert.Null(state["Winner"]);
        // Changing the token on an entered client shows that it is checked with each request, not
        // just on entry.
        client.Token = "0123456789abcdef0123456789abcdef";
        AssertNo(client.Ask(GetRoundState), ApiRefusal.BadToken);
    }

    [Fact]
    public async Task Three_rounds_in_a_row_bring_each_outcome_once_and_each_pays_as_stated()
    {
        // What comes back for 100 on each area, 300 in all: banker 195, player 200, and for a tie
        // 900 plus both side stakes of 100.
        var expected = new Dictionary<string, long> { [BaccaraRules.Banker] = 195, [BaccaraRules.Player] = 200, [BaccaraRules.Tie] = 1100 };
        var token = await LoginAsync();
        using var bettor = await EnterAsync(token);
        // The watcher never bets, yet must receive each settlement with a stake and payout of
        // zero.
        using var watcher = await EnterAsync(await DriverTokenAsync());
        var winners = new List<string>();

        for (var round = 1; round <= 3; round++)
        {
            AdvanceTo(RoundStart(round) + 1);
            // Read anew each round, since the hand carries over the previous rounds' gains and
            // losses.
            var coin = await CoinOfAsync(token);
            foreach (var (area, i) in BaccaraRules.Areas.Select((a, i) => (a, i)))
            {
                var bet = bettor.Ask(Bet, Stake(area, 100));
                // The index is zero-based, so the replies show the hand 100, 200 and then 300
                // lower: a stake leaves the hand when the bet is taken, not at settlement.
                Assert.Equal((1, coin - (100 * (i + 1))), (Status(bet), (long)bet["Coin"]!));
            }
            Assert.Equal([100, 100, 100], BetsOf(bettor.Ask(GetRoundState)));

            AdvanceTo(DrawingStart(round));
            var phase = bettor.Take(BC_Phase, d => (int)d["State"]! == Drawing);
            // The winner is announced when drawing starts, ten seconds before the stakes are paid.
            var winner = (string)bettor.Take(BC_Result)["Winner"]!;
            Assert.Equal(((long)round, 10_000L), ((long)phase["RoundNo"]!, (long)phase["RemainMs"]!));
            Assert.Equal(winner, (string?)bettor.Ask(GetRoundState)["Winner"]);
            AdvanceTo(SettlingStart(round));
            var settle = bettor.Take(BC_Settle);
            var nothing = watcher.Take(BC_Settle);

            Assert.Equal(((long)round, winner, 300L, expected[winner]), ((long)settle["RoundNo"]!, (string?)settle["Winner"], (long)settle["Stake"]!, (long)settle["Payout"]!));
            // The stakes are already gone from the hand, so settlement adds only the payout. With
            // a banker win the round ends at coin - 105.
            Assert.Equal(coin - 300 + expected[winner], (long)settle["Coin"]!);
            Assert.Equal(await CoinOfAsync(token), (long)settle["Coin"]!);
            Assert.Equal((winner, 0L, 0L), ((string?)nothing["Winner"], (long)nothing["Stake"]!, (long)nothing["Payout"]!));
            winners.Add(winner);
        }

        // Sorted lists are compared because the order of the outcomes depends on the seed; only
        // one of each is promised.
        Assert.Equal(BaccaraRules.Areas.Order(), winners.Order());
        AssertEveryStakeSettled();
    }

    /// <summary>The area, the amount, the second the bet comes, the refusal.</summary>
    public static TheoryData<JToken?, JToken?, double, string> RefusedBets => new()
    {
        { "dragon", 100, 1, BadAreaText },
        { "Banker", 100, 1, BadAreaText },
        { 0, 100, 1, BadAreaText },
        { null, 100, 1, BadAreaText },
        { "banker", 0, 1, BadAmountText },
        { "banker", -5, 1, BadAmountText },
        { "banker", 1.5, 1, BadAmountText },
        { "banker", "100", 1, BadAmountText },
        { "banker", null, 1, BadAmountText },
        { "tie", AreaLimit + 1, 1, AreaLimitText },
        { "player", 100, 25, NotBettingText },
        { "player", 100, 40, NotBettingText },
    };

    [Theory]
    [MemberData(nameof(RefusedBets))]
    public async Task A_refused_bet_takes_nothing(JToken? area, JToken? amount, double at, string refusal)
    {
        var token = await LoginAsync();
        using var client = await EnterAsync(token);
        // Second 25 is the exact end of betting and already refuses, so the limit is exclusive.
        // Second 40 lies in settling.
        AdvanceTo(at);

        AssertNo(client.Ask(Bet, Stake(area, amount)), refusal);

        Assert.Equal(StartCoin, await CoinOfAsync(token));
        Assert.Equal([0, 0, 0], BetsOf(client.Ask(GetRoundState)));
    }

    [Fact]
    public async Task Stakes_add_up_to_the_area_limit_and_to_the_hand()
    {
        var token = await LoginAsync();
        using var client = await EnterAsync(token);

        Assert.Equal(1, Status(client.Ask(Bet, Stake("banker", 600_000))));
        // This bet is one coin above the remaining hand of 400,000 as well, yet the area limit is
        // the answer, so that check comes before the one on the hand.
        AssertNo(client.Ask(Bet, Stake("banker", 400_001)), AreaLimitText);
        Assert.Equal(1, Status(client.Ask(Bet, Stake("player", 400_000))));
        // The second bet used the hand down to zero, so even a single coin is refused.
        AssertNo(client.Ask(Bet, Stake("tie", 1)), NotEnoughText);

        Assert.Equal(0, await CoinOfAsync(token));
        Assert.Equal([600_000, 400_000, 0], BetsOf(client.Ask(GetRoundState)));
    }

    [Fact]
    public async Task A_player_who_leaves_is_still_paid_and_asks_no_more()
    {
        var token = await LoginAsync();
        using var client = await EnterAsync(token);
        client.Ask(Bet, Stake("tie", 100));

        Assert.Equal(1, Status(client.Ask(LeaveGame)));
        AssertNo(client.Ask(GetRoundState), GameRequests.NotEntered);
        AssertNo(client.Ask(Bet, Stake("tie", 100)), GameRequests.NotEntered);
        // Someone still entered has to receive the settlement, because the player who left can no
        // longer ask for the winner.
        using var other = await EnterAsync(await DriverTokenAsync());
        AdvanceTo(SettlingStart(1));

        var winner = (string)other.Take(BC_Settle)["Winner"]!;
        // Whichever way the seed falls, the stake is settled: a tie gives StartCoin + 800, any
        // other winner StartCoin - 100.
        Assert.Equal(StartCoin - 100 + (winner == BaccaraRules.Tie ? 900 : 0), await CoinOfAsync(token));
    }

    [Fact]
    public async Task The_fault_switch_pays_a_tie_8_times()
    {
        // Set on servers that are already running, before the first round settles.
        Servers.Options.Baccara.Fault = BaccaraFault.ShortTie;
        using var client = await EnterAsync();

        // The loop has no condition of its own. It returns at the first tie, and the assertion at
        // the bottom ends it after round 3, which the block schedule makes sufficient.
        for (var round = 1; ; round++)
        {
            AdvanceTo(RoundStart(round) + 1);
            foreach (var area in BaccaraRules.Areas)
            {
                client.Ask(Bet, Stake(area, 100));
            }
            AdvanceTo(SettlingStart(round));
            var settle = client.Take(BC_Settle, d => (long)d["RoundNo"]! == round);
            if ((string)settle["Winner"]! == BaccaraRules.Tie)
            {
                // 8 * 100 plus the two returned side stakes makes 1000, against 1100 with the
                // switch off.
                Assert.Equal(1000, (long)settle["Payout"]!);
                return;
            }
            Assert.True(round < 3, "a tie comes within three rounds");
        }
    }

    /// <summary>The winner, the stakes on banker, player and tie, and what comes back.</summary>
    public static TheoryData<string, long[], long> Payouts => new()
    {
        { BaccaraRules.Banker, [100, 100, 100], 195 },
        { BaccaraRules.Banker, [15, 0, 0], 29 },
        { BaccaraRules.Player, [100, 100, 100], 200 },
        { BaccaraRules.Player, [100, 0, 0], 0 },
        { BaccaraRules.Tie, [100, 100, 100], 1100 },
        { BaccaraRules.Tie, [0, 0, 7], 63 },
    };

    /// <summary>
    /// Payouts are whole coins: 15 on banker is worth 29.25 and pays 29. A losing side pays
    /// nothing, except that a tie returns both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Payouts))]
    public void A_win_pays_banker_1_95_player_2_and_tie_9_with_both_sides_back(string winner, long[] stakes, long payout) =>
        Assert.Equal(payout, BaccaraRules.Payout(winner, stakes));

    [Fact]
    public void The_schedule_holds_every_outcome_in_any_five_rounds_and_follows_its_seed()
    {
        var schedule = new BaccaraSchedule(9, BaccaraDeal.Blocks);
        var again = new BaccaraSchedule(9, BaccaraDeal.Blocks);
        var other = new BaccaraSchedule(10, BaccaraDeal.Blocks);
        // ToList matters: enumerating the query a second time would ask the schedule for round 1
        // again, which it refuses once later rounds have been asked.
        var winners = Enumerable.Range(1, 3000).Select(r => schedule.WinnerOf(r)).ToList();

        // Rounds come in blocks of three holding each outcome once, and any five in a row contain
        // a whole block: rounds 2 to 6 contain 4 to 6.
        for (var first = 0; first + 5 <= winners.Count; first++)
        {
            Assert.Equal(3, winners.Skip(first).Take(5).Distinct().Count());
        }
        Assert.Equal(winners, Enumerable.Range(1, 3000).Select(r => again.WinnerOf(r)));
        Assert.NotEqual(winners, Enumerable.Range(1, 3000).Select(r => other.WinnerOf(r)));
        // The latest round may be asked again, but one ten rounds back throws, so callers have to
        // go forward.
        Assert.Equal(winners[2999], schedule.WinnerOf(3000));
        Assert.Throws<ArgumentOutOfRangeException>(() => schedule.WinnerOf(2990));
    }
}
