/*
 * Plays the reel table through its opening bet, controls, balance check, spin, win count, auto
 * play, history and exit. A test calls the table's own click handlers, takes the outgoing request
 * with NextSpin, replies through Answer and moves game time on with World.Step, RunUntil or
 * StopTimes. It then checks the shown texts, buttons, balance, sounds and GameStep, which is 0
 * when the table is idle. Tests that do not enter a room or set a balance count from room 2 with
 * 1,000,000 coins, a bet of 10000 and nine lines, so a full stake is 90,000. The sealed classes at
 * the end bind the tests to concrete games.
 */
using Engine;
using Game.Default;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using SlotKit;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>The reel table's bets, buttons and spin cycle against a game-server stand-in, for each slot game.</summary>
public abstract class GameLayoutTests<TGame> : SlotTableHost<TGame> where TGame : ISlotGame
{
    /// <summary>
    /// Each row gives a room level and its highest bet, in coins and as money. The total is the bet
    /// times nine, and 10000 coins read as 1.00, so level 1 opens at 5000 (0.50) with 45000 (4.50)
    /// at stake.
    /// </summary>
    [Theory]
    [InlineData(0, "1000", "0.10", "9000", "0.90")]
    [InlineData(1, "5000", "0.50", "45000", "4.50")]
    [InlineData(2, "10000", "1.00", "90000", "9.00")]
    [InlineData(3, "50000", "5.00", "450000", "45.00")]
    public void A_table_opens_on_all_nine_lines_at_the_rooms_highest_bet(int level, string bet, string betMoney, string total, string totalMoney)
    {
        EnterRoom(level);
        Table.SetDefault();

        Assert.Equal("9", Shown("TxtLine"));
        Assert.Equal((bet, betMoney), (Shown("TxtScore"), Shown("TxtScore (1)")));
        Assert.Equal((total, totalMoney), (Shown("TxtTotalScore"), Shown("TxtTotalScore (1)")));
        Assert.Equal(("0", "0"), (Shown("TxtGetScore"), Shown("TxtGetScore (1)")));
        Assert.False(Table.NowScore!.Object.ActiveSelf);
        Assert.False(Table.NowTotalScore!.Object.ActiveSelf);
        Assert.False(Table.NowGetScore!.Object.ActiveSelf);
        Assert.Equal(SlotGameLayout<TGame>.FaceStart, StartFace);
        // No win is pending on a fresh table, so the double-up button is both drawn as off and not
        // pressable.
        Assert.Equal(SlotGameLayout<TGame>.FaceRatioOff, RatioFace);
        Assert.False(Table.BtnRatio!.Interactable);
    }

    /// <summary>
    /// Each row holds a failure label, the presses to make, and the bet, line count and total
    /// expected afterwards. Presses start from 10000 on nine lines, and the bet moves in steps of
    /// 1000. In the last row the lines go 9, 8, 7 and the bet 10000, 9000, 8000, 9000, which gives
    /// 9000 * 7 = 63000. The two loops press more often than there are steps, to prove the lower
    /// limits hold.
    /// </summary>
    public static TheoryData<string, Action<SlotGameLayout<TGame>>, string, string, string> Controls() => new()
    {
        { "bet up at the top", t => t.AddScore(), "10000", "9", "90000" },
        { "bet down", t => t.SubScore(), "9000", "9", "81000" },
        { "bet down to one step and no further", t => { for (var i = 0; i < 12; i++) t.SubScore(); }, "1000", "9", "9000" },
        { "line up at nine", t => t.AddLine(), "10000", "9", "90000" },
        { "line down", t => t.SubLine(), "10000", "8", "80000" },
        { "line down to one and no further", t => { for (var i = 0; i < 10; i++) t.SubLine(); }, "10000", "1", "10000" },
        { "both down, then bet up", t => { t.SubLine(); t.SubLine(); t.SubScore(); t.SubScore(); t.AddScore(); }, "9000", "7", "63000" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Bet_and_line_controls_move_within_the_room_limits_and_keep_the_total(string what, Action<SlotGameLayout<TGame>> press, string bet, string lines, string total)
    {
        press(Table);

        // The three texts are compared as one tuple so that the row's label can be passed as the
        // failure message; the money texts are then derived from the expected coins, which ties
        // both displays to the same value.
        Assert.True((bet, lines, total) == (Shown("TxtScore"), Shown("TxtLine"), Shown("TxtTotalScore")), what);
        Assert.Equal(Context.GetCoinToMoneyString(long.Parse(bet)), Shown("TxtScore (1)"));
        Assert.Equal(Context.GetCoinToMoneyString(long.Parse(total)), Shown("TxtTotalScore (1)"));
    }

    /// <summary>
    /// The rows sit on either side of the limit: 10000 * 9 = 90,000 is just covered, while 89,999
    /// is one coin short.
    /// </summary>
    [Theory]
    [InlineData(89_999, false)]
    [InlineData(90_000, true)]
    public void The_balance_must_cover_bet_times_lines_or_start_and_auto_are_off_with_a_toast(long gold, bool covered)
    {
        User.Gold = gold;

        // The check does more than return a result: it also sets both buttons and raises the
        // toast, which the following asserts rely on.
        Assert.Equal(covered, Table.CheckUserScore());

        Assert.Equal(covered, Table.BtnStart!.Interactable);
        Assert.Equal(covered, Table.BtnAuto!.Interactable);
        Assert.Equal(covered ? SlotGameLayout<TGame>.FaceStart : SlotGameLayout<TGame>.FaceStartOff, StartFace);
        Assert.Equal(covered ? 0 : 1, Toasts("余额不足请充值！"));

        // Even a control that changes nothing refreshes the buttons (and the toast).
        Table.AddScore();
        // The bet is already at its maximum, so this press leaves it alone, yet the short balance
        // is reported a second time and the count goes from 1 to 2.
        Assert.Equal(covered ? 0 : 2, Toasts("余额不足请充值！"));

        // The handler is called directly, past the disabled button, so it must itself refuse a
        // stake that is not covered: GameStep stays 0 and nothing is charged.
        Table.OnClick_Start();
        Assert.Equal(covered ? 1 : 0, Table.GameStep);
        Assert.Equal(covered ? gold - 90_000 : gold, User.Gold);
    }

    [Fact]
    public void A_spin_sends_room_bet_and_lines_charges_the_stake_and_spins_every_reel_with_its_sounds()
    {
        // One step down on each control gives 8 lines at 9000, a stake of 72,000. Both values
        // differ from the defaults, so a request built from the defaults would fail here.
        Table.SubLine();
        Table.SubScore();
        Table.OnClick_Start();

        var spin = NextSpin();
        // Names are compared in order, so adding, dropping or reordering a field of the request
        // breaks this test.
        Assert.Equal(new[] { "Token", "Level", "Score", "Line" }, spin.Data.Properties().Select(p => p.Name));
        Assert.Equal((Token, 2, 9000, 8), ((string)spin.Data["Token"]!, (int)spin.Data["Level"]!, (int)spin.Data["Score"]!, (int)spin.Data["Line"]!));
        // The stake is taken at the press, before any reply has been given.
        Assert.Equal(1_000_000 - 72_000, User.Gold);
        Assert.All(Cells, c => Assert.True(c.IsMove()));
        // During a manual spin the start button stays pressable because it now serves as the stop
        // button, while auto play is locked out.
        Assert.Equal(SlotGameLayout<TGame>.FaceStop, StartFace);
        Assert.True(Table.BtnStart!.Interactable);
        Assert.False(Table.BtnAuto!.Interactable);
        Assert.Equal(new[] { 1f, 0f, 1f }, Table.topAnim!.anims.Select(a => a!.Speed));
        Assert.True(Table.topAnim.anims[2]!.Object.ActiveSelf);
        // The sounds are checked only after a frame has run.
        World.Step(Frame);
        Assert.Equal(new[] { "M_Turn", "M_Turn_1" }, Played);

        // A bet change during the spin applies from the next spin only.
        Table.AddScore();
        Answer(spin, Result(Symbols(), 0));
        RunUntil(() => Table.GameStep == 0, 5, "the spin never ended");
        // The bet was raised to 10000 in mid spin, but the balance still shows only the 72,000
        // charged at the press, with no later correction.
        Assert.Equal(1_000_000 - 72_000, User.Gold);
        Assert.Contains("M_Stop", Played);
    }

    /// <summary>Steps until every cell has stopped; gives the game time at which each stopped, from the start press.</summary>
    private double[] StopTimes(double t0, PeerMessage? answerAt = null, double answerTime = 0, double stopPressAt = -1)
    {
        // Zero marks a cell that has not stopped yet. This works because a time is written only
        // after at least one frame has passed since the start press, so a real stop time is above
        // zero.
        var stops = new double[15];
        // Without a message to answer, or with a negative press time, that action counts as
        // already done and is skipped.
        var answered = answerAt is null;
        var pressed = stopPressAt < 0;
        while (stops.Any(s => s == 0))
        {
            Assert.True(Now - t0 < 6, "the reels never stopped");
            // Frame times add up with rounding errors; the small tolerance keeps an action from
            // slipping to the next frame when its time is reached almost exactly.
            if (!pressed && Now - t0 >= stopPressAt - 1e-6)
            {
                Table.OnClick_Start();
                pressed = true;
            }
            if (!answered && Now - t0 >= answerTime - 1e-6)
            {
                Answer(answerAt!, Result(Symbols(3)));
                answered = true;
            }
            World.Step(Frame);
            // Cells are looked at after the step, so a recorded time is that of the first frame in
            // which the cell stands still. Callers therefore allow a small margin above the
            // nominal time.
            for (var i = 0; i < 15; i++)
                if (stops[i] == 0 && !Cells[i].IsMove())
                    stops[i] = Now - t0;
        }
        return stops;
    }

    /// <summary>
    /// The press at 0.2 s cannot stop anything alone, since the symbols arrive only at 0.3 s, and
    /// even then the reels run on to the shortest spin of 0.6 s. After that the cells stop in the
    /// same frame instead of in turn.
    /// </summary>
    [Fact]
    public void A_stop_press_before_the_reply_stops_every_reel_together_at_the_shortest_spin()
    {
        var t0 = Now;
        Table.OnClick_Start();
        var spin = NextSpin();

        var stops = StopTimes(t0, spin, answerTime: 0.3, stopPressAt: 0.2);

        Assert.All(stops, s => Assert.InRange(s, 0.6, 0.62));
        Assert.Single(stops.Distinct());
        // Once used, the stop press cannot be repeated: the button shows its pressed face and is
        // disabled.
        Assert.Equal(SlotGameLayout<TGame>.FaceStopPressed, StartFace);
        Assert.False(Table.BtnStart!.Interactable);
        Assert.All(Cells, c => Assert.Equal("icon3", c.NowImgs!.Sprite!.Name));
    }

    /// <summary>
    /// The first stop comes at the later of 1.5 s and the reply. A reply at 0.1 s still waits until
    /// 1.5 s, while one at 2.0 s stops the first cell straight away.
    /// </summary>
    [Theory]
    [InlineData(0.1, 1.5)]
    [InlineData(2.0, 2.0)]
    public void Without_a_stop_press_the_reels_stop_one_by_one_column_by_column(double replyAt, double firstStop)
    {
        var t0 = Now;
        Table.OnClick_Start();
        var spin = NextSpin();

        var stops = StopTimes(t0, spin, answerTime: replyAt);

        // The times are indexed by cell, so StopOrder rearranges them into the order in which the
        // cells should land. Neighbours are then 0.03 s apart, and fifteen cells have fourteen
        // gaps: 14 * 0.03 = 0.42 s from first to last.
        var inOrder = SlotGameLayout<TGame>.StopOrder.Select(i => stops[i]).ToArray();
        Assert.InRange(inOrder[0], firstStop, firstStop + 0.021);
        for (var k = 1; k < 15; k++)
            Assert.InRange(inOrder[k] - inOrder[k - 1], 0.029, 0.031);
        Assert.InRange(inOrder[14] - inOrder[0], 0.419, 0.421);
    }

    [Fact]
    public void A_winning_spin_counts_its_win_into_the_pending_win_and_the_balance_and_then_offers_the_double_up()
    {
        Table.OnClick_Start();
        var spin = NextSpin();
        Answer(spin, Result(Symbols(2), score: 100_000, lines: (4, new[] { 5, 6, 7 })));

        // The count panel appearing under the canvas marks the start of the win count, at which
        // point GameStep is 2.
        RunUntil(() => Canvas.GetComponentInChildren<SlotWinScorePanel<TGame>>() is not null, 10, "no win count");
        Assert.Equal(SlotGameLayout<TGame>.FaceCollect, StartFace);
        Assert.True(Table.BtnStart!.Interactable);
        Assert.Equal(2, Table.GameStep);
        Table.OnClick_Start(); // pressing during the count does nothing
        Assert.Equal(2, Table.GameStep);

        RunUntil(() => Table.GameStep == 0, 4, "the count never ended");
        Assert.Equal("100000", Shown("TxtGetScore"));
        Assert.Equal("10.00", Shown("TxtGetScore (1)"));
        // The stake has gone and the win is already in the balance when the count ends: 1,000,000
        // - 90,000 + 100,000 = 1,010,000. The pending win shown beside it is what the double-up
        // may stake.
        Assert.Equal(1_000_000 - 90_000 + 100_000, User.Gold);
        Assert.Equal(0, Ctx.NowScore);
        Assert.Equal(SlotGameLayout<TGame>.FaceRatio, RatioFace);
        Assert.True(Table.BtnRatio!.Interactable);
        Assert.Equal(SlotGameLayout<TGame>.FaceStart, StartFace);
        // The header copies the balance once per frame, so it needs a step before it can be
        // compared.
        World.Step(Frame);
        Assert.Equal(User.Gold.ToString(), Shown("UserGold"));
        Assert.Equal(Context.GetCoinToMoneyString(User.Gold), Shown("UserGold (1)"));

        // The double-up takes the pending win away from the table as its stake; the table hides.
        Table.OnClick_Gaming();
        Assert.Equal(100_000, Main.gamingLayout!.NowScore);
        Assert.True(Main.gamingLayout.Object.ActiveSelf);
        Assert.False(Table.Object.ActiveSelf);
        Assert.Equal(("0", "0"), (Shown("TxtGetScore"), Shown("TxtGetScore (1)")));
        Assert.False(Table.BtnRatio.Interactable);
        // Moving the pending win into the double-up leaves the balance unchanged.
        Assert.Equal(1_000_000 - 90_000 + 100_000, User.Gold);

        // Ending the double-up swaps the two screens back: the table becomes active and the
        // double-up is hidden.
        Main.EndGaming();
        Assert.True(Table.Object.ActiveSelf);
        Assert.False(Main.gamingLayout.Object.ActiveSelf);
    }

    [Fact]
    public void A_spin_without_a_win_only_resets_the_banner_and_pauses_a_second()
    {
        var t0 = Now;
        Table.OnClick_Start();
        var spin = NextSpin();
        Answer(spin, Result(Symbols(4)));
        var shownAt = new List<double>();
        // The condition doubles as a probe: it notes each time it finds the banner visible, then
        // reports whether the table is idle again.
        RunUntil(() =>
        {
            if (Table.ShowPanel!.ActiveSelf)
                shownAt.Add(Now);
            return Table.GameStep == 0;
        }, 6, "the spin never ended");

        Assert.Empty(shownAt); // shown and hidden again within the frame
        // The lower bound is 1.5 s to the first stop, 0.42 s for the other fourteen cells, another
        // 0.03 s and the one-second pause, 2.95 s together. The upper bound of 2.98 s leaves 0.03
        // s for frame steps.
        Assert.InRange(Now - t0, 1.5 + 0.42 + 0.03 + 1.0, 1.5 + 0.45 + 1.0 + 0.03);
        Assert.Null(Canvas.GetComponentInChildren<SlotWinScorePanel<TGame>>());
        Assert.Equal(1_000_000 - 90_000, User.Gold);
        // The top animations are the reverse of the spinning state, where the speeds are 1, 0, 1
        // and the third object is visible.
        Assert.Equal(new[] { 0f, 1f, 0f }, Table.topAnim!.anims.Select(a => a!.Speed));
        Assert.False(Table.topAnim.anims[2]!.Object.ActiveSelf);
        Assert.Equal(SlotGameLayout<TGame>.FaceStart, StartFace);
    }

    [Fact]
    public void A_refused_spin_stops_the_reels_gives_the_stake_back_and_shows_the_servers_message()
    {
        var t0 = Now;
        Table.OnClick_Start();
        var spin = NextSpin();
        // Status 0 means refusal, and its Message is the text the player must see as a toast.
        Answer(spin, new JObject { ["Status"] = 0, ["Message"] = "房间已关闭" });
        World.Step(Frame);

        // The reels still turn out the shortest spin, so that the start drop ends before the stop.
        Assert.All(Cells, c => Assert.True(c.IsMove()));
        RunUntil(() => !Cells[0].IsMove(), 1, "the reels never stopped");
        // The refusal arrives at once, but the stop still waits for the 0.6 s minimum. In the
        // frame where the first cell stops, the loop sound, GameStep, stake and buttons must
        // already be back to idle.
        Assert.InRange(Now - t0, 0.6, 0.62);
        Assert.DoesNotContain(SoundsPlaying(), n => n == "M_Turn_1");
        Assert.Equal(0, Table.GameStep);
        Assert.Equal(1_000_000, User.Gold);
        Assert.Equal(1, Toasts("房间已关闭"));
        Assert.All(Cells, c => Assert.False(c.IsMove()));
        Assert.Equal(SlotGameLayout<TGame>.FaceStart, StartFace);
        Assert.True(Table.BtnAuto!.Interactable);
    }

    [Fact]
    public void The_spin_loop_sound_ends_with_the_table_when_it_goes_away_mid_spin()
    {
        Table.OnClick_Start();
        NextSpin();
        World.Step(Frame);
        // Confirms the loop is running first; otherwise its absence after the destroy would prove
        // nothing.
        Assert.Contains("M_Turn_1", SoundsPlaying());

        SceneObject.Destroy(Table.Object);
        // The sound is given two frames to end after the table is destroyed.
        World.Step(Frame);
        World.Step(Frame);

        Assert.DoesNotContain("M_Turn_1", SoundsPlaying());
    }

    [Fact]
    public void Auto_play_spins_for_at_least_a_second_chains_spins_and_ends_at_a_press_anywhere()
    {
        var t0 = Now;
        // Auto play locks the start button and turns the auto button's label into the stop text,
        // as that button now ends auto play.
        Table.OnClick_AutoStart();
        Assert.True(Table.IsAutoGame);
        Assert.Equal("停止", AutoLabel);
        Assert.False(Table.BtnStart!.Interactable);
        Assert.Equal(SlotGameLayout<TGame>.FaceStartOff, StartFace);

        var first = NextSpin();
        var stops = StopTimes(t0, first, answerTime: 0.4);
        // In auto play the first cell may stop from 1.0 s, not 1.5 s as in a manual spin. The
        // reply at 0.4 s is early enough not to delay it, and the cells still land 0.03 s apart.
        Assert.InRange(stops[0], 1.0, 1.021);
        Assert.InRange(stops.Max() - stops[0], 0.419, 0.421);

        // The next spin follows the presentation at once.
        RunUntil(() => Cells[0].IsMove(), 1.1, "no next spin");
        var second = NextSpin();
        // Two stakes are gone, 180,000 in all, which shows the second spin was charged without
        // another press.
        Assert.Equal(1_000_000 - 2 * 90_000, User.Gold);
        // The press is held over one frame and then released; it lies near a corner, since a press
        // at any point ends auto play.
        Input.FeedPointer(new System.Numerics.Vector2(10, 10), true);
        World.Step(Frame);
        Input.FeedPointer(new System.Numerics.Vector2(10, 10), false);
        // Auto play is off at once, but its button stays locked until the running spin is over.
        // This keeps a new auto run from starting on top of that spin.
        Assert.False(Table.IsAutoGame);
        Assert.False(Table.BtnAuto!.Interactable);

        // The running spin completes; then the buttons come back and nothing more is sent.
        Answer(second, Result(Symbols(5)));
        RunUntil(() => Table.BtnAuto.Interactable, 6, "auto play never handed the buttons back");
        Assert.Equal("自动", AutoLabel);
        Assert.True(Table.BtnStart.Interactable);
        Assert.Equal(SlotGameLayout<TGame>.FaceStart, StartFace);
        // Two seconds are longer than the pause between spins, so a chained spin would have shown
        // up by now. NextSpin has already taken the two earlier requests out of Spins.
        Run(2);
        Assert.Empty(Spins);
    }

    [Fact]
    public void Auto_play_ended_with_the_balance_exactly_at_the_total_bet_leaves_the_start_button_ready()
    {
        // This covers two stakes exactly. After one spin without a win 90,000 remain, which still
        // equals the total bet, so the start button must come back and no toast may appear.
        User.Gold = 180_000;
        Table.OnClick_AutoStart();
        var spin = NextSpin();
        Table.OnClick_AutoStart(); // the auto button again: auto play ends after this spin
        Assert.False(Table.IsAutoGame);
        Assert.False(Table.BtnAuto!.Interactable);

        Answer(spin, Result(Symbols(5)));
        RunUntil(() => Table.BtnAuto.Interactable, 6, "auto play never handed the buttons back");

        Assert.Equal(90_000, User.Gold);
        Assert.True(Table.BtnStart!.Interactable);
        Assert.Equal(SlotGameLayout<TGame>.FaceStart, StartFace);
        Assert.Equal("自动", AutoLabel);
        Assert.Equal(0, Toasts("余额不足请充值！"));
    }

    [Fact]
    public void Auto_play_ends_after_a_spin_that_leaves_the_balance_short()
    {
        // One coin less than two stakes: after the first spin 89,999 remain, one short of the next
        // stake, so auto play must end by itself.
        User.Gold = 179_999;
        Table.OnClick_AutoStart();
        var spin = NextSpin();
        Answer(spin, Result(Symbols(6)));

        // Both conditions are needed, because the auto button is already disabled by the missing
        // balance when auto play ends, unlike after an ordinary stop.
        RunUntil(() => !Table.IsAutoGame && !Table.BtnAuto!.Interactable, 6, "auto play did not end");
        Assert.Equal("自动", AutoLabel);
        Assert.False(Table.BtnStart!.Interactable);
        Assert.Equal(SlotGameLayout<TGame>.FaceStartOff, StartFace);
        Run(1);
        Assert.False(BonusRoundShown);
        Assert.Empty(Spins);
    }

    [Fact]
    public void History_presses_within_a_second_send_one_log_request()
    {
        // The handler adds under a lock on Requests, the list that RequestsOf is then asked about.
        Peer.On(SlotUserCmd.GetGameLog, m => { lock (Requests) Requests.Add(m); });
        Table.BtnHistoryOnClick();
        Table.BtnHistoryOnClick();

        Assert.Single(RequestsOf(SlotUserCmd.GetGameLog));
        // Real time passes here so that a late second request would still arrive and be counted.
        Thread.Sleep(200);
        Assert.Single(RequestsOf(SlotUserCmd.GetGameLog));
        Assert.Equal(Token, (string)RequestsOf(SlotUserCmd.GetGameLog)[0].Data["Token"]!);
    }

    /// <summary>
    /// Status 1 opens the log pages even with an empty GameData array; status 0 leaves them hidden.
    /// In both cases the table stays active.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void An_accepted_log_reply_goes_to_the_log_pages_and_a_refused_one_shows_nothing(int status, bool shown)
    {
        PeerMessage? request = null;
        // The handler only stores the request. Its Volatile write pairs with the Volatile read in
        // the loop below, so the waiting test sees the message once it has been set.
        Peer.On(SlotUserCmd.GetGameLog, m => Volatile.Write(ref request, m));
        Table.BtnHistoryOnClick();
        // The wait is limited by the real clock and runs no frames, so it ends with a clear
        // failure after ten seconds instead of hanging.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref request) is null)
        {
            Assert.True(DateTime.UtcNow < until, "no log request");
            Thread.Sleep(1);
        }

        Answer(request!, new JObject { ["Status"] = status, ["GameData"] = new JArray() });
        World.Step(Frame);

        Assert.Equal(shown, Main.historyEffectLayout!.Object.ActiveSelf);
        Assert.True(Table.Object.ActiveSelf);
    }

    [Fact]
    public void Back_leaves_the_room_on_the_server_without_waiting_for_a_reply()
    {
        Table.OnClick_BackSelect();
        World.Step(Frame);
        var overlay = Canvas.GetComponentInChildren<LoadingPanel>(true);

        var exit = Assert.Single(RequestsOf(SlotUserCmd.ExitSite));
        // The exit request carries the token alone, with no room level.
        Assert.Equal(new[] { "Token" }, exit.Data.Properties().Select(p => p.Name));
        World.Step(Frame);
        // Destroyed panels may still be listed under the canvas, so they are filtered out before
        // checking that no overlay is left.
        Assert.Null(Canvas.GetComponentsInChildren<LoadingPanel>(true).FirstOrDefault(p => !p.IsDestroyed));
    }

    [Fact]
    public void The_header_follows_the_balance_every_frame_and_shows_the_player()
    {
        // The balance is set on the user and the table is not told; the header must pick it up in
        // the next frame.
        User.Gold = 50_000;
        World.Step(Frame);

        Assert.Equal(("50000", "5.00"), (Shown("UserGold"), Shown("UserGold (1)")));
        Assert.Equal("玩家甲", Shown("UserNick"));
        Assert.False(Table.userData!.UserGold!.Object.ActiveSelf);
    }
}

/// <summary>
/// The abstract base is not run by itself, so a game gets these tests only through a concrete
/// subclass. Classes that share a collection do not run in parallel with each other.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatGameLayoutTests : GameLayoutTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselGameLayoutTests : GameLayoutTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
