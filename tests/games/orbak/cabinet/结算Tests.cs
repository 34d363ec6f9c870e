/*
 * Checks what the settlement writes into each seat's win and total on the board. Without a server
 * settlement it works the gain out from bets and odds and adds it to both numbers. With
 * OrbakFeed.HasSettle set it shows the server's win and balance instead, and a seat the settlement
 * does not cover gets win 0 and keeps its total. The tests put bets and starting numbers into the
 * board's texts, call a routine through Settle and read the texts back with Win and Total.
 */
using Game_Orbak.Client;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>The settlement's routines: the server's numbers when it settled, bet times odds otherwise, and each special prize's extra.</summary>
public class 结算Tests : CabinetSceneTest
{
    private static 结算 Settle => 结算.Instance!;

    private static void Odds(params int[] odds) => 押分版控制.ApplyServerOdds(odds);

    private static void Bet(int seat, int grid, int amount) => Write(Board.押分[seat, grid], amount);

    /// <summary>
    /// Column 1 holds the win and column 2 the total; column 0 is left alone.
    /// </summary>
    private static void Numbers(int seat, int win, int total)
    {
        Write(Board.功能性按钮[seat, 1], win);
        Write(Board.功能性按钮[seat, 2], total);
    }

    private static int[] Res(int grid, int code = -1)
    {
        var res = OrbakFeed.NewRes();
        res[0] = grid;
        res[5] = code;
        return res;
    }

    [Fact]
    public void With_a_server_settlement_the_covered_seats_show_its_win_and_balance_and_the_others_win_0()
    {
        for (var i = 0; i < 8; i++) Numbers(i, 77, 1000 + i);
        OrbakFeed.HasSettle = true;
        OrbakFeed.SettleWin[1] = 250;
        OrbakFeed.SettleCoin[1] = 9000;
        OrbakFeed.SettleHasSeat[1] = true;
        // Seat 0 has a balance but no SettleHasSeat flag, so 4444 has to be ignored and its total
        // stays 1000.
        OrbakFeed.SettleCoin[0] = 4444;
        Settle.结算分数(Res(4));
        Assert.Equal((250, 9000), (Win(1), Total(1)));
        Assert.Equal((0, 1000), (Win(0), Total(0)));
        for (var i = 2; i < 8; i++) Assert.Equal((0, 1000 + i), (Win(i), Total(i)));
    }

    [Theory]
    [InlineData(-1, 340)]
    [InlineData(-12, 2000)]
    public void Without_a_server_settlement_a_seat_gains_its_bet_on_the_drawn_grid_times_the_odds(int code, int gain)
    {
        // Grid 4 has odds 17, so a bet of 20 gains 20 × 17 = 340; with code -12 the same bet gains
        // 2000, a hundred times the stake.
        Odds(35, 35, 35, 17, 17, 17, 10, 10, 10, 6, 6, 6);
        Numbers(3, 5, 500);
        Numbers(2, 5, 500);
        Bet(3, 4, 20);
        // Grid 5 has the same odds as grid 4, so seat 2 stays at 5 and 500 because of the grid
        // alone.
        Bet(2, 5, 20);
        Settle.结算分数(Res(4, code));
        Assert.Equal((5 + gain, 500 + gain), (Win(3), Total(3)));
        Assert.Equal((5, 500), (Win(2), Total(2)));
    }

    [Fact]
    public void The_lucky_seat_multiplies_its_win_and_its_total_rises_by_the_difference()
    {
        Numbers(2, 100, 5000);
        // The total already holds the first 100, so it rises by 300 - 100 = 200.
        Settle.幸运JP结算(2, 3);
        Assert.Equal((300, 5200), (Win(2), Total(2)));
    }

    [Fact]
    public void Each_train_stop_adds_the_seats_bet_on_that_grid_times_its_odds()
    {
        Odds(35, 35, 35, 17, 17, 17, 10, 10, 10, 6, 6, 6);
        Numbers(5, 0, 1000);
        Bet(5, 0, 10);
        Bet(5, 3, 10);
        Settle.送灯结算分数(0);
        Assert.Equal((350, 1350), (Win(5), Total(5)));
        // 10 × 17 = 170 comes on top of the 350 from the first stop.
        Settle.送灯结算分数(3);
        Assert.Equal((520, 1520), (Win(5), Total(5)));
    }

    [Fact]
    public void Happy_30s_gives_back_the_stakes_off_the_drawn_grid_and_nothing_without_any_bet()
    {
        Numbers(0, 0, 100);
        Settle.开心30s结算(5);
        Assert.Equal((0, 100), (Win(0), Total(0)));
        Bet(0, 5, 10);
        Bet(0, 7, 30);
        Settle.开心30s结算(5);
        // The 30 on grid 7 comes back; the 10 does not, as it lies on the drawn grid 5.
        Assert.Equal((30, 130), (Win(0), Total(0)));
    }

    [Fact]
    public void The_special_prizes_add_their_amounts_to_the_seats_concerned()
    {
        // Grids 0 to 2 share an animal, and grids 1, 4, 7 and 10 share a colour. So seat 1 gains
        // 350 + 175 for the first animal row, but 2 × 17 for colour 1, where its one bet is on
        // grid 4.
        int[] odds = [35, 35, 35, 17, 17, 17, 10, 10, 10, 6, 6, 6];
        var bets = new int[8, 12];
        bets[1, 0] = 10;
        bets[1, 2] = 5;
        bets[1, 4] = 2;
        bets[6, 11] = 4;
        (string Name, Action Run, int Seat, int Gain)[] cases =
        [
            ("黄金万两", () => Settle.黄金万两结算([0, 500, 0, 0, 0, 0, 0, 0], null), 1, 500 + 0),
            ("动物同中", () => Settle.动物同中结算(bets, odds, [1], 0, 0, null), 1, 10 * 35 + 5 * 35),
            ("颜色同中", () => Settle.颜色同中结算(bets, odds, [1], 1, 0, null), 1, 2 * 17),
            ("大满贯", () => Settle.大满贯结算(bets, odds, [false, true, false, false, false, false, true, false], 0, null), 6, 4 * 6),
            ("幸运大满贯", () => Settle.幸运大满贯结算(bets, odds, 1, 0), 1, 5 * 35 + 2 * 17),
            ("幸运彩金", () => Settle.幸运彩金结算([6, 3, 800]), 3, 800),
            ("通通有奖", () => Settle.通通有奖结算(bets, odds, [false, true, false, false, false, false, false, false], 2), 1, 2 * 17),
        ];
        foreach (var (name, run, seat, gain) in cases)
        {
            for (var i = 0; i < 8; i++) Numbers(i, 0, 1000);
            run();
            Assert.True((Win(seat), Total(seat)) == (gain, 1000 + gain), $"{name}: seat {seat} shows {Win(seat)}/{Total(seat)}");
            for (var i = 0; i < 8; i++)
            {
                // Seat 1 is flagged for 大满贯 as well and has bets of its own, so its numbers may
                // change there.
                if (i != seat && !(name == "大满贯" && i == 1)) Assert.True((Win(i), Total(i)) == (0, 1000), $"{name}: seat {i} changed");
            }
        }
    }

    [Fact]
    public void With_the_servers_settlement_held_a_special_shows_the_servers_numbers_and_adds_nothing_on_top()
    {
        int[] odds = [35, 35, 35, 17, 17, 17, 10, 10, 10, 6, 6, 6];
        var bets = new int[8, 12];
        bets[1, 0] = 10;
        // The stake is on the board as well as in the array, because some routines read the board:
        // without the settlement 送灯 would add 350 here.
        Bet(1, 0, 10);
        OrbakFeed.HasSettle = true;
        OrbakFeed.SettleWin[1] = 2100;
        OrbakFeed.SettleCoin[1] = 7100;
        OrbakFeed.SettleHasSeat[1] = true;
        (string Name, Action Run)[] cases =
        [
            ("黄金万两", () => Settle.黄金万两结算([0, 500, 0, 0, 0, 0, 0, 0], null)),
            ("幸运JP", () => Settle.幸运JP结算(1, 3)),
            ("动物同中", () => Settle.动物同中结算(bets, odds, [1], 0, 0, null)),
            ("颜色同中", () => Settle.颜色同中结算(bets, odds, [1], 0, 0, null)),
            ("大满贯", () => Settle.大满贯结算(bets, odds, [false, true, false, false, false, false, false, false], 0, null)),
            ("幸运大满贯", () => Settle.幸运大满贯结算(bets, odds, 1, 3)),
            ("幸运彩金", () => Settle.幸运彩金结算([6, 1, 800])),
            ("送灯", () => Settle.送灯结算分数(0)),
            ("开心30s", () => Settle.开心30s结算(5)),
            ("通通有奖", () => Settle.通通有奖结算(bets, odds, [false, true, false, false, false, false, false, false], 2)),
        ];
        foreach (var (name, run) in cases)
        {
            for (var i = 0; i < 8; i++) Numbers(i, 5, 1000);
            run();
            // The second run shows that the server's numbers are written, not added: the win stays
            // 2100.
            run();
            Assert.True((Win(1), Total(1)) == (2100, 7100), $"{name}: the own seat shows {Win(1)}/{Total(1)}");
            Assert.True((Win(3), Total(3)) == (0, 1000), $"{name}: a seat the settlement does not cover shows {Win(3)}/{Total(3)}");
        }
    }
}
