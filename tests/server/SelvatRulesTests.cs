/*
 * Checks SelvatRules without a server: known grids, bonus turns, dice sums and bets go in, and the
 * exact result is compared. Grids are written as digits, where 7 is the wild and 8 the scatter,
 * and a cell's index is its row times 5 plus its column. The last test plays many random spins
 * with their bonus games and checks the share of the stakes that is paid back.
 */
using Hall.Server.Games.Selvat;

namespace Tests.Server;

public sealed class SelvatRulesTests
{
    /// <summary>A grid written as its three rows, top first, one digit a cell.</summary>
    private static int[] Grid(string rows) => [.. rows.Replace("/", "", StringComparison.Ordinal).Select(c => c - '0')];

    /// <summary>
    /// A row holds the reason, grid, bet, lines, line wins, score, full screen (-1 for none) and
    /// bonus games. A line pays its multiple times the bet, and a full screen pays its multiple
    /// times the bet on all lines. In "71234/77245/12656" at bet 10, cells 5, 6, 7 read 7, 7, 2 and
    /// pay 6 × 10, and cells 0, 6, 12 read 7, 7, 6 and pay 30 × 10, 360 in all. Six scatters give
    /// three games, so the count is not simply scatters minus two.
    /// </summary>
    public static TheoryData<string, string, int, int, (int Id, int[] Cells, int Multiple)[], int, int, int> Spins() => new()
    {
        { "no win", "01234/56012/34560", 10, 9, [], 0, -1, 0 },
        { "three alike on a V line", "01234/12345/23456", 10, 9, [(4, [10, 6, 2], 6)], 60, -1, 0 },
        { "three alike from the left of the middle row", "12340/00045/56123", 10, 9, [(0, [5, 6, 7], 4)], 40, -1, 0 },
        {
            "wilds stand in for the symbol that follows them", "71234/77245/12656", 10, 9,
            [(0, [5, 6, 7], 6), (3, [0, 6, 12], 30)], 360, -1, 0
        },
        { "only the lines played count", "71234/77245/12656", 10, 1, [(0, [5, 6, 7], 6)], 60, -1, 0 },
        {
            "four alike through wilds on two lines", "17770/25245/63612", 100, 9,
            [(1, [0, 1, 2, 3], 12), (7, [5, 1, 2, 3], 15)], 2700, -1, 0
        },
        { "low symbols everywhere are full screen 0", "01201/20120/12012", 10, 9, [(3, [0, 6, 12], 4)], 40 + (20 * 90), 0, 0 },
        { "high symbols everywhere are full screen 1", "34563/63456/45634", 10, 9, [], 50 * 90, 1, 0 },
        { "four scatters give two bonus games", "88123/45608/12385", 10, 9, [], 0, -1, 2 },
        { "three scatters give one", "81234/56812/34568", 10, 9, [], 0, -1, 1 },
        { "six scatters give three", "88828/56012/34588", 10, 9, [], 0, -1, 3 },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void A_grid_pays_its_lines_full_screen_and_bonus_games(
        string why, string rows, int bet, int lines, (int Id, int[] Cells, int Multiple)[] wins, int score, int full, int bonus)
    {
        var result = SelvatRules.Evaluate(Grid(rows), bet, lines);

        // Compared first, so that the loop can index both lists and a wrong count names its case.
        Assert.True(wins.Length == result.Lines.Count, why);
        for (var i = 0; i < wins.Length; i++)
        {
            Assert.Equal(wins[i].Id, result.Lines[i].Id);
            Assert.Equal(wins[i].Cells, result.Lines[i].Cells);
            Assert.Equal(wins[i].Multiple, result.Lines[i].Multiple);
        }
        Assert.Equal((score, full, bonus), (result.Score, result.Full, result.BonusGames));
    }

    [Fact]
    public void Wilds_everywhere_are_the_top_line_win_on_every_line_and_one_symbol_full_screen()
    {
        // Line wins pay 9 × 1000 × 50,000 = 450,000,000 and the full screen 100 × 450,000 =
        // 45,000,000. The sum of 495,000,000 stays below the 32-bit limit of 2,147,483,647;
        // raising a multiple or a bet needs this checked again.
        var result = SelvatRules.Evaluate(Grid("77777/77777/77777"), 50_000, 9);

        Assert.Equal(Enumerable.Range(0, 9), result.Lines.Select(l => l.Id));
        Assert.All(result.Lines, l => Assert.Equal((5, 1000), (l.Cells.Length, l.Multiple)));
        Assert.Equal(2, result.Full);
        // the highest possible win still fits the client's 32-bit amounts
        Assert.Equal((9L * 1000 * 50_000) + (100L * 450_000), result.Score);
    }

    /// <summary>
    /// The turns are played on a total bet of 900 and each multiple counts in tenths of it, hence
    /// the 90. For stop cell 12 the two prizes add up: (2 + 20) × 90 = 1980. The first row has four
    /// inner reels alike, yet the exit cell still wins over them.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 4, 4, 4 }, 3, true, 0, null)] // an exit cell ends the game with nothing
    [InlineData(new[] { 7, 1, 2, 3 }, 0, false, 200 * 90, null)] // the single top cell matched
    [InlineData(new[] { 1, 2, 3, 4 }, 1, false, 0, null)] // no inner reel shows the stop cell's kind
    [InlineData(new[] { 0, 0, 0, 5 }, 12, false, (2 + 20) * 90, new[] { 0, 1, 2 })]
    [InlineData(new[] { 4, 4, 4, 4 }, 6, false, 500 * 90, new[] { 0, 1, 2, 3 })]
    public void A_bonus_turn_pays_the_matched_ring_kind_and_inner_reels_alike(int[] inner, int stopCell, bool over, int score, int[]? alike)
    {
        var turn = SelvatRules.EvaluateBonusTurn(inner, stopCell, 900);

        Assert.Equal((over, score), (turn.IsOver, turn.Score));
        // Alike is null when the inner reels win nothing, and the row then expects null.
        Assert.Equal(alike, turn.Alike?.Cells);
    }

    [Fact]
    public void The_ring_has_four_exits_and_the_kinds_of_the_bonus_screen()
    {
        Assert.Equal(24, SelvatRules.RingKinds.Length);
        Assert.Equal([3, 9, 15, 21], Enumerable.Range(0, 24).Where(c => SelvatRules.RingKinds[c] == SelvatRules.Exit));
        Assert.Equal(7, SelvatRules.RingKinds[0]);
        // The counts add up to 24, so the kinds 0 to 8 account for the whole ring.
        Assert.Equal([4, 3, 3, 3, 2, 2, 2, 1, 4], Enumerable.Range(0, 9).Select(k => SelvatRules.RingKinds.Count(c => c == k)));
    }

    /// <summary>
    /// The rows sit on the edges: small ends at 6, only 7 is equal, and big begins at 8.
    /// </summary>
    [Theory]
    [InlineData(SelvatRules.SmallGuess, 2, true)]
    [InlineData(SelvatRules.SmallGuess, 6, true)]
    [InlineData(SelvatRules.SmallGuess, 7, false)]
    [InlineData(SelvatRules.BigGuess, 7, false)]
    [InlineData(SelvatRules.BigGuess, 8, true)]
    [InlineData(SelvatRules.BigGuess, 12, true)]
    [InlineData(SelvatRules.EqualGuess, 7, true)]
    [InlineData(SelvatRules.EqualGuess, 8, false)]
    public void A_dice_guess_is_right_for_its_sums(int size, int sum, bool right) =>
        Assert.Equal(right, SelvatRules.IsRight(size, sum));

    /// <summary>
    /// Room 0 takes 100 to 1000 in hundreds, so 1100 is too high and 150 falls between steps. Rooms
    /// -1 and 4 must give false rather than an index error.
    /// </summary>
    [Theory]
    [InlineData(0, 100, true)]
    [InlineData(0, 1000, true)]
    [InlineData(0, 1100, false)]
    [InlineData(0, 150, false)]
    [InlineData(0, 0, false)]
    [InlineData(1, 100, false)]
    [InlineData(3, 50_000, true)]
    [InlineData(4, 100, false)]
    [InlineData(-1, 100, false)]
    public void Bets_are_one_to_ten_steps_of_the_room(int level, int bet, bool valid) =>
        Assert.Equal(valid, SelvatRules.IsBet(level, bet));

    [Fact]
    public void The_long_run_return_of_the_reels_is_fair_looking()
    {
        // The fixed seed repeats the same draws on each run, so the rate moves only when the rules
        // or the way they draw change.
        var random = new Random(7);
        long staked = 0, paid = 0;
        for (var i = 0; i < 100_000; i++)
        {
            var spin = SelvatRules.Evaluate(SelvatRules.DrawGrid(random), 100, 9);
            staked += 900;
            paid += spin.Score;
            // Each bonus game won is played until a turn ends it, on the total bet of 100 × 9 =
            // 900. Leaving these out would understate what the game pays.
            for (var game = 0; game < spin.BonusGames; game++)
            {
                BonusTurn turn;
                do
                {
                    turn = SelvatRules.PlayBonusTurn(random, 900);
                    paid += turn.Score;
                }
                while (!turn.IsOver);
            }
        }
        var rate = (double)paid / staked;
        // Changing a multiple, a reel or the ring can push the rate out of this band, even when
        // the tests on fixed grids still pass.
        Assert.InRange(rate, 0.8, 1.0);
    }
}
