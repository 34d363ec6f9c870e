/*
 * Checks what the draw facade hands out: the board's bets and the feed's odds are copied into
 * arrays the caller owns, while the draw result is the feed's own array. Sentinel values in the
 * arrays show which cells a call wrote. The random source is tested by sampling its bounds.
 */
using Engine;
using Game_Orbak.Client;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>The draw facade over the board and the feed, and the cabinet's random source.</summary>
public sealed class 开奖Tests : CabinetSceneTest
{
    [Fact]
    public void The_bets_table_is_the_boards_and_is_true_when_any_bet_is_1_or_more()
    {
        var bets = new int[8, 12];
        bets[2, 2] = 99;
        // A false result still overwrites the table: the 99 must become 0.
        Assert.False(开奖.Instance.获取下注表(bets, null));
        Assert.All(bets.Cast<int>(), b => Assert.Equal(0, b));
        // The smallest bet in the last cell catches a scan that stops short or a limit above 1.
        Write(Board.押分[7, 11], 1);
        Assert.True(开奖.Instance.获取下注表(bets, null));
        Assert.Equal(1, bets[7, 11]);

        // without a live board the table is left alone
        SceneObject.DestroyImmediate(Board.Object);
        bets[0, 0] = 5;
        Assert.False(开奖.Instance.获取下注表(bets, null));
        Assert.Equal(5, bets[0, 0]);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(12, 12)]
    [InlineData(20, 12)]
    public void The_odds_list_takes_at_most_the_twelve_odds_of_the_feed(int length, int copied)
    {
        // -3 marks cells the call has not written, so a list of 20 must keep it in its last 8.
        var odds = Enumerable.Repeat(-3, length).ToArray();
        开奖.Instance.获取倍率表(odds);
        Assert.Equal(OrbakFeed.Odds.Take(copied), odds.Take(copied));
        Assert.All(odds.Skip(copied), o => Assert.Equal(-3, o));
    }

    [Fact]
    public void The_draw_result_is_the_feeds_record_itself()
    {
        Assert.Same(OrbakFeed.CurrentRes, 开奖.Instance.申请开奖());
    }

    [Fact]
    public void The_random_source_keeps_to_its_bounds()
    {
        var below100 = Enumerable.Range(0, 2000).Select(_ => 全局随机.Next(100)).ToList();
        Assert.All(below100, n => Assert.InRange(n, 0, 99));
        // The upper bound is excluded, so 3 must not turn up; 200 draws make it practically
        // certain that both 1 and 2 do.
        Assert.Equal([1, 2], Enumerable.Range(0, 200).Select(_ => 全局随机.Next(1, 3)).Distinct().Order());
        Assert.Equal(0, 全局随机.Next(0));
        Assert.InRange(全局随机.NextDouble(), 0, 0.9999999);
    }
}
