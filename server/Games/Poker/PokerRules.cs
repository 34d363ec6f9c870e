// The double-up is a fair game: its card comes from the 48 cards without the sevens, so small (ace to
// 6) and big (8 to king) each win half the time and a won guess pays twice the stake; a player neither
// gains nor loses by it on average, whichever way he guesses.
using System.Globalization;

namespace Hall.Server.Games.Poker;

/// <summary>One room level of the machine: its bet limit, its score rate and its bet steps.</summary>
/// <param name="ScoreRate">Coins of the hand per credit of the machine.</param>
public sealed record PokerLevel(int MaxBet, int ScoreRate, int[] Steps)
{
    public int MinBet => Steps[0];

    public string StepList => string.Join(",", Steps.Select(s => s.ToString(CultureInfo.InvariantCulture)));
}

/// <summary>
/// The fixed rules of the video poker machine. Cards are numbered suit × 13 + rank (suit 0 to 3, rank
/// 1 ace to 13 king), 1 to 52, one plain deck per hand. Hand ranks, highest first: 1 five of a kind
/// (cannot happen without a wild card; kept so the table has all ten rows), 2 royal flush, 3 straight
/// flush, 4 four of a kind, 5 full house, 6 flush, 7 straight (the ace plays high or low), 8 three of a
/// kind, 9 two pairs, 10 one pair of any rank (the client's pay table calls it ONE PAIR and shows its
/// pay); anything else wins nothing.
/// </summary>
public static class PokerRules
{
    public const int CardCount = 52;
    public const int HandSize = 5;
    public const int RankCount = 10;

    public const int FiveOfAKind = 1, RoyalFlush = 2, StraightFlush = 3, FourOfAKind = 4, FullHouse = 5,
        Flush = 6, Straight = 7, ThreeOfAKind = 8, TwoPairs = 9, OnePair = 10;

    /// <summary>The room levels 0 to 3.</summary>
    public static IReadOnlyList<PokerLevel> Levels { get; } =
    [
        new(50, 100, [1, 2, 5, 10, 20, 30, 40, 50]),
        new(200, 1000, [10, 20, 30, 40, 50, 100, 200]),
        new(500, 2000, [10, 20, 30, 40, 50, 100, 200, 500]),
        new(1000, 5000, [10, 20, 30, 40, 50, 100, 200, 500, 1000]),
    ];

    /// <summary>
    /// The three pay columns, each the pay per credit staked for ranks 1 to 10. Every deal lights one of
    /// them at random; the hand of that round is paid by it.
    /// </summary>
    public static IReadOnlyList<long[]> PayColumns { get; } =
    [
        [500, 250, 50, 25, 9, 6, 4, 3, 2, 1],
        [400, 250, 50, 25, 8, 5, 4, 3, 2, 1],
        [300, 200, 40, 20, 7, 5, 4, 3, 2, 1],
    ];

    /// <summary>The double-up ladder: the factor of the base win after 0 to 5 won guesses.</summary>
    public static IReadOnlyList<long> Ladder { get; } = [1, 2, 4, 8, 16, 32];

    /// <summary>The top rung: reaching it ends the double-up and pays the win.</summary>
    public static int TopRung => Ladder.Count - 1;

    /// <summary>The pay column <paramref name="column"/> for a stake of <paramref name="bet"/>.</summary>
    public static long[] PayRow(int column, int bet) => [.. PayColumns[column].Select(p => p * bet)];

    public static int SuitOf(int card) => (card - 1) / 13;

    public static int RankOf(int card) => ((card - 1) % 13) + 1;

    /// <summary>
    /// The cards the double-up draws from: the whole deck without the four sevens, so that small and big
    /// have six ranks each and the doubling is fair.
    /// </summary>
    public static IReadOnlyList<int> DoubleUpDeck { get; } = [.. Enumerable.Range(1, CardCount).Where(c => RankOf(c) != 7)];

    /// <summary>
    /// A big guess wins on 8 to king (and 0, which no card gives), a small guess on ace to 7 (the client
    /// shows a guess won by the same rule); the double-up deck holds no seven.
    /// </summary>
    public static bool GuessWins(int size, int value) => size switch
    {
        1 => value == 0 || value >= 8,
        0 => value is >= 1 and <= 7,
        _ => false,
    };

    /// <summary>
    /// The hand rank of five cards (0 for no win) and which of the five make it: the paired or matched
    /// cards, or all five for a straight, a flush or a full house.
    /// </summary>
    public static (int Rank, bool[] Makes) Evaluate(IReadOnlyList<int> cards)
    {
        if (cards.Count != HandSize || cards.Any(c => c is < 1 or > CardCount))
        {
            throw new ArgumentException("a hand is five cards from 1 to 52", nameof(cards));
        }
        var ranks = cards.Select(RankOf).ToArray();
        var counts = ranks.GroupBy(r => r).ToDictionary(g => g.Key, g => g.Count());
        var flush = cards.Select(SuitOf).Distinct().Count() == 1;
        var distinct = counts.Count == HandSize;
        var low = ranks.Min();
        var high = ranks.Max();
        var broadway = distinct && ranks.Order().SequenceEqual([1, 10, 11, 12, 13]);
        var straight = distinct && (high - low == 4 || broadway);
        var all = Enumerable.Repeat(true, HandSize).ToArray();
        bool[] Matched(Func<int, bool> countOk) => [.. ranks.Select(r => countOk(counts[r]))];

        if (straight && flush)
        {
            return (broadway ? RoyalFlush : StraightFlush, all);
        }
        if (counts.ContainsValue(4))
        {
            return (FourOfAKind, Matched(n => n == 4));
        }
        if (counts.ContainsValue(3) && counts.ContainsValue(2))
        {
            return (FullHouse, all);
        }
        if (flush)
        {
            return (Flush, all);
        }
        if (straight)
        {
            return (Straight, all);
        }
        if (counts.ContainsValue(3))
        {
            return (ThreeOfAKind, Matched(n => n == 3));
        }
        var pairs = counts.Where(c => c.Value == 2).Select(c => c.Key).ToArray();
        if (pairs.Length == 2)
        {
            return (TwoPairs, Matched(n => n == 2));
        }
        if (pairs.Length == 1)
        {
            return (OnePair, Matched(n => n == 2));
        }
        return (0, new bool[HandSize]);
    }
}
