/*
 * Drives the cabinet's special-prize routines frame by frame and checks the texts, flags, active
 * objects and seat numbers they leave behind. A test writes stakes straight into the board's
 * texts, builds a parameter block or a whole result array, and starts the routine directly or
 * through the dispatcher. It then steps the shared clock and asserts at chosen moments, or runs to
 * the end and compares the elapsed seconds. Stakes must be written before the routine starts,
 * because several shows check them in their first stretch. Some shows leave state for the next
 * round, so the order of calls within a test matters.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game_Orbak.Client;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>
/// The special-prize controller of the packs' cabinet on the hand-driven clock: the dispatcher's tests, the
/// banner, the rolling digit displays and their reveals, and each show's test, texts, timing and settlement.
/// </summary>
public sealed class SPTests : CabinetSceneTest
{
    private static SP Shows => SP.Instance!;

    /// <summary>
    /// Writes the sprite-encoded number into the board's text directly, so no betting rule or limit
    /// runs. Amounts are points: the thresholds tested below treat 10 points as one coin.
    /// </summary>
    private static void Bet(int seat, int grid, int amount) => Write(Board.押分[seat, grid], amount);

    /// <summary>
    /// Builds a special's block with the code first and its parameters behind it. Block(7, 0, 3)
    /// starts 7, 0, 3.
    /// </summary>
    private static int[] Block(int code, params int[] parameters)
    {
        // Slots that no parameter fills stay at -1, so a show reads them as absent rather than as
        // seat or grid 0.
        var block = Enumerable.Repeat(-1, SP.块长).ToArray();
        block[0] = code;
        for (var i = 0; i < parameters.Length; i++) block[1 + i] = parameters[i];
        return block;
    }

    /// <summary>
    /// Wraps a block in a full result array for the dispatcher: the winning grid goes to index 0
    /// and the block starts at index 5. Res(2, 5, 1) therefore has 2 at index 0, 5 at index 5 and 1
    /// at index 6.
    /// </summary>
    private static int[] Res(int grid, int code, params int[] parameters)
    {
        var res = OrbakFeed.NewRes();
        res[0] = grid;
        Array.Copy(Block(code, parameters), 0, res, 5, SP.块长);
        return res;
    }

    /// <summary>
    /// A missing object or text component throws here, so a wrong child path fails the test instead
    /// of comparing as empty.
    /// </summary>
    private static string TextOf(SceneObject? o) => o!.GetComponent<Text>()!.Value;

    private static string Banner => TextOf(Shows.子(15, SP.文字子));

    /// <summary>
    /// The backing (child 14) and the text holder (child 15) are separate objects, and the banner
    /// counts as on only when both are active.
    /// </summary>
    private static bool BannerOn => Shows.子(14)!.ActiveSelf && Shows.子(15)!.ActiveSelf;

    /// <summary>Runs a routine on the controller to its end on the hand-driven clock; the seconds it took.</summary>
    private static float RunToEnd(System.Collections.IEnumerator show, float limit = 400)
    {
        // StartRoutine runs the routine up to its first yield at once. A show that refuses its
        // input without yielding is already finished here and gives 0 seconds, which the tests
        // read as "showed nothing".
        var routine = Shows.StartRoutine(show);
        var t = 0f;
        while (routine.IsRunning)
        {
            // The clock moves only when stepped, so a show that never ends would loop here forever
            // without this limit.
            Assert.True(t < limit, "the show did not end");
            World.Current.Step(Frame);
            t += Frame;
        }
        return t;
    }

    /// <summary>A routine that lasts as long as <paramref name="show"/> runs.</summary>
    private static System.Collections.IEnumerator Until(Routine show)
    {
        while (show.IsRunning) yield return null;
    }

    /// <summary>
    /// Reads the live state of the music source. Tests that expect a restart stop the source first,
    /// otherwise music that was already playing would pass.
    /// </summary>
    private static bool MusicOn => 音乐管理.Instance!.源列表[音乐管理.音乐源]!.IsPlaying;

    /// <summary>
    /// Code -1 means no special. The stake of 50 and the win of 70 must both survive, which
    /// separates this path from the one that clears the board when nobody has bet.
    /// </summary>
    [Fact]
    public void Without_a_special_or_a_carried_one_the_dispatcher_ends_at_once_and_leaves_the_board()
    {
        Bet(1, 3, 50);
        Write(Board.功能性按钮[1, 1], 70);
        var call = Shows.StartRoutine(Shows.处理特殊奖项(Res(3, -1)));
        Assert.False(call.IsRunning);
        Assert.Equal((50, 70), (Number(Board.押分[1, 3]), Win(1)));
    }

    /// <summary>
    /// Two separate exits are covered. With no stakes, even the valid codes 0 and 7 clear the win
    /// from 70 to 0 and restart the music. With a stake, codes 14 and -5 match no show, so the win
    /// stays at 70 and the music stays stopped.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(7, false)]
    [InlineData(14, true)]
    [InlineData(-5, true)]
    public void Without_a_bet_the_board_is_cleared_and_the_music_restarted_and_a_code_outside_0_to_13_shows_nothing(int code, bool withBet)
    {
        if (withBet) Bet(2, 0, 10);
        Write(Board.功能性按钮[2, 1], 70);
        音乐管理.Instance!.源列表[音乐管理.音乐源]!.Stop();
        var call = Shows.StartRoutine(Shows.处理特殊奖项(Res(0, code)));
        Assert.False(call.IsRunning);
        Assert.Equal(withBet ? 70 : 0, Win(2));
        Assert.Equal(!withBet, MusicOn);
        // Each title under the banner must be off, which shows that no show got as far as
        // announcing itself.
        Assert.All(Shows.子(15, SP.标题子)!.Children, t => Assert.False(t.ActiveSelf));
    }

    /// <summary>
    /// Hiding must also empty the text: "x" is passed with the off flag and the banner still reads
    /// as an empty string. The text's height differs between the two calls, -20 when shown and -24
    /// when hidden.
    /// </summary>
    [Fact]
    public void The_banner_shows_its_text_on_its_backing_at_its_height_and_hides_empty()
    {
        Shows.激活文字("恭喜", true, false);
        Assert.True(BannerOn);
        Assert.Equal("恭喜", Banner);
        Assert.Equal(-20, Shows.子(15, SP.文字子)!.Transform.LocalPosition.Y, 3);
        Shows.激活文字("x", false, false);
        Assert.False(Shows.子(14)!.ActiveSelf || Shows.子(15)!.ActiveSelf);
        Assert.Equal("", Banner);
        Assert.Equal(-24, Shows.子(15, SP.文字子)!.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_lucky_digits_stand_still_until_their_reveal_and_the_jackpot_and_half_realm_cells_roll_from_the_first_frame()
    {
        string[] Digits() => [.. Enumerable.Range(0, 6).Select(i => TextOf(Shows.子(6, 0, 0, 1, i)))];
        // Joins the two rolling jackpot cells and the three half-realm cells into one string, so a
        // change in any of them counts as a new state. Jackpot child 5 is left out because it
        // holds the fixed "X".
        string Cells() => string.Concat(new[] { 4, 6 }.Select(i => TextOf(Shows.XYJP!.GetChild(i)))) + string.Concat(Enumerable.Range(1, 3).Select(i => TextOf(Shows.BBJS!.GetChild(i))));
        var digits = Digits();
        var seen = new HashSet<string>();
        // Sixty frames are one second. The upper bound of 11 allows one state more than ten
        // updates, and the lower bound of 5 leaves room for updates that repeat an earlier
        // combination.
        for (var i = 0; i < 60; i++)
        {
            World.Current.Step(Frame);
            seen.Add(Cells());
        }
        Assert.Equal(digits, Digits());
        // ten updates a second at most
        Assert.InRange(seen.Count, 5, 11);
    }

    [Fact]
    public void Without_its_digit_texts_the_rolling_display_warns_once_and_writes_nothing()
    {
        var cell = Shows.XYJP!.GetChild(4).GetComponent<Text>()!;
        var before = cell.Value;
        // The destroyed text belongs to the lucky energy digits while the watched cell belongs to
        // the jackpot, so one missing digit must stop the whole rolling display. Over the next 60
        // frames the warning may appear only once.
        SceneObject.DestroyImmediate(Shows.子(6, 0, 0, 1, 3)!);
        Step(1);
        Assert.Single(Logged, l => l.Level == LogLevel.Warning && l.Text.StartsWith("[Orbak] ", StringComparison.Ordinal));
        Assert.Equal(before, cell.Value);
    }

    /// <summary>
    /// A true entry in JPR means that its cell still rolls. Entries 0, 1 and 2 match children 4, 5
    /// and 6, and child 6 stops first.
    /// </summary>
    [Fact]
    public void The_lucky_jackpot_reveal_stops_the_cells_one_by_one_in_nine_seconds()
    {
        var cells = Shows.XYJP!;
        var reveal = Shows.StartRoutine(Shows.显示JP(17, 3));
        // The middle entry is false as soon as the reveal starts, because the "X" between the two
        // digits does not roll.
        Assert.Equal([true, false, true], Shows.JPR);
        Assert.Equal("X", TextOf(cells.GetChild(5)));
        Step(3.05f);
        // The first argument is 17 but the cell holds one digit, so its last digit, 7, is shown.
        Assert.Equal("7", TextOf(cells.GetChild(6)));
        Assert.Equal([true, false, false], Shows.JPR);
        Step(4f);
        Assert.Equal("3", TextOf(cells.GetChild(4)));
        Assert.Equal([false, false, false], Shows.JPR);
        Step(1f);
        Assert.Equal("7X3", TextOf(cells.GetChild(6)) + TextOf(cells.GetChild(5)) + TextOf(cells.GetChild(4)));
        // With all cells still, the reveal keeps running until about nine seconds. A caller that
        // waits for it gets that pause too.
        Assert.True(reveal.IsRunning);
        Step(1f);
        Assert.False(reveal.IsRunning);
    }

    /// <summary>
    /// The amount fills six cells with leading zeros, so 10000 becomes 0 1 0 0 0 0. The rightmost
    /// cell is settled after one second and the leftmost after six.
    /// </summary>
    [Fact]
    public void The_lucky_energy_reveal_writes_its_digits_right_to_left_one_a_second()
    {
        string[] Digits() => [.. Enumerable.Range(0, 6).Select(i => TextOf(Shows.子(6, 0, 0, 1, i)))];
        var reveal = Shows.StartRoutine(Shows.显示彩金(10000));
        Assert.All(Shows.R, Assert.True);
        Step(1.05f);
        Assert.False(Shows.R[5]);
        Assert.True(Shows.R[4]);
        Step(4f);
        Assert.Equal([true, false, false, false, false, false], Shows.R);
        Assert.Equal("1", Digits()[1]);
        Step(1f);
        Assert.False(reveal.IsRunning);
        Assert.Equal(["0", "1", "0", "0", "0", "0"], Digits());
        // One more second after the end proves that the rolling display does not overwrite the
        // revealed digits.
        Step(1f);
        Assert.Equal(["0", "1", "0", "0", "0", "0"], Digits());
    }

    /// <summary>
    /// The multiplier 25 is shown as 0 2 5 in children 1 to 3. Child 3 is settled after two
    /// seconds, child 2 after four and child 1 after six, and the extra three seconds check that
    /// rolling does not resume.
    /// </summary>
    [Fact]
    public void The_half_realm_multiplier_is_revealed_units_first_two_seconds_apart_and_stays()
    {
        string[] Digits() => [.. Enumerable.Range(1, 3).Select(i => TextOf(Shows.BBJS!.GetChild(i)))];
        Shows.StartRoutine(Shows.半壁江山倍数(25));
        Step(2.05f);
        Assert.Equal("5", Digits()[2]);
        Assert.Equal([true, true, false], Shows.BB);
        Step(2f);
        Assert.Equal("2", Digits()[1]);
        Step(2f);
        Assert.Equal(["0", "2", "5"], Digits());
        Assert.All(Shows.BB, Assert.False);
        Step(3f);
        Assert.Equal(["0", "2", "5"], Digits());
    }

    /// <summary>
    /// A seat's share is the energy times its stakes over all seats, divided by the total stakes.
    /// Here the total is 400, so seat 0 gets 1000 * 100 / 400 = 250 and seat 1, with 200 + 100
    /// staked, gets 750. Seats without stakes get 0 and are left out of the text.
    /// </summary>
    [Fact]
    public void The_golden_share_splits_the_energy_by_the_bets_and_lists_the_seats_three_to_a_line()
    {
        var bets = new int[8, 12];
        bets[0, 3] = 100;
        bets[1, 0] = 200;
        bets[1, 7] = 100;
        var (text, shares) = SP.黄金万两分配(bets, 1000);
        Assert.Equal([250, 750, 0, 0, 0, 0, 0, 0], shares);
        Assert.Equal("所有玩家按押分比例得：1000点能量！" + "1P:250".PadRight(12) + "2P:750".PadRight(12), text);
        // The same array is reused, so the total grows to 600 and an energy of 600 gives each seat
        // exactly its stake. The fourth entry shows the line break after three seats, and each
        // entry is padded to 12 characters.
        bets[4, 1] = 100;
        bets[6, 1] = 100;
        var four = SP.黄金万两分配(bets, 600).Text;
        Assert.EndsWith("1P:100      2P:300      5P:100      \n7P:100      ", four);
    }

    /// <summary>
    /// The two rows sit on either side of the energy limit: 320000 is shown and 320001 is refused.
    /// A refusal ends without yielding but still clears the stakes.
    /// </summary>
    [Theory]
    [InlineData(320001, false, 0f)]
    [InlineData(320000, true, 13f)]
    public void The_golden_share_shows_for_energy_below_320001_and_settles_each_seats_share_and_its_stakes(int energy, bool shown, float seconds)
    {
        Bet(0, 3, 100);
        Bet(1, 0, 300);
        var show = Shows.StartRoutine(Shows.黄金万两(Block(0, -1, energy)));
        Assert.Equal(shown, Shows.子(0)!.ActiveSelf);
        if (!shown)
        {
            Assert.False(show.IsRunning);
            Assert.Equal(0, Number(Board.押分[0, 3]));
            return;
        }
        Step(5.05f);
        Assert.True(BannerOn);
        // Each seat gets its share plus its own stakes back: 320000 * 100 / 400 + 100 = 80100 and
        // 320000 * 300 / 400 + 300 = 240300.
        Assert.Equal((80100, 240300), (Win(0), Win(1)));
        // Stops 0.1 seconds before the expected end, so this check and the next one bracket the
        // duration from both sides.
        Step(seconds - 5.05f - 0.1f);
        Assert.True(show.IsRunning);
        Step(0.2f);
        Assert.False(show.IsRunning);
        Assert.False(Shows.子(0)!.ActiveSelf || BannerOn);
        // The board is cleared when the show ends, so wins have to be read while it still runs.
        Assert.Equal((0, 0), (Win(0), Number(Board.押分[0, 3])));
    }

    /// <summary>A block's seats and multipliers, whether it shows, and the block after the test.</summary>
    public static TheoryData<int[], bool, int[]> LuckyBlocks => new()
    {
        { [1, 3, 2, 4, 5], true, [1, 3, 2, 4, 5] },
        { [1, 9, 5, 2, 4], true, [1, 2, 4, 2, 4] },
        { [1, 3, 2, -1, 5], true, [1, 3, 2, 3, 2] },
        { [1, 9, 2, 8, 3], false, [1, 9, 2, 8, 3] },
        { [1, 3, 10, 4, 2], false, [1, 3, 10, 4, 2] },
        { [1, 3, 2, 4, 10], false, [1, 3, 2, 4, 10] },
    };

    /// <summary>
    /// A block holds the code, then a seat and its multiplier, then the second seat and its
    /// multiplier. Seat 9 or -1 is replaced by the other pair, seat and multiplier together: 1, 9,
    /// 5, 2, 4 becomes 1, 2, 4, 2, 4. With both seats invalid, or a multiplier of 10, the check
    /// refuses and leaves the block as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(LuckyBlocks))]
    public void The_lucky_jackpot_takes_a_missing_seat_from_the_other_and_refuses_multipliers_above_9(int[] block, bool shows, int[] after)
    {
        Assert.Equal(shows, SP.幸运JP座位(block));
        // The check edits the array it is given, so a caller sees the repaired seats in its own
        // block afterwards.
        Assert.Equal(after, block);
    }

    /// <summary>
    /// Only a stake on the winning grid 4 qualifies, so seat 5 with its stake on grid 3 does not.
    /// The second distinct seat adds nine seconds, 31 against 22, which is the length of one
    /// jackpot reveal.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 31f)]
    [InlineData(1, 1, 22f)]
    [InlineData(5, 6, 0f)]
    public void The_lucky_jackpot_reveals_each_lucky_seat_and_multiplies_its_win_or_shows_nothing_when_neither_bet_on_the_grid(int first, int second, float seconds)
    {
        Bet(1, 4, 10);
        Bet(4, 4, 10);
        Bet(5, 3, 10);
        Write(Board.功能性按钮[1, 1], 100);
        Write(Board.功能性按钮[4, 1], 50);
        var took = RunToEnd(Shows.幸运JP(Block(1, first, 3, second, 2), 4));
        Assert.Equal(seconds, took, 0.1f);
        if (seconds == 0) return;
        // The existing win of 100 is multiplied by 3. When both places name seat 1 it is
        // multiplied once, by the first multiplier, and seat 4 keeps its 50.
        Assert.Equal(300, Win(1));
        Assert.Equal(second == 4 ? 100 : 50, Win(4));
        // The cells must roll again after the show, ready for the next reveal.
        Assert.All(Shows.JPR, Assert.True);
    }

    /// <summary>
    /// Winning grid 4 shares its animal with grids 3 and 5. Seat 3 staked 10 and 20 on those, so it
    /// is paid 17 * 30 = 510, while seat 0 on grid 0 gets nothing.
    /// </summary>
    [Fact]
    public void The_same_animal_lists_a_seat_once_however_many_colours_it_bet_and_pays_them_all()
    {
        Bet(3, 3, 10);
        Bet(3, 5, 20);
        Bet(0, 0, 50);
        var show = Shows.StartRoutine(Shows.动物同中(Block(2), 4));
        Step(3.05f);
        Assert.True(Shows.子(2, 0, 0)!.ActiveSelf);
        Assert.True(Shows.子(2, 0, 0, 1, 1)!.ActiveSelf);
        Assert.Equal(17 * 30, Win(3));
        Assert.Equal(0, Win(0));
        Assert.True(Board.SeatFlashing);
        Step(6f);
        Assert.Equal("恭喜中动物同中！\n", Banner);
        Step(8f);
        Assert.False(show.IsRunning);
        Assert.False(Shows.子(2, 0, 0)!.ActiveSelf || Shows.子(2, 0, 0, 1, 1)!.ActiveSelf);
        Assert.False(Board.SeatFlashing);
    }

    /// <summary>
    /// Grids that are equal modulo 3 share a colour. Winning grid 5 and the staked grid 8 both give
    /// colour 2, so seat 2 is paid 10 * 10 = 100.
    /// </summary>
    [Fact]
    public void The_same_colour_flickers_the_colour_wheel_for_18_seconds_in_half_second_steps_before_it_settles()
    {
        Bet(2, 8, 10);
        var values = new List<int>();
        var wheel = Shows.大圆轮!;
        var show = Shows.StartRoutine(Shows.颜色同中(Block(3), 5));
        Assert.True(wheel.Object.ActiveSelf);
        var angle = wheel.Object.GetChild(1).Transform.LocalEulerAngles.Y;
        // Takes 36 samples half a second apart, which covers the 18 seconds of flicker. Each value
        // must be a valid colour and at least two must differ, but the sequence itself is random
        // and is not checked.
        for (var i = 0; i < 36; i++)
        {
            values.Add(wheel.GetInteger(转盘.颜色参数));
            Step(0.5f);
        }
        Assert.All(values, v => Assert.InRange(v, 0, 2));
        Assert.True(values.Distinct().Count() > 1);
        Assert.NotEqual(angle, wheel.Object.GetChild(1).Transform.LocalEulerAngles.Y);
        Step(0.1f);
        // Once the flicker is over, the wheel must settle on the winning colour, 5 % 3 = 2.
        Assert.Equal(2, wheel.GetInteger(转盘.颜色参数));
        Step(3f);
        Assert.False(wheel.Object.ActiveSelf);
        Assert.True(Shows.子(3, 2, 0, 0)!.ActiveSelf);
        Assert.Equal(100, Win(2));
        // Adds the seconds already stepped to those still left. Until only watches the running
        // show, since starting it again would measure a second run.
        Assert.Equal(35.1f, 18.1f + 3f + RunToEnd(Until(show)), 0.2f);
        Assert.False(show.IsRunning);
    }

    /// <summary>
    /// Grids 1, 11 and 5 pay 35, 6 and 17 times the stake, so seat 0 collects 350 + 60 = 410 and
    /// seat 6 collects 170, whatever the winning grid is.
    /// </summary>
    [Fact]
    public void The_grand_slam_pays_every_grid_of_every_seat_that_bet_in_23_seconds()
    {
        Bet(0, 1, 10);
        Bet(0, 11, 10);
        Bet(6, 5, 10);
        var took = RunToEnd(Shows.大满贯(Block(4), 0));
        Assert.Equal(23f, took, 0.1f);
        // the board is cleared at the end: the totals keep what was paid
        Assert.Equal((35 * 10 + 6 * 10, 17 * 10), (Total(0), Total(6)));
    }

    [Theory]
    [InlineData(5, 26f)]
    [InlineData(6, 32f)]
    public void The_lucky_shows_need_the_lucky_seat_to_have_bet_and_stop_the_reels_on_it(int code, float seconds)
    {
        Bet(0, 2, 10);
        // Only seat 0 has bet so far, while the block names seat 3, so the show must end at once.
        // The second start below builds a new routine, because a finished one cannot be replayed.
        Assert.Equal(0f, RunToEnd(code == 5 ? Shows.幸运大满贯(Block(5, 3), 2) : Shows.幸运彩金(Block(6, 3, 500))), 0.01f);
        Bet(3, 2, 10);
        Bet(3, 9, 10);
        var show = Shows.StartRoutine(code == 5 ? Shows.幸运大满贯(Block(5, 3), 2) : Shows.幸运彩金(Block(6, 3, 500)));
        Assert.True(Shows.滚轮组件!.ActiveSelf);
        Step(8.05f);
        // The first reel is looked up by seat number counted from 1, so seat 3 uses key 4. The
        // second reel is looked up by the special's code.
        Assert.Equal(滚轮.Instance!.dict02[4], 滚轮.Instance.高度(0), 0.01f);
        Assert.Equal(滚轮.Instance.dict1[code], 滚轮.Instance.高度(1), 0.01f);
        var took = 8.05f + RunToEnd(Until(show));
        Assert.Equal(seconds, took, 0.15f);
        Assert.False(Shows.滚轮组件.ActiveSelf);
        // the lucky seat's other grids pay (grid 9 at 6), or the amount
        Assert.Equal(code == 5 ? 6 * 10 : 500, Win(3));
    }

    /// <summary>
    /// Seat 3 has a stake, so the amount of 10001 is the only reason left for the refusal.
    /// </summary>
    [Fact]
    public void The_lucky_energy_needs_an_amount_of_at_most_10000()
    {
        Bet(3, 2, 10);
        Assert.Equal(0f, RunToEnd(Shows.幸运彩金(Block(6, 3, 10001))), 0.01f);
        Assert.Equal(0, Win(3));
    }

    /// <summary>
    /// In the train's block, index 2 holds the number of stops and the grids follow from index 3:
    /// here three stops on 4, 9 and 0.
    /// </summary>
    [Fact]
    public void The_train_stops_the_wheel_on_each_grid_in_turn_shortens_from_its_end_and_shows_the_stops_until_its_last_8_seconds()
    {
        // Sets the odds explicitly so that the pay below is fixed: 17 for grid 4 and 6 for grid 9.
        押分版控制.ApplyServerOdds([35, 35, 35, 17, 17, 17, 10, 10, 10, 6, 6, 6]);
        Bet(1, 4, 10);
        Bet(1, 9, 10);
        var wheel = 转盘.Instance!;
        var carriages = Shows.特效子(9)!.GetChild(0).GetChild(0).GetChild(0);
        bool[] Cars() => [.. carriages.Children.Select(c => c.ActiveSelf)];
        var show = Shows.StartRoutine(Shows.开火车(Block(7, 0, 3, 4, 9, 0), 4));
        Assert.True(Shows.子(7, 0, 0)!.ActiveSelf);
        Step(6.05f);
        // One carriage is active for each stop still to come, so three of the eleven are on.
        Assert.Equal([true, true, true, false, false, false, false, false, false, false, false], Cars());
        var stops = new List<int>();
        var seen = new List<bool[]>();
        while (stops.Count < 3)
        {
            Assert.True(show.IsRunning);
            Step(Frame);
            // a stop's close-up hides the train holder; the stop is over when its icon shows
            if (!wheel.是否正在旋转 && wheel.灯!.Children.Any(l => l.GetComponent<Animator>()!.Enabled) && !Shows.子(7)!.ActiveSelf)
            {
                var lit = wheel.灯.Children.First(l => l.GetComponent<Animator>()!.Enabled);
                stops.Add(转盘.灯色(lit.GetComponent<MeshRenderer>()));
                while (Shows.子(15, stops.Count - 1)!.Children.All(i => !i.ActiveSelf)) Step(Frame);
                // Carriages are read only after the stop's icon is on, when the carriage for that
                // stop has already been removed.
                seen.Add(Cars());
            }
        }
        // the stops' colours: grid 4 green, 9 red, 0 red
        Assert.Equal([1, 0, 0], stops);
        Assert.Equal([true, true, false], seen[0].Take(3));
        Assert.Equal([true, false, false], seen[1].Take(3));
        Assert.Equal([false, false, false], seen[2].Take(3));
        // Grid 9 pays 10 * 6 and grid 4 pays 10 * 17, together 230. The stop on grid 0 adds
        // nothing because the seat has no stake there.
        Assert.Equal(10 * 6 + 10 * 17, Win(1));
        Step(1f);
        Assert.True(BannerOn);
        Assert.True(Shows.子(15, 2, 0)!.ActiveSelf);
        // Together with the second above this steps past the closing 8 seconds, after which the
        // banner icons and the train's effect must be off.
        Step(7.5f);
        Assert.False(show.IsRunning);
        Assert.False(Shows.子(15, 2, 0)!.ActiveSelf);
        Assert.False(Shows.特效子(9)!.ActiveSelf);
    }

    /// <summary>
    /// A count of 10001 is refused at once. A count of 0 is accepted and takes 14 seconds, but no
    /// lamp is lit.
    /// </summary>
    [Theory]
    [InlineData(10001, 0)]
    [InlineData(0, 0)]
    public void A_train_of_more_than_10000_stops_shows_nothing_and_one_of_none_stops_nowhere(int stops, int spins)
    {
        Bet(1, 4, 10);
        var took = RunToEnd(Shows.开火车(Block(7, 0, stops), 4));
        Assert.Equal(stops > 10000 ? 0f : 14f, took, 0.1f);
        Assert.Equal(spins, 转盘.Instance!.灯!.Children.Count(l => l.GetComponent<Animator>()!.Enabled));
    }

    /// <summary>
    /// The block claims 30 stops but has room for fewer, so the train must stop at the block's end
    /// rather than read past it.
    /// </summary>
    [Fact]
    public void A_train_longer_than_its_block_stops_on_the_17_grids_the_block_holds()
    {
        Bet(1, 4, 10);
        var wheel = 转盘.Instance!;
        // Shortens each spin so that the many stops finish well within the 400-second guard.
        wheel.旋转持续时间 = 0.5f;
        var block = Block(7, 0, 30);
        for (var i = 3; i < SP.块长; i++) block[i] = i % 12;
        var spins = 0;
        var was = false;
        var show = Shows.StartRoutine(Shows.开火车(block, 4));
        for (var t = 0f; show.IsRunning; t += Frame)
        {
            Assert.True(t < 400, "the train did not end");
            World.Current.Step(Frame);
            // Counts only the change from still to spinning, so a spin that lasts many frames
            // counts once.
            if (wheel.是否正在旋转 && !was) spins++;
            was = wheel.是否正在旋转;
        }
        Assert.Equal(SP.火车最多站, spins);
        Assert.DoesNotContain(Logged, l => l.Level >= LogLevel.Error);
    }

    /// <summary>
    /// A seat's stakes are summed over its grids and converted to whole coins. Seat 1 has 2000 + 10
    /// = 2010 points, or 201 coins, and qualifies. Seat 0 has 2009, which makes only 200, and does
    /// not.
    /// </summary>
    [Fact]
    public void Happy_30s_takes_the_seats_above_200_coins_and_carries_its_banner_effect_and_flag_into_the_next_round()
    {
        Bet(0, 1, 2009);
        Bet(1, 1, 2000);
        Bet(1, 2, 10);
        var show = Shows.StartRoutine(Shows.开心30s(Block(8)));
        Assert.Equal(0, Number(Board.押分[1, 1]));
        Step(5.05f);
        Assert.True(Shows.子(8)!.ActiveSelf);
        Assert.Equal("恭喜P2   \n中开心30s！\n", Banner);
        Step(8f);
        Assert.False(show.IsRunning);
        Assert.True(Shows.开心30sb);
        Assert.True(Shows.特效子(16)!.ActiveSelf && Shows.子(8)!.ActiveSelf);
        // Seats are stored from index 1, so seat 1 sits at index 2. Index 0 is set as well,
        // although seat 0 did not qualify.
        Assert.Equal([true, false, true, false, false, false, false, false, false], 玩家互动.Instance!.开心30s);
    }

    /// <summary>
    /// The stake of 2009 is one point short of 201 coins. The refusal must still clean up after the
    /// round, so the stake is cleared and the music plays again.
    /// </summary>
    [Fact]
    public void Happy_30s_with_nobody_above_200_coins_clears_the_board_restarts_the_music_and_carries_nothing()
    {
        Bet(0, 1, 2009);
        音乐管理.Instance!.源列表[音乐管理.音乐源]!.Stop();
        Assert.Equal(0f, RunToEnd(Shows.开心30s(Block(8))), 0.01f);
        Assert.False(Shows.开心30sb);
        Assert.True(MusicOn);
        Assert.Equal(0, Number(Board.押分[0, 1]));
    }

    /// <summary>
    /// The block holds the multiplier 3 and then the animals 0 and 3. Each seat stakes 2010 points
    /// so that all eight are named, which forces the line break after the seventh.
    /// </summary>
    [Fact]
    public void Lucky_pair_names_the_seats_seven_to_a_line_shows_the_two_animals_grids_and_carries_its_markers_and_the_countdowns_odds()
    {
        for (var s = 0; s < 8; s++) Bet(s, s % 12, 2010);
        var show = Shows.StartRoutine(Shows.大吉大利(Block(9, 3, 0, 3)));
        Assert.True(Shows.子(9, 0, 0, 0)!.ActiveSelf);
        Step(6.05f);
        Assert.Equal("恭喜P1   P2   P3   P4   P5   P6   P7   \nP8   中大吉大利！\n必开其中之一，倍数翻3倍", Banner);
        // An animal covers three neighbouring grids starting at three times its index: animal 0
        // gives grids 0 to 2 and animal 3 gives 9 to 11. Each grid's icon has its own banner row.
        int[] icons = [0, 1, 2, 9, 10, 11];
        for (var row = 0; row < 6; row++) Assert.True(Shows.子(15, row, icons[row])!.ActiveSelf);
        Step(10f);
        Assert.False(show.IsRunning);
        Assert.True(Shows.大吉大利TF);
        Assert.Equal(3, Shows.大吉大利倍数);
        Assert.Equal([0, 3], Shows.大吉大利动物);
        Assert.Equal([3, 0, 3], Countdown.S);
        Assert.True(Countdown.djdl);
        Assert.Equal(0, 玩家互动.Instance!.Ty);
        Assert.True(Shows.子(9, 1, 0)!.ActiveSelf && Shows.子(9, 1, 3)!.ActiveSelf && Shows.子(9, 2, 3)!.ActiveSelf);
        Assert.Equal(-60, Shows.子(9, 1, 3)!.Transform.LocalPosition.Y, 3);
        for (var row = 0; row < 6; row++) Assert.False(Shows.子(15, row, icons[row])!.ActiveSelf);

        // the next round's dispatcher call finishes it
        Assert.False(Shows.StartRoutine(Shows.处理特殊奖项(Res(2, 5, 1))).IsRunning);
        // The new special ends at once, yet the carried pair must still be cleared: its markers go
        // off, its multiplier returns to 1, its animals to -1, and the betting limits open for all
        // seats.
        Assert.False(Shows.大吉大利TF);
        Assert.False(Shows.子(9, 1)!.ActiveSelf || Shows.子(9, 1, 3)!.ActiveSelf);
        Assert.Equal(1, Shows.大吉大利倍数);
        Assert.Equal([-1, -1], Shows.大吉大利动物);
        Assert.False(Countdown.djdl);
        Assert.True(玩家互动.Instance.特殊限压.All(f => f));
    }

    /// <summary>
    /// Runs two carried specials in one scene. The first leaves seat 0 barred and seat 2 allowed,
    /// so the second has to overwrite those flags for them all to be true at the end.
    /// </summary>
    [Fact]
    public void Fortune_limits_the_big_bettors_for_the_next_round_and_hundredfold_every_seat()
    {
        Bet(2, 0, 2500);
        Assert.Equal(16f, RunToEnd(Shows.恭喜发财(Block(10))), 0.1f);
        Assert.True(Shows.恭喜发财TF);
        Assert.Equal((1, false, true), (玩家互动.Instance!.Ty, 玩家互动.Instance.特殊限压[0], 玩家互动.Instance.特殊限压[2]));
        Assert.True(Shows.子(10, 1)!.ActiveSelf && Shows.子(10, 2)!.ActiveSelf);

        Bet(5, 0, 10);
        var show = Shows.StartRoutine(Shows.一本万利(Block(12)));
        Step(6.05f);
        Assert.Equal("限压6门，限压2000,中奖获得100倍！", Banner);
        Step(10f);
        Assert.False(show.IsRunning);
        Assert.True(Shows.一本万利TF);
        Assert.Equal(2, 玩家互动.Instance.Ty);
        Assert.All(玩家互动.Instance.特殊限压, Assert.True);
        Assert.True(Countdown.ybwl);
        Assert.True(Shows.子(12, 1)!.ActiveSelf);
    }

    /// <summary>
    /// The coin is required from a single seat. The eight stakes of 9 add up to 72 points, but no
    /// seat reaches the 10 that make one coin.
    /// </summary>
    [Fact]
    public void Hundredfold_needs_a_seat_that_bet_at_least_one_coin()
    {
        for (var s = 0; s < 8; s++) Bet(s, 3, 9);
        Assert.Equal(0f, RunToEnd(Shows.一本万利(Block(12))), 0.01f);
        Assert.False(Shows.一本万利TF);
    }

    /// <summary>
    /// The bonus ignores the grids' odds: seat 1 staked 10 + 30 = 40 in total and gets 2 * 40 = 80.
    /// The board shows the multiplier on all twelve grids, including those without a stake.
    /// </summary>
    [Fact]
    public void Everyone_wins_adds_the_multiplier_times_each_seats_total_and_shows_it_on_the_board()
    {
        Bet(1, 2, 10);
        Bet(1, 7, 30);
        var show = Shows.StartRoutine(Shows.通通有奖(Block(11, 2)));
        Step(6.05f);
        Assert.Equal("恭喜所有玩家所有动物多中2倍！", Banner);
        Assert.Equal(80, Win(1));
        Assert.All(Enumerable.Range(0, 12), g => Assert.Equal(2, Number(Board.倍率[4, g])));
        Step(8f);
        Assert.False(show.IsRunning);
    }
}
