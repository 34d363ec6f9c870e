using Engine;
using Engine.UI;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Orbak;

/// <summary>The scene controller against the stand-in server: the enter chain, the replies, leaving, toasts and reconnecting.</summary>
public class OrbakGameMainTests : OrbakSceneTest
{
    /// <summary>
    /// Takes its copy under the lock, because lines may be logged from another thread while the
    /// list is read. The result is a snapshot, so it must be called again to see later lines.
    /// </summary>
    private List<string> Warnings()
    {
        lock (Logged) return Logged.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToList();
    }

    [Fact]
    public void The_enter_chain_seats_the_player_and_asks_for_the_round_state_and_the_records()
    {
        Seat();
        // The order is part of the check, since the chain goes from the enter request to the room,
        // then the desk, and asks for state and records last. Requests after the fifth are left
        // out.
        Assert.Equal([10000, 10005, 10007, 20005, 20004], Host.RequestCommands().Take(5));
        Assert.All(Host.Requests.Take(5), r => Assert.Equal(Token, (string?)r.Data["Token"]));
        Assert.Equal(0, (int)Host.Requests.ElementAt(1).Data["Level"]!);
        Assert.True(Main.Entered);
        Assert.Equal((3, 1, 8, 0), (Main.DeskID, Main.MyOrder, Main.SeatCount, Main.PartnerSeat));
        Assert.Contains("[Orbak] 入座 桌3 座1 座位数8 伙伴座0", LogLines("[Orbak] 入座"));
        // the own seat's panel takes taps and shows the room points of the join reply
        Assert.True(Main.Panels[1]!.Interactive);
        // A seat may have no panel, which counts as not taking taps.
        Assert.All(Main.Panels.Where((_, i) => i != 1), p => Assert.False(p?.Interactive ?? false));
        Assert.Equal(5000, Shown(Main.Panels[1]!.CoinText));
        Assert.Equal(10, OrbakFeed.CoinRate);
        // the odds of the join reply on every seat's board, the records reply on the record sheet
        Assert.Equal([35, 35, 35, 17, 17, 17, 10, 10, 10, 6, 6, 6], Enumerable.Range(0, 12).Select(g => Shown(押分版控制.Instance!.倍率[5, g])));
        Assert.Equal([8, 3, -1], Enumerable.Range(0, 3).Select(r => OrbakFeed.Road[r, 0]));
        Assert.Equal((7, 0), (Main.RoundNo, Main.RoundState));
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData(0, "已经在当前游戏，请勿重复登录", true)]
    [InlineData(0, "服务器维护中", false)]
    [InlineData(1, "", true)]
    public void An_enter_reply_continues_the_chain_on_success_or_when_the_player_is_already_in_the_game(int status, string message, bool seated)
    {
        // The reply is set before Load, because the enter request goes out as soon as the
        // connection is open.
        Host.EnterStatus = status;
        Host.EnterMessage = message;
        Load();
        StepUntil(() => Host.RequestCommands().Contains(10000), "the enter request");
        if (seated)
        {
            StepUntil(() => Main.Entered, "the seat");
            // The old-session line must appear only when the server refused with the message that
            // the player is already in the game; a plain success must not log it.
            Assert.Equal(status != 1, LogLines("[Orbak] 已在游戏中（旧会话），直接进入进房链").Count == 1);
            return;
        }
        StepUntil(() => Warnings().Any(w => w.StartsWith("[Orbak] EnterGame失败:服务器维护中", StringComparison.Ordinal)), "the warning");
        Step(1);
        Assert.False(Main.Entered);
        // The refusal ends the chain, so the room join is never sent.
        Assert.DoesNotContain(10005, Host.RequestCommands());
        // the player is told the server's words
        Assert.Equal("服务器维护中", Main.ToastShowing);
        Step(4.5f);
        Assert.Null(Main.ToastShowing);
    }

    [Fact]
    public void A_desk_reply_without_a_seat_count_seats_the_player_at_eight_seats()
    {
        Host.Route(10007, _ => new JObject { ["Status"] = 1, ["DeskID"] = 2, ["OrderID"] = 6 });
        Seat();
        // The missing count becomes 8. Seat 6 is paired with 7, just as seat 1 is paired with 0 in
        // the usual reply.
        Assert.Equal((6, 8, 7), (Main.MyOrder, Main.SeatCount, Main.PartnerSeat));
    }

    [Fact]
    public void An_enter_step_without_a_reply_gives_up_after_15_seconds_with_a_notice_and_the_player_stays_unseated()
    {
        // A null answer means that the server stays silent, so the room join goes out but nothing
        // comes back.
        Host.Route(10005, _ => null);
        Load();
        StepUntil(() => Host.RequestCommands().Contains(10005), "the room join");
        // Half a second short of the 15 s limit, and the step below passes it by about as much.
        Step(14.5f);
        Assert.Null(Main.ToastShowing);
        Step(1f);
        Assert.Equal(Orbak_Game_Main.EnterTimeoutText, Main.ToastShowing);
        Assert.Contains(Warnings(), w => w == "[Orbak] 进房应答超时 cmd=10005");
        Assert.False(Main.Entered);
    }

    [Fact]
    public void A_lost_connection_reconnects_after_two_seconds_and_enters_again_with_the_enter_request_sent_twice()
    {
        Seat();
        // Counted before the loss, because the first seating has already sent an enter request;
        // the reconnect must add exactly two.
        var before = Host.RequestCommands().Count(c => c == 10000);
        Host.Peer.Connections[0].Close();
        StepUntil(() => !Main.Entered, "the loss");
        Assert.Contains("[Orbak] 断线，开始重连…", LogLines("[Orbak] 断线"));
        // The second 20004 shows that the new chain ran to its last request, which Entered alone
        // would not prove.
        StepUntil(() => Main.Entered && Host.RequestCommands().Count(c => c == 20004) == 2, "the second seat");
        Assert.Equal(before + 2, Host.RequestCommands().Count(c => c == 10000));
        Assert.Contains("[Orbak] 重连成功，恢复进房流程", LogLines("[Orbak] 重连"));
        Assert.Contains("[Orbak] 房间提示:" + Orbak_Game_Main.ConnectionLostText, LogLines("[Orbak] 房间提示:"));
        Assert.Equal(Orbak_Game_Main.ReconnectedText, Main.ToastShowing);
        // the chain ran twice: one reply of it finds no handler (the second enter reply, or a second room-join
        // reply when the first enter reply came back before the second request went out)
        StepUntil(() => Warnings().Any(w => w is "[Orbak] 未处理的指令:10000" or "[Orbak] 未处理的指令:10005"), "the doubled chain's spare reply");
    }

    [Fact]
    public void A_failed_open_is_tried_again_every_3_seconds_and_the_player_is_told_until_seated()
    {
        // With the server gone before the scene loads, no attempt to connect can succeed.
        Host.Dispose();
        Load();
        StepUntil(() => LogLines("[Orbak] 连接失败，3秒后重试").Count >= 1, "the first failure");
        Assert.Equal(Orbak_Game_Main.OpenFailedText, Main.ToastShowing);
        Step(2.9f);
        Assert.Single(LogLines("[Orbak] 连接失败，3秒后重试"));
        StepUntil(() => LogLines("[Orbak] 连接失败，3秒后重试").Count >= 2, "the second failure");
        // Well past the life of an ordinary toast: this notice must stay as long as the trouble
        // lasts.
        Step(30);
        Assert.Equal(Orbak_Game_Main.OpenFailedText, Main.ToastShowing);
        Assert.True(Main.ConnectionTrouble);
    }

    /// <summary>
    /// Only status 1 accepts a bet and takes over the server's coins; otherwise the 5000 from the
    /// join stay. A refusal shows the server's message, or the client's own text when that message
    /// is missing or empty.
    /// </summary>
    public static TheoryData<string, bool, long, string?> BetReplies => new()
    {
        { """{"Status":1,"Message":"ok","coin":4800}""", true, 4800, null },
        { """{"Status":0,"Message":"余额不足"}""", false, 5000, "余额不足" },
        { """{"Status":2}""", false, 5000, Orbak_Game_Main.BetFailedText },
        { """{"Status":0,"Message":""}""", false, 5000, Orbak_Game_Main.BetFailedText },
    };

    [Theory]
    [MemberData(nameof(BetReplies))]
    public void A_bet_reply_marks_the_bet_shows_the_servers_coin_or_tells_the_refusal(string reply, bool pending, long coin, string? toast)
    {
        Seat();
        Deliver(20001, JObject.Parse(reply));
        Assert.Equal(pending, Main.BetPending);
        Assert.Equal(coin, Shown(Main.Panels[1]!.CoinText));
        Assert.Equal(toast, Main.ToastShowing);
        if (toast is null) return;
        // the refusal shows for 1.8 s
        Step(1.7f);
        Assert.Equal(toast, Main.ToastShowing);
        Step(0.2f);
        Assert.Null(Main.ToastShowing);
    }

    [Fact]
    public void An_accepted_cancel_clears_the_own_bets_and_the_pending_bet_and_tells_the_refund()
    {
        Seat();
        // Puts 300 on grid 3 of seat 1, the player's own, so that the cancel has a desk bet to
        // clear.
        Deliver(30004, new JObject { ["seats"] = new JArray(new JObject { ["order"] = 1, ["grids"] = new JArray(0, 0, 0, 300, 0, 0, 0, 0, 0, 0, 0, 0) }) });
        Deliver(20001, new JObject { ["Status"] = 1, ["coin"] = 4700 });
        Assert.Equal(300, Main.Panels[1]!.DeskBets[3]);
        Deliver(20002, new JObject { ["Status"] = 1, ["refund"] = 300, ["coin"] = 5000 });
        Assert.False(Main.BetPending);
        Assert.All(Main.Panels[1]!.DeskBets, b => Assert.Equal(0, b));
        Assert.Equal(5000, Shown(Main.Panels[1]!.CoinText));
        Assert.Equal("已取消押注，退回 300 分", Main.ToastShowing);
        // A refused cancel only shows the server's words.
        Deliver(20002, new JObject { ["Status"] = 0, ["Message"] = "本局未下注" });
        Assert.Equal("本局未下注", Main.ToastShowing);
    }

    /// <summary>
    /// The player must be seated already. The panel can be zoomed only while the bet gate is open,
    /// and the click needs a frame to take effect; after that the cancel and repeat actions may be
    /// used.
    /// </summary>
    private static void Zoom()
    {
        StepUntil(() => Main.BetGateOpen, "the bet gate");
        Assert.True(EventSystem.Current.SendClick(Main.ZoomCatcher));
        World.Current.Step(Frame);
        Assert.True(Main.MyPanelZoomed);
        Assert.True(Main.CanUseBetActions());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_repeat_cancels_first_and_sends_the_repeat_on_the_cancel_reply_whether_or_not_it_succeeded(bool cancelOk)
    {
        // Both outcomes of the cancel must lead to the repeat, since a refusal may simply mean
        // that there was nothing to cancel.
        Host.OnCancel = _ => cancelOk ? new JObject { ["Status"] = 1, ["refund"] = 100, ["coin"] = 5000 } : new JObject { ["Status"] = 0, ["Message"] = "无可撤销" };
        Host.OnRepeat = _ => new JObject { ["Status"] = 1, ["betTotal"] = 250, ["coin"] = 4750 };
        Seat();
        Zoom();
        Main.OnBetRepeatClick();
        // A second press while the first is still under way must send nothing, hence exactly one
        // cancel and one repeat below.
        Main.OnBetRepeatClick();
        StepUntil(() => Host.RequestCommands().Contains(20003), "the repeat");
        StepUntil(() => Main.BetPending, "the repeat reply");
        Assert.Equal([20002, 20003], Host.RequestCommands().Where(c => c is 20002 or 20003));
        Assert.Equal("续压成功（共 250 分）", Main.ToastShowing);
        Assert.Equal(4750, Shown(Main.Panels[1]!.CoinText));
        Assert.Equal(2.2f, ToastLeft(), 1);
    }

    /// <summary>
    /// Measures from the moment of the call, not from when the toast appeared, and moves the clock
    /// while doing so. It ends when the text changes and gives up after 10 s; with no toast
    /// showing, it waits for one up to that limit. A toast renewed with the same words would count
    /// as one.
    /// </summary>
    private static float ToastLeft()
    {
        var text = Main.ToastShowing;
        var seconds = 0f;
        while (Main.ToastShowing == text && seconds < 10)
        {
            World.Current.Step(Frame);
            seconds += Frame;
        }
        return seconds;
    }

    [Fact]
    public void A_repeat_reply_with_nothing_to_repeat_leaves_no_pending_bet()
    {
        Seat();
        Deliver(20001, new JObject { ["Status"] = 1 });
        // Status 1 without a betTotal means that nothing was placed, so the pending mark of the
        // earlier bet must go in spite of the success.
        Deliver(20003, new JObject { ["Status"] = 1, ["Message"] = "上局无押注" });
        Assert.False(Main.BetPending);
        Assert.Equal("上局无押注", Main.ToastShowing);
    }

    [Fact]
    public void Back_with_an_accepted_bet_is_refused_and_after_the_settlement_the_same_press_leaves()
    {
        Seat();
        Deliver(20001, new JObject { ["Status"] = 1, ["coin"] = 4900 });
        Main.ExitToLobby();
        Assert.Equal(Orbak_Game_Main.ExitRefusedText, Main.ToastShowing);
        // two line breaks: 76 + 2 x 46 units high
        Assert.Equal(168f, Main.ToastBackground!.SizeDelta.Y);
        Step(0.5f);
        Assert.Equal("", Jumps);
        // The client refuses by itself, so the server hears nothing of the attempt.
        Assert.DoesNotContain(10008, Host.RequestCommands());

        // Even a settlement without a win clears the pending bet, which opens the way out.
        Deliver(30003, new JObject { ["roundNo"] = 7, ["seats"] = new JArray(new JObject { ["order"] = 1, ["win"] = 0, ["coin"] = 4900 }) });
        Main.ExitToLobby();
        // The trip to the lobby happens at once and does not wait for the server to answer the
        // leave requests.
        Assert.Equal("|;", Jumps);
        StepUntil(() => Host.RequestCommands().Contains(10001), "the leave requests");
        Assert.Equal([10008, 10006, 10001], Host.RequestCommands().Where(c => c is 10008 or 10006 or 10001));
    }

    [Fact]
    public void A_refused_desk_leave_keeps_the_player_seated_with_a_pending_bet()
    {
        Seat();
        Host.Route(10008, _ => new JObject { ["Status"] = 0, ["Message"] = "本局有押注，结算后再退" });
        Main.ExitToLobby();
        // The client knew of no bet here: the pending mark comes from the refusal alone, so the
        // server's view overrules the client's.
        StepUntil(() => Main.BetPending, "the refusal");
        Assert.Equal("本局有押注，结算后再退", Main.ToastShowing);
        Assert.Contains("[Orbak] 退房被拒: 本局有押注，结算后再退", LogLines("[Orbak] 退房被拒"));
    }

    /// <summary>
    /// One jump is expected in all four cases but from different causes: after Back the press has
    /// made it and the answer adds none, while an unasked answer makes it itself. An answer without
    /// a status counts as a granted leave.
    /// </summary>
    [Theory]
    [InlineData("""{"Status":1}""", true, 1)]
    [InlineData("""{}""", true, 1)]
    [InlineData("""{"Status":1}""", false, 1)]
    [InlineData("""{}""", false, 1)]
    public void A_desk_leave_answer_after_back_is_ignored_and_an_unasked_one_sends_the_player_to_the_lobby(string answer, bool asked, int jumps)
    {
        Seat();
        if (asked) Main.ExitToLobby();
        Deliver(10008, JObject.Parse(answer));
        Assert.Equal(jumps, Jumps.Split(';', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(!asked, LogLines("[Orbak] 非本机发起的退房应答").Count == 1);
    }

    [Fact]
    public void The_idle_warning_shows_for_5_seconds_and_the_idle_kick_leaves_after_one_and_a_half()
    {
        Seat();
        Deliver(30006, new JObject());
        Assert.Equal(Orbak_Game_Main.IdleWarnText, Main.ToastShowing);
        Assert.Equal(5f, ToastLeft(), 1);
        // The toast shows the server's text, and the player gets 1.5 s to read it before the jump.
        Deliver(30007, new JObject { ["msg"] = "请出房间" });
        Assert.Equal("请出房间", Main.ToastShowing);
        Step(1.4f);
        Assert.Equal("", Jumps);
        Step(0.2f);
        Assert.Equal("|;", Jumps);
    }

    [Fact]
    public void The_time_left_falls_with_real_time_between_syncs_and_stops_at_zero()
    {
        Seat();
        Deliver(30001, Sync(8, 0, 3000));
        // Read after the delivery, since a frame may already have taken some milliseconds from the
        // 3000.
        var at = Main.RemainMs;
        Assert.InRange(at, 2980, 3000);
        Step(1);
        Assert.InRange(Main.RemainMs, at - 1020, at - 980);
        // Four seconds have passed against three given, so the value would be about -1000 if it
        // were not held at zero.
        Step(3);
        Assert.Equal(0, Main.RemainMs);
    }

    /// <summary>
    /// The limit is strict: 4001 ms opens betting and 4000 ms does not. It is compared with the
    /// time given in the sync, so the frames that pass before the check do not close a gate opened
    /// at 4001.
    /// </summary>
    [Theory]
    [InlineData(0, 4001, true)]
    [InlineData(0, 4000, false)]
    [InlineData(1, 9000, false)]
    [InlineData(3, 9000, false)]
    public void Betting_is_open_only_in_betting_with_more_than_4000_ms_left_at_the_last_sync(int state, long remain, bool open)
    {
        Seat();
        Deliver(30001, Sync(8, state, remain));
        Assert.Equal(open, Orbak_BetPanel.CanBetNow);
        Assert.Equal(open, Main.Panels[1]!.GridButton(0)!.Interactable);
    }

    [Fact]
    public void A_betting_sync_during_the_draw_show_waits_and_the_next_sync_after_it_starts_the_countdown()
    {
        Seat();
        Deliver(30001, Sync(7, 2, 23000));
        // A draw without a result record still starts the show.
        Deliver(30002, new JObject { ["grid"] = 5, ["roundNo"] = 7 });
        Assert.True(倒计时.DrawChainRunning);
        Deliver(30001, Sync(7, 3, 9000));
        Deliver(30001, Sync(8, 0, 29000));
        Deliver(30001, Sync(8, 0, 28000));
        // Two betting syncs came during the show, but the wait is logged only once.
        Assert.Single(LogLines("[Orbak] 演出链未播完，新局倒计时挂起"));
        // in BETTING the shown result closes at once; the next sync finds the show idle
        StepUntil(() => !倒计时.DrawChainRunning, "the end of the show");
        Deliver(30001, Sync(8, 0, 27000));
        Assert.Single(LogLines("[Orbak] 演出链已播完，补起新局倒计时"));
        Assert.True(倒计时.Instance!.IsCounting);
        // The countdown takes its 27 s from the sync that started it, not from the 29000 or 28000
        // ms that came while it waited.
        Assert.Equal(27, 倒计时.Instance.CurrentTime);
    }
}
