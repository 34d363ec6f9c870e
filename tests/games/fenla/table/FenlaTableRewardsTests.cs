using Assets.Code.Fenla;
using Engine.UI;

namespace Tests.Games.Fenla.Table;

/// <summary>The coin piles beside the seats: their heights, their row of four and their expiry.</summary>
public sealed class FenlaTableRewardsTests : FenlaTableHost
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 2)]
    [InlineData(200, 22)]
    [InlineData(300, 23)]
    [InlineData(1000, 30)]
    public void A_pile_s_height_follows_the_kill_s_multiple(int multiple, int coins) =>
        Assert.Equal(coins, Fenla_CoinPiles.Height(multiple));

    [Fact]
    public void A_fifth_pile_ends_the_oldest_and_the_row_closes_up_to_four()
    {
        EnterRoom(1);
        Seats(500_000);
        var piles = Table.Table.Piles;
        piles.timetime = 1000; // no pile expires meanwhile
        for (var i = 0; i < 5; i++) piles.CreateJinBi(Own.jinbiTra, 0, 1000 * (i + 1), 10);
        var row = Table.moveCoinList[0];
        Assert.Equal(4, row.Count);
        Assert.Equal(5, Table.time[0]);
        Assert.Equal("2.00千", row[0].fenla_fenshu!.text!.Value); // the first pile went
        Run(0.6);
        Assert.Equal(new[] { 0f, -40f, -80f, -120f }, row.Select(p => ((RectTransform)p.Transform).AnchoredPosition.X));
        Assert.All(row, p => Assert.Same(Own.jinbiTra, p.Transform.Parent));
    }

    [Fact]
    public void Piles_expire_one_at_a_time_faster_with_more_piles_on_the_table()
    {
        EnterRoom(1);
        Seats(500_000);
        var piles = Table.Table.Piles;
        piles.timetime = 2;
        for (var i = 0; i < 4; i++) piles.CreateJinBi(Own.jinbiTra, 0, 100, 10);
        // four piles run the shared 2 s timer down four times a frame: the oldest goes after about 0.5 s
        Run(0.45);
        Assert.Equal(4, Table.moveCoinList[0].Count);
        Run(0.1);
        Assert.Equal(3, Table.moveCoinList[0].Count);
        // then three piles take 2/3 s, two 1 s and the last 2 s
        Run(3.6);
        Assert.Single(Table.moveCoinList[0]);
        Run(0.2);
        Assert.Empty(Table.moveCoinList[0]);
    }
}
