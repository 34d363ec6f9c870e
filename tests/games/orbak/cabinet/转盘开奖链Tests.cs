/*
 * Plays whole rounds against the clock. Draw fills a record, hands it to the round clock and sets
 * the test's time to 0; At then moves to a moment counted from there, and the test reads the
 * wheel, the shows, the camera and the board. Many moments come in pairs around an expected
 * change, such as 10.4 and 10.6 for the middle's stop at 10.5 s. In the two-round tests the first
 * chain has to be over before the second Draw, which then works on what the first round's special
 * left behind.
 */
using Engine;
using Game_Orbak.Client;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>
/// The wheel's draw chain as the round clock runs it, on the hand-driven clock, in the packs' cabinet without
/// a scene controller (so no catch-up window is ever reached): the order and the waits of its steps, the
/// specials played in place of the spin, the lucky half, the specials shown at the chain's end, and the
/// carried specials finished in the next round.
/// </summary>
public sealed class 转盘开奖链Tests : CabinetSceneTest
{
    private static 转盘 Wheel => 转盘.Instance!;

    private static SP Shows => SP.Instance!;

    private float _t;

    private static void Odds() => 押分版控制.ApplyServerOdds([35, 35, 35, 17, 17, 17, 10, 10, 10, 6, 6, 6]);

    private static void Bet(int seat, int grid, int amount) => Write(Board.押分[seat, grid], amount);

    /// <summary>The draw chain of a record with grid <paramref name="grid"/>, special <paramref name="code"/> and its parameters, started by the round clock.</summary>
    private void Draw(int grid, int code = -1, params int[] parameters)
    {
        var res = OrbakFeed.NewRes();
        res[0] = grid;
        res[5] = code;
        for (var i = 0; i < parameters.Length; i++) res[6 + i] = parameters[i];
        // The record has to be in place before the trigger, since the chain takes its first steps
        // within that call.
        OrbakFeed.CurrentRes = res;
        Countdown.ServerTriggerDraw();
        _t = 0;
    }

    /// <summary>The hand-driven clock to <paramref name="t"/> seconds after the chain started.</summary>
    private void At(float t)
    {
        // Steps by the difference, so the moments have to rise within a round: 4.6 after 4.4 steps
        // 0.2 s.
        Step(t - _t);
        _t = t;
    }

    private static float Disc => Wheel.当前角度;

    private static int LightColour => Wheel.灯光颜色!.GetComponent<Animator>()!.GetInteger(转盘.颜色参数);

    private static bool FigureLit => Wheel.动物特效[0]!.Children.SelectMany(g => g.Children).Any(f => f.GetChild(1).ActiveSelf);

    private static SceneObject Camera0 => 运镜.Instance!.Object.GetChild(0);

    private static bool CloseUp => System.Numerics.Vector3.Distance(Camera0.Transform.LocalPosition, 运镜.近景位置) < 1e-3f;

    private static bool RigAtStart => System.Numerics.Vector3.Distance(Camera0.Transform.LocalPosition, 运镜.Instance!.起始位置) < 1e-3f;

    [Fact]
    public void A_round_spins_settles_lights_the_figure_moves_the_camera_in_and_out_closes_shuffles_and_resets_in_27_4_seconds()
    {
        Odds();
        Bet(1, 4, 100);
        Draw(4);
        Assert.True(倒计时.DrawChainRunning);
        Assert.True(Wheel.转盘特效!.ActiveSelf);
        Assert.Equal(4, LightColour);
        Assert.True(Wheel.是否正在旋转);

        At(4.4f);
        Assert.True(Wheel.是否正在旋转);
        At(4.6f);
        Assert.False(Wheel.是否正在旋转);
        // The disc has stopped at 4.5 s, but the result waits for the middle, so nothing is paid
        // yet.
        Assert.True(Wheel.开奖前);
        Assert.Equal(0, Win(1));
        At(10.4f);
        Assert.True(Wheel.开奖前);
        At(10.6f);
        // the middle has stopped: the result stands, is settled and lit
        Assert.False(Wheel.开奖前);
        // 100 × 17 = 1700. The figure's hop starts now and takes 1.5 s, so its glow comes at 12 s,
        // and the camera is close up after another 1.5 s.
        Assert.Equal(1700, Win(1));
        Assert.Equal(2, LightColour);
        Assert.True(Board.DrawFlashing);
        Assert.False(FigureLit);
        At(12.1f);
        Assert.True(FigureLit);
        At(13.6f);
        Assert.True(CloseUp);
        At(23.4f);
        Assert.False(CloseUp || RigAtStart);
        Assert.False(Wheel.开奖前);
        At(23.6f);
        Assert.True(RigAtStart);
        Assert.True(Wheel.开奖前);
        Assert.False(Board.DrawFlashing);
        Assert.False(FigureLit);
        At(24.9f);
        Assert.True(Wheel.转盘特效.ActiveSelf);
        At(25.1f);
        Assert.False(Wheel.转盘特效.ActiveSelf);
        // The shuffle starts as the wheel closes; 24 lights at 0.1 s each account for the last 2.4
        // s, from 25 to 27.4.
        Assert.False(Wheel.灯!.Children.All(l => l.ActiveSelf));
        At(27.3f);
        Assert.True(倒计时.DrawChainRunning);
        At(27.5f);
        Assert.False(倒计时.DrawChainRunning);
        Assert.All(Wheel.灯.Children, l => Assert.True(l.ActiveSelf));
        Assert.Equal(181f, Disc, 0.01f);
        Assert.Equal(0, LightColour);
        // the round's closing: wins and bets cleared, the countdown armed again
        Assert.Equal(0, Win(1));
        Assert.Equal(0, Number(Board.押分[1, 4]));
        Assert.True(Countdown.IsCounting);
    }

    [Fact]
    public void A_special_played_in_place_of_the_spin_leaves_the_wheel_standing_and_ends_the_chain_with_the_show()
    {
        Odds();
        Bet(1, 7, 100);
        Bet(0, 4, 10);
        // Bets are on the board, so special 3 may take the place of the spin; with none the chain
        // would spin as in a plain round.
        Draw(7, 3);
        Assert.False(Wheel.转盘特效!.ActiveSelf);
        Assert.True(Shows.大圆轮!.Object.ActiveSelf);
        Assert.Equal(0, LightColour);
        At(20.9f);
        Assert.Equal(0, Win(1));
        At(21.1f);
        // the colour wheel settled on green: every green grid pays the seats that bet on one
        Assert.False(Shows.大圆轮.Object.ActiveSelf);
        Assert.True(Shows.子(3, 1, 0, 0)!.ActiveSelf);
        Assert.Equal(2, LightColour);
        // Both grids are green: 100 × 10 = 1000 for grid 7, and 10 × 17 = 170 for grid 4, which
        // was not drawn.
        Assert.Equal(1000, Win(1));
        Assert.Equal(170, Win(0));
        At(34.9f);
        Assert.True(倒计时.DrawChainRunning);
        At(35.2f);
        Assert.False(倒计时.DrawChainRunning);
        Assert.False(Shows.子(3, 1, 0, 0)!.ActiveSelf);
        Assert.Equal((0, 0), (Win(1), Number(Board.押分[1, 7])));
        Assert.Equal(181f, Disc, 0.01f);
        Assert.False(Wheel.是否正在旋转);
        Assert.Equal(0, LightColour);
    }

    [Fact]
    public void Without_a_bet_a_special_meant_for_the_place_of_the_spin_takes_a_plain_round()
    {
        Draw(7, 3);
        Assert.True(Wheel.是否正在旋转);
        At(27.5f);
        Assert.False(倒计时.DrawChainRunning);
        Assert.False(Shows.大圆轮!.Object.ActiveSelf);
        Assert.Equal(181f, Disc, 0.01f);
    }

    [Fact]
    public void Half_the_realm_lights_the_drawn_colour_and_shows_in_place_of_the_settlement_after_a_second()
    {
        Odds();
        Bet(1, 5, 10);
        // The parameter 25 takes the place of grid 5's odds of 17 at 17.5 s, so the bet of 10
        // gains 250 and not 170.
        Draw(5, 13, 25);
        At(10.6f);
        Assert.False(Wheel.开奖前);
        Assert.Equal(3, LightColour);
        // The drawn colour is lit at once, but this special puts the payment off until its own
        // show.
        Assert.Equal(0, Win(1));
        At(11.4f);
        Assert.False(Shows.子(13)!.ActiveSelf);
        At(11.6f);
        Assert.True(Shows.子(13)!.ActiveSelf);
        At(17.4f);
        Assert.Equal(0, Win(1));
        // the multiplier's three digits read 0, 2, 5 and the board shows it; the spun round is settled with it
        At(17.6f);
        Assert.Equal(["0", "2", "5"], Enumerable.Range(1, 3).Select(i => Shows.BBJS!.GetChild(i).GetComponent<global::Engine.UI.Text>()!.Value));
        Assert.Equal(250, Win(1));
        Assert.Equal(25, Number(Board.倍率[1, 5]));
        At(21.6f);
        Assert.False(Shows.子(13)!.ActiveSelf);
        Assert.False(Wheel.开奖前);
        At(42.3f);
        Assert.True(倒计时.DrawChainRunning);
        At(42.6f);
        Assert.False(倒计时.DrawChainRunning);
    }

    [Fact]
    public void A_special_for_the_next_round_is_shown_after_the_wheel_is_reset_and_finished_after_the_next_close_up()
    {
        Odds();
        // The two bets stand either side of the limit of more than 200 coins: at ten to the coin
        // 2010 is 201 coins, and 2009 is 200 with the rest dropped.
        Bet(1, 0, 2010);
        Bet(0, 3, 2009);
        Draw(9, 8);
        At(27.5f);
        Assert.True(倒计时.DrawChainRunning);
        Assert.Equal(181f, Disc, 0.01f);
        Assert.True(Shows.特效子(16)!.ActiveSelf);
        At(40.6f);
        Assert.False(倒计时.DrawChainRunning);
        Assert.True(Shows.开心30sb);
        // Slot 0 is the state as a whole, so seat 1 is slot 2; seat 0 in slot 1 stays off.
        Assert.Equal([true, false, true, false, false, false, false, false, false], 玩家互动.Instance!.开心30s);
        Assert.True(Shows.子(8)!.ActiveSelf);

        // the next round: the special's half of this round settles the stakes back on the losing grids and flashes every seat for 6 s
        Bet(1, 2, 30);
        Bet(1, 4, 40);
        Draw(2);
        At(10.6f);
        Assert.True(玩家互动.Instance.开心30s[0]);
        Assert.False(Shows.特效子(16)!.ActiveSelf);
        Assert.False(Shows.子(8)!.ActiveSelf);
        var win = Win(1);
        At(23.6f);
        Assert.False(Shows.开心30sb);
        Assert.All(玩家互动.Instance.开心30s, Assert.False);
        // The win was read with the drawn grid 2 already paid, so the 40 on the losing grid 4 is
        // what comes on top.
        Assert.Equal(win + 40, Win(1));
        Assert.True(Board.SeatFlashing);
        Assert.False(Wheel.开奖前);
        At(29.4f);
        Assert.True(Board.SeatFlashing);
        At(29.6f);
        Assert.False(Board.SeatFlashing);
        Assert.Equal(0, Win(1));
        Assert.True(Wheel.开奖前);
        // The 6 s of flashing are added to the plain round's 27.4 s.
        At(33.5f);
        Assert.False(倒计时.DrawChainRunning);
    }

    [Fact]
    public void A_carried_special_is_finished_in_place_of_the_next_rounds_own_special()
    {
        Odds();
        Bet(1, 0, 2500);
        Draw(1, 8);
        At(40.6f);
        Assert.True(Shows.开心30sb);
        Bet(1, 0, 2500);
        // This round brings special 9 of its own, which is dropped while the carried one is
        // finished.
        Draw(4, 9, 3, 0, 3);
        At(27.4f + 6.2f);
        Assert.False(Shows.开心30sb);
        Assert.False(Shows.大吉大利TF);
        Assert.False(Shows.子(9, 0, 0, 0)!.ActiveSelf);
        Assert.False(倒计时.DrawChainRunning);
    }

    [Fact]
    public void A_special_in_place_of_the_spin_with_a_carried_one_finishes_the_carried_one_and_the_wheel_does_not_turn()
    {
        Odds();
        Bet(1, 0, 2500);
        Draw(1, 10);
        At(27.5f + 16.1f);
        Assert.True(Shows.恭喜发财TF);
        Assert.True(Shows.子(10, 1)!.ActiveSelf);
        Assert.Equal(1, 玩家互动.Instance!.Ty);
        Bet(1, 6, 50);
        // Special 2 would play in place of the spin. The carried one is cleared within this call,
        // and the chain then ends with neither a show nor a spin.
        Draw(6, 2);
        Assert.False(Shows.恭喜发财TF);
        Assert.False(Shows.子(10, 1)!.ActiveSelf);
        Assert.Equal(0, 玩家互动.Instance.Ty);
        At(0.2f);
        Assert.False(倒计时.DrawChainRunning);
        Assert.False(Wheel.是否正在旋转);
        Assert.Equal(181f, Disc, 0.01f);
        Assert.False(Shows.子(2, 0, 0)!.ActiveSelf);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(-1)]
    public void A_number_that_is_no_grid_opens_the_wheel_logs_the_error_and_ends_the_chain(int grid)
    {
        Draw(grid);
        At(0.1f);
        Assert.False(倒计时.DrawChainRunning);
        // The wheel is opened before the grid is checked and the chain ends at the check, so it
        // stays open.
        Assert.True(Wheel.转盘特效!.ActiveSelf);
        Assert.False(Wheel.是否正在旋转);
        Assert.Equal(181f, Disc, 0.01f);
        Assert.Single(Logged, l => l.Level == LogLevel.Error && l.Text == $"奖品索引超出范围：{grid}，有效范围：0-11");
    }

    [Fact]
    public void A_chain_that_reaches_its_spin_while_a_spin_runs_gives_up_and_leaves_the_wheel_open()
    {
        // A spin started outside the chain holds the flag, so the chain opens the wheel and is
        // then turned away at its own spin.
        Wheel.StartRoutine(Wheel.旋转到目标(3, 0, 0, -1));
        Draw(4);
        At(0.1f);
        Assert.False(倒计时.DrawChainRunning);
        Assert.Single(Logged, l => l.Text == "转盘正在旋转中，请等待当前旋转完成");
        Assert.True(Wheel.转盘特效!.ActiveSelf);
    }

    [Theory]
    [InlineData(10, 2010, false)]
    [InlineData(10, 2009, true)]
    [InlineData(-1, 2010, true)]
    [InlineData(8, 50, true)]
    public void The_background_music_comes_back_unless_a_special_reaches_into_the_next_round_and_a_seat_bet_more_than_200_coins(int code, int bet, bool again)
    {
        // Two conditions together keep the music off: special 10 with 2010 meets both. Special 10
        // with 2009 fails on the coins, code -1 with 2010 on the special, and special 8 with 50 on
        // the coins again.
        var res = OrbakFeed.NewRes();
        res[5] = code;
        Bet(6, 2, bet);
        var music = 音乐管理.Instance!.源列表[音乐管理.音乐源]!;
        // Stopped first, so that music playing afterwards comes from the call under test.
        music.Stop();
        Wheel.开始背景音乐(res);
        Assert.Equal(again, music.IsPlaying);
    }
}
