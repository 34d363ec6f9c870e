/*
 * Checks the bet board of the built cabinet scene through the numbers in its texts and the on or
 * off state of its cells. Odds come from ApplyServerOdds or, without it, from built-in rows, and
 * 更新倍率 then puts them on every seat, with or without a multiplier. A grid index is animal * 3 +
 * colour, which the tests use to pick cells. Two flashes, one for the draw and one for chosen
 * seats, run on the world clock independently of each other, so the tests step frames and then
 * look at the cells.
 */
using Engine;
using Engine.UI;
using Game_Orbak.Client;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>The bet board of the eight seats: odds from the server or the built-in rows, clearing, and the two flashes.</summary>
public class 押分版控制Tests : CabinetSceneTest
{
    /// <summary>
    /// Grouped by animal in threes, the colours within an animal being equal, so grids 0 to 2 show
    /// 35 and grids 9 to 11 show 6.
    /// </summary>
    private static readonly int[] ServerOdds = [35, 35, 35, 17, 17, 17, 10, 10, 10, 6, 6, 6];

    /// <summary>
    /// The board hands out the texts; the image that blinks sits on the text's parent object.
    /// </summary>
    private static Image CellImage(int seat, int grid, int kind) => Board.获取按钮(kind)![seat, grid]!.Object.Parent!.GetComponent<Image>()!;

    [Fact]
    public void Every_seat_has_its_twelve_odds_and_bet_texts_and_its_three_function_texts()
    {
        for (var i = 0; i < 8; i++)
        {
            for (var g = 0; g < 12; g++)
            {
                Assert.NotNull(Board.倍率[i, g]);
                Assert.NotNull(Board.押分[i, g]);
                Assert.Equal(0, Number(Board.押分[i, g]));
            }
            for (var k = 0; k < 3; k++) Assert.NotNull(Board.功能性按钮[i, k]);
            // Even seats use the left half of a panel and odd seats the right, so the name suffix
            // reveals a swapped pair.
            Assert.EndsWith(i % 2 == 0 ? "_L" : "_R", Board.功能性按钮[i, 1]!.Name);
        }
        // the bet texts are the seat panels' own: lion red of seat 3 sits under the lion group's red bet cell
        Assert.Equal("Button_Red_R", Board.押分[3, 0]!.Object.Parent!.Name);
        Assert.Equal("ShiZi_Text_R", Board.押分[3, 0]!.Object.Parent!.Parent!.Name);
        Assert.Equal("TuZi_Text_L", Board.倍率[2, 11]!.Object.Parent!.Parent!.Name);
    }

    [Fact]
    public void Server_odds_of_twelve_show_on_every_seat_and_fewer_are_ignored()
    {
        // The odds are noted first to show that a list of 11 is dropped whole; a partial copy
        // would already have changed grid 0.
        var before = Column(0, 0);
        押分版控制.ApplyServerOdds(ServerOdds[..11]);
        Assert.Equal(before, Column(0, 0));
        押分版控制.ApplyServerOdds(ServerOdds);
        for (var g = 0; g < 3; g++) Assert.All(Column(0, g), o => Assert.Equal(35, o));
        for (var g = 9; g < 12; g++) Assert.All(Column(0, g), o => Assert.Equal(6, o));
    }

    [Fact]
    public void Without_server_odds_each_colour_column_shows_one_of_the_built_in_rows_the_same_on_every_seat()
    {
        for (var round = 0; round < 5; round++)
        {
            // Repeated because the rows may differ from one call to the next, while the rules
            // below must hold for each result.
            Board.更新倍率(0, null);
            var rows = new List<int>();
            for (var c = 0; c < 3; c++)
            {
                // The four animals of one colour, taken from grids c, c + 3, c + 6 and c + 9, must
                // together match one built-in row.
                var column = Enumerable.Range(0, 4).Select(a => Number(Board.倍率[0, a * 3 + c])).ToArray();
                var row = Array.FindIndex(押分版控制.初始倍率, r => r.SequenceEqual(column));
                Assert.True(row >= 0, "colour " + c + " shows no built-in row: " + string.Join(",", column));
                rows.Add(row);
                for (var seat = 1; seat < 8; seat++)
                    Assert.Equal(column, Enumerable.Range(0, 4).Select(a => Number(Board.倍率[seat, a * 3 + c])));
            }
            // The three colours must use three different rows, so a row is not picked twice in one
            // round.
            Assert.Equal(3, rows.Distinct().Count());
        }
    }

    [Fact]
    public void A_multiplier_raises_the_odds_of_two_animals_and_minus_8_shows_100_everywhere()
    {
        押分版控制.ApplyServerOdds(ServerOdds);
        Board.更新倍率(0, null);
        // Animals 0 and 3 are tripled: 35 becomes 105 and 6 becomes 18. Animals 1 and 2 are not
        // listed and keep 17 and 10.
        Board.更新倍率(3, [0, 3]);
        Assert.All(Column(0, 1), o => Assert.Equal(105, o));
        Assert.All(Column(0, 10), o => Assert.Equal(18, o));
        Assert.All(Column(0, 4), o => Assert.Equal(17, o));
        Assert.All(Column(0, 7), o => Assert.Equal(10, o));
        // -8 needs no list of animals and replaces the shown odds outright. The server odds are
        // still kept behind it, as the next call with 0 brings 35 back.
        Board.更新倍率(-8, null);
        for (var g = 0; g < 12; g++) Assert.All(Column(0, g), o => Assert.Equal(100, o));
        // the next server odds replace them
        Board.更新倍率(0, null);
        Assert.All(Column(0, 0), o => Assert.Equal(35, o));
    }

    [Fact]
    public void Clearing_the_round_zeroes_every_bet_and_win_and_keeps_the_totals_and_switch_values()
    {
        for (var i = 0; i < 8; i++)
        {
            // Every seat gets its own amount in its own cell, so a mix-up of seats or grids would
            // show. Of the function texts, slot 0 is the switch value, slot 1 the win and slot 2
            // the total.
            Write(Board.押分[i, i], 50 + i);
            Write(Board.功能性按钮[i, 0], 10 + i);
            Write(Board.功能性按钮[i, 1], 300 + i);
            Write(Board.功能性按钮[i, 2], 9000 + i);
        }
        int[,] bets = new int[8, 12];
        Board.获取押分表(ref bets);
        Assert.Equal(53, bets[3, 3]);
        Assert.Equal(57, Board.获取已压总分(7));
        Board.清空得分押分();
        for (var i = 0; i < 8; i++)
        {
            Assert.Equal(0, Board.获取已压总分(i));
            Assert.Equal(0, Win(i));
            Assert.Equal(9000 + i, Total(i));
            Assert.Equal(10 + i, Number(Board.功能性按钮[i, 0]));
        }
    }

    [Fact]
    public void The_draw_flash_blinks_the_drawn_cells_of_every_seat_and_the_wins_that_are_not_0()
    {
        // Seat 1 is the one seat with a win, so its win text must blink while the zero of seat 0
        // stays on.
        Write(Board.功能性按钮[1, 1], 120);
        Board.StartFlash(4);
        Assert.True(Board.DrawFlashing);
        (float At, bool On)[] phases = [(0.3f, true), (0.8f, false), (1.2f, true), (1.85f, false)];
        var t = 0f;
        foreach (var (at, on) in phases)
        {
            while (t < at)
            {
                World.Current.Step(Frame);
                t += Frame;
            }
            for (var seat = 0; seat < 8; seat++)
            {
                Assert.Equal(on, CellImage(seat, 4, 0).Enabled);
                Assert.Equal(on, CellImage(seat, 4, 1).Enabled);
                // The neighbouring cell guards against a flash that takes in more than the drawn
                // grid.
                Assert.True(CellImage(seat, 5, 1).Enabled);
            }
            // Cells blink by disabling their image, wins by switching their object off, so the two
            // need different checks.
            Assert.Equal(on, Board.功能性按钮[1, 1]!.Object.ActiveSelf);
            Assert.True(Board.功能性按钮[0, 1]!.Object.ActiveSelf);
        }
        // The last sample was in an off phase, so the stop itself has to bring the cells and the
        // win back.
        Board.StopFlash(4);
        Assert.False(Board.DrawFlashing);
        Assert.True(CellImage(2, 4, 1).Enabled);
        Assert.True(Board.功能性按钮[1, 1]!.Object.ActiveSelf);
    }

    [Fact]
    public void A_seat_flash_of_minus_1_blinks_only_the_listed_seats_wins_and_a_draw_flash_leaves_it_running()
    {
        for (var i = 0; i < 8; i++) Write(Board.功能性按钮[i, 1], 10);
        // A grid of -1 means no cell blinks, just the wins of seats 1 and 4. The 0.8 s falls into
        // the off part of the blink, where a blinking win is hidden.
        Board.单人StartFlash([-1], [1, 4]);
        Step(0.8f);
        Assert.False(Board.功能性按钮[1, 1]!.Object.ActiveSelf);
        Assert.False(Board.功能性按钮[4, 1]!.Object.ActiveSelf);
        Assert.True(Board.功能性按钮[2, 1]!.Object.ActiveSelf);
        for (var g = 0; g < 12; g++) Assert.True(CellImage(1, g, 1).Enabled);
        // Starting the draw flash must not end the seat flash, and stopping the seat flash below
        // must not end the draw flash.
        Board.StartFlash(0);
        Assert.True(Board.SeatFlashing);
        Board.单人StopFlash([-1], [1, 4]);
        Assert.True(Board.功能性按钮[1, 1]!.Object.ActiveSelf);
        Assert.True(Board.DrawFlashing);
    }
}
