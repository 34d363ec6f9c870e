/*
 * Checks in what order the client plays draw results, late-join catch-ups and settlements against
 * its own running show, and how its watchdogs free a show that got stuck. A test seats the player,
 * hands over messages with Deliver (30001 for the round state, 30002 for a draw, 30003 for a
 * settlement), moves the clock with Step and then reads counters, flags and log lines. Draw and
 * Settle build the messages, and WithCatchUp puts a draw inside a round state. The round state
 * comes before the draw in these tests, since the client judges a draw, a settlement or a stuck
 * show by the round and phase it already knows.
 */
using Engine;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Orbak;

/// <summary>
/// Draw results, catch-ups, settlements and the watchdogs on the hand-driven clock: the server's messages are
/// handed to the client directly once the player is seated at the stand-in server.
/// </summary>
public class OrbakDrawQueueTests : OrbakSceneTest
{
    /// <summary>
    /// Entry 0 of the 50 repeats the grid, entry 5 carries the code and the others are -1, so
    /// Draw(5, 7) has res[0] = 5 and res[5] = -1. The elapsed time and chain length are written
    /// only when catchUp has a value; passed without it they are dropped.
    /// </summary>
    private static JObject Draw(int grid, long round, int code = -1, bool? catchUp = null, long elapsed = 0, int chainSec = 23)
    {
        var res = new JArray(Enumerable.Range(0, 50).Select(i => i == 0 ? grid : i == 5 ? code : -1));
        var draw = new JObject { ["grid"] = grid, ["roundNo"] = round, ["res"] = res };
        if (catchUp is { } c)
        {
            draw["catchUp"] = c;
            draw["elapsedMs"] = elapsed;
            draw["chainSec"] = chainSec;
        }
        return draw;
    }

    /// <summary>
    /// Seats are told apart by their order field and not by their place in the list. A seat left
    /// out is absent from the message, which is not the same as a seat with win 0.
    /// </summary>
    private static JObject Settle(long round, params (int Order, long Win, long Coin)[] seats) => new()
    {
        ["roundNo"] = round,
        ["seats"] = new JArray(seats.Select(s => new JObject { ["order"] = s.Order, ["win"] = s.Win, ["coin"] = s.Coin })),
    };

    private static 转盘 Wheel => 转盘.Instance!;

    [Fact]
    public void A_draw_on_an_idle_show_is_shown_at_once_and_goes_on_the_record_sheet()
    {
        Seat();
        Deliver(30001, Sync(7, 2, 23000));
        Deliver(30002, Draw(5, 7));
        Assert.Equal((1, 5, 7L), (Main.DrawTriggerCount, Main.LastDrawGrid, Main.LastDrawRoundNo));
        Assert.True(倒计时.DrawChainRunning);
        Assert.True(Wheel.是否正在旋转);
        // Row 0 is the newest result and column 0 holds its grid.
        Assert.Equal(5, OrbakFeed.Road[0, 0]);
        Assert.Equal(5, OrbakFeed.LastGrid);
        Assert.Contains("[Orbak] ServerTriggerDraw round=7 grid=5 次数=1 转盘=True", LogLines("[Orbak] ServerTriggerDraw"));
        // the wheel stands on the result once its middle stops: the record sheet blinks and the board flashes the grid
        Step(SpinSeconds + 0.1f);
        Assert.False(Wheel.开奖前);
        Assert.True(录单.Instance!.Blinking);
        Assert.True(押分版控制.Instance!.DrawFlashing);
    }

    [Fact]
    public void Draws_that_come_while_the_show_runs_wait_and_one_replay_shows_the_latest()
    {
        Seat();
        Deliver(30001, Sync(7, 2, 23000));
        Deliver(30002, Draw(5, 7));
        Deliver(30002, Draw(9, 8));
        // Only one draw is kept: round 9 replaces round 8, which goes on the record sheet but is
        // never played.
        Deliver(30002, Draw(10, 9));
        Assert.Equal(1, Main.DrawTriggerCount);
        Assert.True(Main.DrawPending);
        Assert.Equal(2, LogLines("[Orbak] OnDrawResult: 演出链忙/组件未就绪").Count);
        // both results are on the record sheet, newest first
        Assert.Equal([10, 9, 5], Enumerable.Range(0, 3).Select(r => OrbakFeed.Road[r, 0]));

        // the show ends: the kept draw plays
        Step(ChainSeconds - 1);
        Assert.Equal(1, Main.DrawTriggerCount);
        Step(1.5f);
        Assert.Equal(2, Main.DrawTriggerCount);
        Assert.False(Main.DrawPending);
        Assert.Equal(10, OrbakFeed.CurrentRes[0]);
        Assert.Single(LogLines("[Orbak] 演出链空闲，补放缓存的开奖演出"));
    }

    /// <summary>The phase the player joins in, and what the client shows then.</summary>
    public static TheoryData<string, JObject, bool, bool, int> Joins => new()
    {
        // phase, the round state reply, countdown counting, result held by the catch-up, catch-ups
        { "betting", Sync(7, 0, 18000), true, false, 0 },
        { "locked", Sync(7, 1, 2000), false, false, 0 },
        { "drawing, just begun", WithCatchUp(Sync(7, 2, 21500), 1500), false, false, 1 },
        { "drawing, well under way", WithCatchUp(Sync(7, 2, 11000), 12000), false, true, 1 },
        { "showing, nearly over", WithCatchUp(Sync(7, 3, 4000), 29000), false, false, 1 },
    };

    /// <summary>
    /// Adds to the sync it is given and returns that same object. The draw is fixed at grid 7,
    /// round 7 and a 23 s chain, so only the elapsed time varies: 11000 ms left and 12000 ms gone
    /// make up the 23000 ms of a drawing phase.
    /// </summary>
    private static JObject WithCatchUp(JObject sync, long elapsed)
    {
        sync["catchUpDraw"] = Draw(7, 7, -1, true, elapsed, 23);
        return sync;
    }

    [Theory]
    [MemberData(nameof(Joins))]
    public void A_join_in_each_phase_follows_the_server_and_catches_up_at_most_once(string phase, JObject state, bool counting, bool held, int catchUps)
    {
        // Must be set before Seat, because the enter chain asks for the round state while it seats
        // the player.
        Host.RoundState = state;
        Seat();
        // a catch-up that aligns holds the result once the winning figure has hopped onto the stage
        Step(HopSeconds + 0.1f);
        Assert.Equal(catchUps, Main.CatchUpCount);
        Assert.Equal(counting, 倒计时.Instance!.IsCounting);
        Assert.Equal(held, 倒计时.结果态保持中);
        // Only the betting row counts down, and its 18000 ms must read as 18 seconds.
        if (counting) Assert.Equal(18, 倒计时.Instance.CurrentTime);
        // a catch-up adds nothing to the record sheet (the records reply filled it)
        Assert.Equal([8, 3, -1], Enumerable.Range(0, 3).Select(r => OrbakFeed.Road[r, 0]));
        // the same catch-up again in the next sync is dropped
        Deliver(30001, (JObject)state.DeepClone());
        Assert.Equal(catchUps, Main.CatchUpCount);
        // The phase only labels the row in the test output; this check uses the parameter.
        Assert.True(phase.Length > 0);
    }

    [Fact]
    public void A_catch_up_well_under_way_shows_the_result_settled_at_once_and_holds_it_until_the_show_nears_its_end()
    {
        Host.RoundState = WithCatchUp(Sync(7, 2, 11000), 12000);
        // back in the round after a lost connection: the round's own settlement came before the loss
        OrbakFeed.HasSettle = true;
        OrbakFeed.SettleRoundNo = 7;
        OrbakFeed.SettleHasSeat[1] = true;
        // Index 1 is the player's own seat, so these values must turn up in row 1 of the board:
        // the win in column 1 and the coins in column 2.
        OrbakFeed.SettleWin[1] = 700;
        OrbakFeed.SettleCoin[1] = 6000;
        Seat();
        // the wheel is placed on the result at once and the result settled; it is held once the figure is on the stage
        Assert.Equal(700, Shown(押分版控制.Instance!.功能性按钮[1, 1]));
        Assert.False(Wheel.开奖前);
        Step(HopSeconds + 0.1f);
        Assert.True(倒计时.结果态保持中);
        // 开奖前 is true again although the result still stands, so it can't tell whether a result is
        // being held; 结果态保持中 does.
        Assert.True(Wheel.开奖前);
        Assert.Equal(6000, Shown(押分版控制.Instance.功能性按钮[1, 2]));
        // the bet gate stays shut while the result is held
        Assert.False(Main.BetGateOpen);
        // With 9000 ms left and one second gone the hold stands, so entering phase 3 does not end
        // it by itself.
        Deliver(30001, Sync(7, 3, 9000));
        Step(1);
        Assert.True(倒计时.结果态保持中);
        // With 6000 ms left the result is still held 0.1 s later, since the flag falls only when
        // the closing has run. That takes HopSeconds + 2.4 s, and the step below allows 0.2 s
        // more.
        Deliver(30001, Sync(7, 3, 6000));
        Step(0.1f);
        Assert.True(倒计时.结果态保持中);
        // the closing: the figure hops back, the wheel closes and its lights are shuffled and shown again
        Step(HopSeconds + 2.4f + 0.2f);
        Assert.False(倒计时.结果态保持中);
        Assert.False(倒计时.DrawChainRunning);
        Assert.Equal(0, Shown(押分版控制.Instance.功能性按钮[1, 1]));
    }

    [Fact]
    public void A_draw_shown_at_once_blocks_a_later_catch_up_of_its_round()
    {
        Seat();
        Deliver(30001, Sync(7, 2, 20000));
        Deliver(30002, Draw(4, 7));
        Deliver(30001, Sync(7, 3, 5000));
        // Lets the whole show end first, so that the catch-up below meets an idle chain and can be
        // dropped only because round 7 was already shown.
        Step(ChainSeconds + 0.2f);
        Assert.False(倒计时.DrawChainRunning);
        Deliver(30001, WithCatchUp(Sync(7, 3, 4500), 25000));
        Assert.Equal(0, Main.CatchUpCount);
    }

    [Fact]
    public void A_spinning_rounds_settlement_waits_for_the_wheel_on_the_result_and_then_shows_on_both_panels()
    {
        Seat();
        // An accepted bet, so that the settlement has a pending bet to clear.
        Deliver(20001, new JObject { ["Status"] = 1, ["coin"] = 4900 });
        Deliver(30003, Settle(7, (1, 350, 5250), (0, 20, 1020)));
        Step(0.5f);
        Assert.Equal(0, Main.SettleApplyCount);
        // The settlement's data is taken on arrival: the pending bet is cleared and the win
        // recorded at once. Only writing to the panels waits, so that they don't give away the
        // result before the wheel does.
        Assert.False(Main.BetPending);
        Assert.Equal((350L, 7L), (Main.LastSettleWin, Main.LastSettleRoundNo));
        Assert.Equal(350, OrbakFeed.SettleWin[1]);
        Assert.True(OrbakFeed.HasSettle);

        Deliver(30001, Sync(7, 2, 20000));
        Deliver(30002, Draw(4, 7));
        // Looks 0.2 s before the wheel stops and again 0.1 s after it, which ties the writing to
        // the stop and not to the arrival of the draw.
        Step(SpinSeconds - 0.2f);
        Assert.Equal(0, Main.SettleApplyCount);
        Step(0.3f);
        Assert.Equal(1, Main.SettleApplyCount);
        Assert.Equal((350, 5250), (Shown(Main.Panels[1]!.WinText), Shown(Main.Panels[1]!.CoinText)));
        Assert.Equal((20, 1020), (Shown(Main.Panels[0]!.WinText), Shown(Main.Panels[0]!.CoinText)));
        // The log line names the condition that let the settlement through: 停格 alone is true, the
        // wheel standing on the result.
        Assert.Single(LogLines("[Orbak] 结算写入 round=7（不转局=False 停格=True 链空=False 顶替=False 超时=False"));
    }

    [Fact]
    public void A_no_spin_rounds_settlement_is_applied_in_the_first_frame_without_a_running_chain()
    {
        Seat();
        var res = OrbakFeed.NewRes();
        res[0] = 3;
        // Entry 5 is -1 in a round that spins; a value of 0 or more lets the settlement through
        // without waiting for the wheel. The record is set directly, with no draw message, so no
        // chain starts.
        res[5] = 3;
        OrbakFeed.CurrentRes = res;
        Deliver(30003, Settle(7, (1, 90, 5090)));
        Assert.Equal(1, Main.SettleApplyCount);
        Assert.Equal(5090, Shown(Main.Panels[1]!.CoinText));
    }

    [Fact]
    public void A_second_settlement_hastens_the_first_and_then_waits_for_its_own_moment()
    {
        Seat();
        Deliver(30003, Settle(7, (1, 10, 5010)));
        // The second arrival pushes the first one out at once, so the panel shows 5010 and not
        // 5030, and round 8 alone stays queued.
        Deliver(30003, Settle(8, (1, 20, 5030)));
        Assert.Equal(1, Main.SettleApplyCount);
        Assert.Equal(5010, Shown(Main.Panels[1]!.CoinText));
        Step(1);
        Assert.Equal(1, Main.SettleApplyCount);
        Assert.Single(Main.QueuedSettles);
        Assert.Equal(8, Main.QueuedSettles[0].roundNo);
    }

    [Fact]
    public void A_settlement_waiting_more_than_120_seconds_is_applied_on_the_next_frame()
    {
        Seat();
        Deliver(30003, Settle(7, (1, 10, 5010)));
        // No draw comes in this test, so the wheel never releases the settlement and only the time
        // limit can: 119.9 s is short of it, 120.1 s is past it.
        Step(119.9f);
        Assert.Equal(0, Main.SettleApplyCount);
        Step(0.2f);
        Assert.Equal(1, Main.SettleApplyCount);
        Assert.Single(LogLines("[Orbak] 结算写入 round=7"), l => l.Contains("超时=True", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settlement_without_the_own_or_partner_seat_shows_win_0_and_leaves_the_coins()
    {
        Seat();
        Deliver(30004, new JObject { ["seats"] = new JArray(new JObject { ["order"] = 0, ["grids"] = new JArray(), ["coin"] = 777 }) });
        // Starts from a win other than 0, so that the 0 shown later must come from the settlement,
        // while the 5000 coins must survive it.
        Main.Panels[1]!.OnSettled(55, 5000);
        var res = OrbakFeed.NewRes();
        // A 0 in entry 5 counts as a round without a spin, so the settlement is applied without a
        // draw.
        res[5] = 0;
        OrbakFeed.CurrentRes = res;
        Deliver(30003, Settle(7, (4, 300, 9000), (5, 0, 100)));
        Assert.Equal(1, Main.SettleApplyCount);
        Assert.Equal((0, 5000), (Shown(Main.Panels[1]!.WinText), Shown(Main.Panels[1]!.CoinText)));
        Assert.Equal((0, 777), (Shown(Main.Panels[0]!.WinText), Shown(Main.Panels[0]!.CoinText)));
        // No flag is left standing afterwards, not even for seats 4 and 5, which the message
        // named.
        Assert.All(OrbakFeed.SettleHasSeat, Assert.False);
    }

    [Fact]
    public void A_result_stuck_on_the_wheel_for_60_seconds_is_reset_and_the_round_state_applied_in_the_same_frame()
    {
        Seat();
        Deliver(30001, Sync(9, 0, 90000));
        // Both flags are set by hand with no show behind them, so nothing but the watchdog can put
        // them back.
        Wheel.开奖前 = false;
        倒计时.DrawChainRunning = true;
        Step(59.5f);
        Assert.False(Wheel.开奖前);
        Step(1f);
        Assert.True(Wheel.开奖前);
        Assert.False(倒计时.DrawChainRunning);
        Assert.Single(LogLines("[Orbak] 停格窗口超 60s 未复位（链卡死），强制复位"));
        // the phase fallback gave the countdown the time left at once
        Assert.True(倒计时.Instance!.IsCounting);
        // Of the 90 s given at the start, 60.5 s have passed, which leaves 29.5 s.
        Assert.InRange(倒计时.Instance.CurrentTime, 29, 30);
    }

    [Fact]
    public void A_chain_first_seen_in_round_100_is_reset_when_a_sync_brings_round_102()
    {
        Seat();
        Deliver(30001, Sync(100, 2, 20000));
        倒计时.DrawChainRunning = true;
        // One frame has to pass here for the client to see the running chain while the round is
        // still 100; the watchdog counts rounds from that first sight. Round 101 is one further
        // and tolerated, round 102 is two further and resets the chain.
        World.Current.Step(Frame);
        Deliver(30001, Sync(101, 2, 20000));
        Assert.True(倒计时.DrawChainRunning);
        Deliver(30001, Sync(102, 2, 20000));
        Assert.False(倒计时.DrawChainRunning);
        Assert.Single(LogLines("[Orbak] 演出链跨两局未结束（链卡死），强制复位"));
    }

    [Fact]
    public void A_kept_draw_is_dropped_by_a_forced_reset()
    {
        Seat();
        Deliver(30001, Sync(7, 2, 20000));
        倒计时.DrawChainRunning = true;
        Deliver(30002, Draw(6, 7));
        Assert.True(Main.DrawPending);
        // Two rounds past round 7, so the chain is reset by force. The kept draw goes with it and
        // is not replayed, as its round is over.
        Deliver(30001, Sync(9, 2, 20000));
        Assert.False(Main.DrawPending);
        Assert.Equal(0, Main.DrawTriggerCount);
    }

    [Fact]
    public void While_the_show_idles_the_last_state_is_replayed_every_5_seconds_and_the_countdown_healed_each_second()
    {
        Seat();
        // The switch is static and the lines looked for below are written only for diagnosis, so
        // it is turned off in the finally block even when a check fails; otherwise it would stay
        // on for later tests.
        Orbak_Game_Main.DiagOn = true;
        try
        {
            Deliver(30001, Sync(7, 0, 25000));
            Step(2.1f);
            Assert.Single(LogLines("[Orbakdiag] [heal] 倒计时显示纠偏 25→24 state=0"));
            // 25 s less 2.1 s leaves 22.9 s, which the display may show as 23 or, just before its
            // next correction, as 24.
            Assert.InRange(倒计时.Instance!.CurrentTime, 23, 24);
            var before = LogLines("[Orbakdiag] [fallback]").Count;
            Step(10f);
            // Ten seconds hold two replays at five seconds apart. The count before is subtracted
            // because earlier steps may have logged some.
            Assert.Equal(before + 2, LogLines("[Orbakdiag] [fallback]").Count);
            Assert.InRange(倒计时.Instance.CurrentTime, 12, 14);
        }
        finally
        {
            Orbak_Game_Main.DiagOn = false;
        }
    }

    [Fact]
    public void A_missing_countdown_makes_the_tools_children_active_again_and_a_draw_waits_for_it()
    {
        Seat();
        var countdown = 倒计时.Instance!;
        // the cabinet components moved to the root when they woke; one put back under the tools, switched off
        var tools = Orbak_Game_Main.FindInScene("工具")!;
        countdown.Object.SetActive(false);
        SceneObject.DestroyImmediate(countdown.Object);
        Assert.Null(倒计时.Instance);
        var spare = new SceneObject("倒计时", tools);
        // Switched off before the component is added, so that adding it does not yet fill
        // Instance. Only the client's own reactivation can do that, which is what the checks below
        // rely on.
        spare.SetActive(false);
        spare.AddComponent<倒计时>();
        Deliver(30001, Sync(7, 2, 20000));
        Deliver(30002, Draw(2, 7));
        Assert.NotNull(倒计时.Instance);
        Assert.Contains("[Orbak] 兜底激活 工具/倒计时", LogLines("[Orbak] 兜底激活"));
    }
}
