using Engine;
using Game_Orbak.Client;
using Tests.Games.Orbak;

namespace Tests.Server;

/// <summary>
/// The animal-wheel scene of the packs against the local animal-wheel server: both clocks are moved by hand,
/// the server's a second at a time and the client's the same second in frames. Rounds: BETTING 30 s, LOCKED 3,
/// DRAWING 23, SHOWING 10 (or as long as the round's draw show needs), from round 1 at second 0.
/// </summary>
public sealed class OrbakSceneOnServerTests : OrbakSceneServerTest
{
    [Fact]
    public async Task The_enter_chain_seats_the_player_with_the_servers_points_odds_and_round()
    {
        var client = await EnterAtAsync(5);
        var own = Main.Panels[1]!;
        Assert.Equal(StartCoin / 100, OrbakClientScene.Shown(own.CoinText));
        Assert.Equal(100, OrbakFeed.CoinRate);
        Assert.Equal((1, 0), (Main.RoundNo, Main.RoundState));
        Assert.True(倒计时.Instance!.IsCounting);
        Assert.InRange(倒计时.Instance.CurrentTime, 24, 25);
        Assert.True(Main.MyOrder is >= 0 and < 8);
        Assert.All(Enumerable.Range(0, 12), g => Assert.True(OrbakClientScene.Shown(押分版控制.Instance!.倍率[1, g]) > 0));
        Assert.True(Main.Badge(1)!.Occupied);
        Assert.DoesNotContain(client.Logged, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>Second of round 1 the player enters at; countdown counting; result held; catch-ups.</summary>
    public static TheoryData<double, bool, bool, int> Joins => new()
    {
        { 10, true, false, 0 },
        { 31, false, false, 0 },
        { 34, false, false, 1 },
        { 45, false, true, 1 },
        { 62, false, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public async Task A_join_in_each_phase_follows_the_server_catches_up_once_and_the_next_round_starts_clean(double at, bool counting, bool held, int catchUps)
    {
        await EnterAtAsync(at);
        // an aligned catch-up holds the result once the winning figure has hopped onto the stage
        OrbakClientScene.Step(1.6f);
        Assert.Equal(catchUps, Main.CatchUpCount);
        Assert.Equal(counting, 倒计时.Instance!.IsCounting);
        Assert.Equal(held, 倒计时.结果态保持中);
        AdvanceToStart(2, 0, 2);
        Assert.Equal(catchUps, Main.CatchUpCount);
        Assert.Equal((2, 0), (Main.RoundNo, Main.RoundState));
        Assert.False(倒计时.DrawChainRunning);
        Assert.False(倒计时.结果态保持中);
        Assert.True(转盘.Instance!.开奖前);
        Assert.True(倒计时.Instance.IsCounting);
        Assert.InRange(倒计时.Instance.CurrentTime, 27, 28);
        Assert.True(Main.BetGateOpen);
    }

    [Fact]
    public async Task A_later_visit_that_joins_during_the_draw_shows_its_own_points_not_the_earlier_visits_settlement()
    {
        var client = await EnterAtAsync(5);
        var own = Main.Panels[1]!;
        // a bet on every grid: the round pays a win
        Orbak_NetManager.Bet([.. Enumerable.Repeat(100L, 12)]);
        OrbakClientScene.StepUntil(() => Main.BetPending, "the bets");
        Advance(34);
        OrbakClientScene.StepUntil(() => Main.SettleApplyCount == 1, "the settlement");
        Assert.True(OrbakClientScene.Shown(own.WinText) > 0);
        Advance(60);
        Main.ExitToLobby();
        OrbakClientScene.Step(0.5f);

        // in the lobby the player puts coins in the bank; the next visit enters in round 2's draw
        var token = global::Game.Default.Context.USER_DATA!.Token!;
        Assert.Equal(global::Hall.Server.Accounts.TransferResult.Done, Servers.Accounts.Deposit(token, 300_000, out _));
        // (away from the game: the server's clock alone)
        while (Game.Now is var (round, phase, left) && (round < 2 || phase < 2)) AdvanceTo(At + left.TotalSeconds);
        AdvanceTo(At + 12);
        client.Revisit();
        OrbakClientScene.StepUntil(() => Main.Entered && Main.RoundNo == 2, "the seat in round 2");
        OrbakClientScene.Step(1);

        Assert.Equal(1, Main.CatchUpCount);
        own = Main.Panels[1]!;
        var points = await CoinOfAsync(token) / 100;
        Assert.Equal((0, points), (OrbakClientScene.Shown(own.WinText), OrbakClientScene.Shown(own.CoinText)));
        AdvanceToStart(3, 0, 1);
        Assert.Equal((0, points), (OrbakClientScene.Shown(own.WinText), OrbakClientScene.Shown(own.CoinText)));
        // (the lobby's record refresh on the way out has no web API here)
        Assert.DoesNotContain(client.Logged, l => l.Level >= LogLevel.Error && l.Text.Contains("[Orbak]", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Bets_are_accepted_and_refused_cancelled_and_repeated_and_a_whole_round_settles_to_the_servers_coins()
    {
        var client = await EnterAtAsync(5);
        var own = Main.Panels[1]!;
        var points = StartCoin / 100;
        OrbakClientScene.Tap(OrbakClientScene.CentreOf(own.Root!.Object.Find("Bg")!.Transform as global::Engine.UI.RectTransform ?? throw new InvalidOperationException()));
        Assert.True(Main.MyPanelZoomed);
        var grid = OrbakClientScene.CentreOf((global::Engine.UI.RectTransform)own.GridButton(9)!.Transform);
        OrbakClientScene.Tap(grid);
        OrbakClientScene.Tap(grid);
        OrbakClientScene.StepUntil(() => OrbakClientScene.Shown(own.CoinText) == points - 200 && Main.BetPending && own.DeskBets[9] == 200, "the accepted bets");
        Assert.Equal(200, own.DeskBets[9]);

        // a bet over the grid's limit is refused with the server's words, and the desk's bets are put right
        Orbak_NetManager.Bet([points * 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        OrbakClientScene.StepUntil(() => Main.ToastShowing == global::Hall.Server.Games.Orbak.OrbakTable.GridLimitText, "the refusal");
        Assert.Equal(points - 200, OrbakClientScene.Shown(own.CoinText));

        Main.OnBetCancelClick();
        OrbakClientScene.StepUntil(() => Main.ToastShowing == "已取消押注，退回 200 分", "the cancel");
        Assert.Equal(points, OrbakClientScene.Shown(own.CoinText));
        Assert.False(Main.BetPending);
        Assert.All(own.DeskBets, b => Assert.Equal(0, b));

        OrbakClientScene.Tap(grid);
        OrbakClientScene.StepUntil(() => Main.BetPending && OrbakClientScene.Shown(own.CoinText) == points - 100, "the bet");

        // the round is drawn and settled; the panel shows what the server settled, which the account holds too
        Advance(34);
        OrbakClientScene.StepUntil(() => Main.SettleApplyCount == 1, "the settlement");
        var settled = Main.LastSettleWin;
        Assert.Equal(1, Main.LastSettleRoundNo);
        var coin = OrbakClientScene.Shown(own.CoinText);
        Assert.Equal(points - 100 + settled, coin);
        Assert.Equal(coin * 100, await CoinOfAsync(global::Game.Default.Context.USER_DATA!.Token!));
        Assert.Equal(OrbakFeed.CurrentRes[0], OrbakFeed.Road[0, 0]);
        Assert.False(Main.BetPending);

        // the next round: 续压 cancels (nothing to cancel) and then repeats the last round's bet
        AdvanceToStart(2, 0, 1);
        OrbakClientScene.StepUntil(() => Main.BetGateOpen, "the next round's gate");
        Main.SetMyPanelZoom(true);
        Main.OnBetRepeatClick();
        OrbakClientScene.StepUntil(() => Main.ToastShowing == "续压成功（共 100 分）", "the repeat");
        Assert.True(Main.BetPending);
        Assert.Equal(coin - 100, OrbakClientScene.Shown(own.CoinText));
        Assert.Equal(100, own.DeskBets[9]);
        Assert.DoesNotContain(client.Logged, l => l.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_show_that_hangs_is_reset_after_60_seconds_on_the_wheel_or_two_rounds_and_the_servers_round_state_applied(bool onTheWheel)
    {
        var client = await EnterAtAsync(5);
        Advance(34);
        Assert.True(倒计时.DrawChainRunning);
        // the show hangs: its routines stop without letting go of the chain flag (and of the wheel, which holds the
        // result from the draw at second 33 on, in one case)
        倒计时.Instance!.StopAllRoutines();
        转盘.Instance!.开奖前 = !onTheWheel;
        倒计时.DrawChainRunning = true;
        if (onTheWheel)
        {
            Advance(33 + 58);
            Assert.True(倒计时.DrawChainRunning);
            Advance(33 + 62);
            Assert.Single(client.LogLines("[Orbak] 停格窗口超 60s 未复位（链卡死），强制复位"));
            Assert.Equal((2, 0), (Main.RoundNo, Main.RoundState));
        }
        else
        {
            AdvanceToStart(3, 0, 2);
            Assert.Single(client.LogLines("[Orbak] 演出链跨两局未结束（链卡死），强制复位"));
            Assert.Equal((3, 0), (Main.RoundNo, Main.RoundState));
        }
        Assert.False(倒计时.DrawChainRunning);
        Assert.True(转盘.Instance.开奖前);
        // the countdown follows the server's betting phase again
        Assert.True(倒计时.Instance.IsCounting);
        var left = Math.Ceiling(Main.RemainMs / 1000.0);
        Assert.InRange(倒计时.Instance.CurrentTime, left - 1, left);
    }

    /// <summary>
    /// Steps the client alone (the server's clock stands) until the draw chain has ended: how many frames a
    /// special's title stood, and the seconds the chain ran on.
    /// </summary>
    private static (int TitleFrames, float Seconds) RunChainToItsEnd(int code)
    {
        var titleFrames = 0;
        var t = 0f;
        for (; 倒计时.DrawChainRunning; t += OrbakClientScene.Frame)
        {
            Assert.True(t < 400, "the draw chain did not end");
            global::Engine.World.Current.Step(OrbakClientScene.Frame);
            if (SP.Instance!.子(15, SP.标题子, code) is { ActiveSelf: true }) titleFrames++;
        }
        return (titleFrames, t);
    }

    [Fact]
    public async Task After_大吉大利_the_board_shows_the_two_animals_odds_multiplied_once_even_when_its_show_ends_after_the_next_betting_began()
    {
        Servers.Options.Orbak.ForcedSpecial = 9;
        var client = await EnterAtAsync(5);
        // stakes that take part in the show
        Orbak_NetManager.Bet([.. Enumerable.Repeat(300L, 12)]);
        OrbakClientScene.StepUntil(() => Main.BetPending, "the bets");
        Advance(34);
        var res = OrbakFeed.CurrentRes;
        var (times, first, second) = (res[6], res[7], res[8]);
        int[] odds = [35, 35, 35, 17, 17, 17, 10, 10, 10, 6, 6, 6];
        var multiplied = odds.Select((o, g) => g / 3 == first || g / 3 == second ? o * times : o).ToArray();

        // a slow client: the server plays on into round 2's betting while the client's 大吉大利 show still runs
        OrbakClientScene.StepUntil(() => SP.Instance!.子(15, SP.标题子, 9) is { ActiveSelf: true }, "the show of 大吉大利");
        while (Game.Now is var (round, _, left) && round < 2) AdvanceTo(At + left.TotalSeconds);
        AdvanceTo(At + 2);
        RunChainToItsEnd(9);
        Assert.True(倒计时.Instance!.djdl);
        int[] Board() => [.. Enumerable.Range(0, 12).Select(g => OrbakClientScene.Shown(押分版控制.Instance!.倍率[1, g]))];
        Assert.Equal(multiplied, Board());
        Advance(At + 3);
        Assert.Equal(multiplied, Board());

        // the next round's show finishes it: the board shows the plain odds again
        AdvanceToStart(2, 2, 1);
        RunChainToItsEnd(9);
        Assert.False(倒计时.Instance.djdl);
        Assert.Equal(odds, Board());
        Assert.DoesNotContain(client.Logged, l => l.Level >= LogLevel.Error);
    }

    /// <summary>Whether the server's block of a lucky special names the own seat's place on the board (its second), where the only bets are.</summary>
    private static bool NamesTheBettingPlace(int code, int[] res) => code switch
    {
        1 => res[6] == 1 || res[8] == 1,
        5 or 6 => res[6] == 1,
        _ => true,
    };

    public static TheoryData<int> Specials => [.. Enumerable.Range(0, 14)];

    [Theory]
    [MemberData(nameof(Specials))]
    public async Task Each_special_the_server_forces_is_shown_from_the_draw_to_the_settlement_and_a_carried_one_finished_in_the_next_round(int code)
    {
        Servers.Options.Orbak.ForcedSpecial = code;
        var client = await EnterAtAsync(5);
        var own = Main.Panels[1]!;
        Orbak_NetManager.Bet([.. Enumerable.Repeat(300L, 12)]);
        OrbakClientScene.StepUntil(() => own.DeskBets.All(b => b == 300), "the bets");

        Advance(34);
        Assert.True(倒计时.DrawChainRunning);
        var res = OrbakFeed.CurrentRes;
        Assert.Equal(code, res[5]);
        var noSpin = 转盘.提前批奖(code);
        var (titleFrames, rest) = RunChainToItsEnd(code);
        // the show ran (its title stood for seconds) unless its own test had it show nothing
        Assert.Equal(NamesTheBettingPlace(code, res), titleFrames > 60);
        // the server's DRAWING and SHOWING last as long as this show, and at most a few seconds more (the draw
        // came at second 33, a second before the chain was stepped alone)
        var show = 1 + rest;
        Assert.InRange(Game.ShowLengthOf(1)!.Value.TotalSeconds, show + 0.5, Math.Max(33, show + 4));
        Assert.True(转盘.Instance!.开奖前);
        Assert.Equal(181f, 转盘.Instance.当前角度, 0.01f);
        Assert.Equal(noSpin, !client.Logged.Any(l => l.Text.StartsWith("[Orbak] 结算写入", StringComparison.Ordinal) && l.Text.Contains("停格=True", StringComparison.Ordinal)));
        OrbakClientScene.StepUntil(() => Main.SettleApplyCount == 1, "the settlement");
        var coin = OrbakClientScene.Shown(own.CoinText);
        Assert.Equal(coin * 100, await CoinOfAsync(global::Game.Default.Context.USER_DATA!.Token!));
        Assert.All(Enumerable.Range(0, 12), g => Assert.Equal(0, OrbakClientScene.Shown(押分版控制.Instance!.押分[1, g])));
        Assert.DoesNotContain(client.Logged, l => l.Level >= LogLevel.Error);

        var sp = SP.Instance!;
        bool[] Carried() => [sp.开心30sb, sp.大吉大利TF, sp.恭喜发财TF, sp.一本万利TF];
        var carried = code switch { 8 => 0, 9 => 1, 10 => 2, 12 => 3, _ => -1 };
        Assert.Equal([.. Enumerable.Range(0, 4).Select(i => i == carried)], Carried());
        if (carried < 0) return;

        // the next round's draw finishes it
        AdvanceToStart(2, 2, 1);
        Assert.True(倒计时.DrawChainRunning);
        Assert.Equal(-1, OrbakFeed.CurrentRes[5]);
        Assert.InRange(1 + RunChainToItsEnd(code).Seconds, 0, Game.ShowLengthOf(2)!.Value.TotalSeconds - 0.5);
        Assert.All(Carried(), Assert.False);
        Assert.All(玩家互动.Instance!.特殊限压, Assert.True);
        Assert.False(玩家互动.Instance.开心30s[0]);
        Assert.False(倒计时.Instance!.djdl || 倒计时.Instance.ybwl);
    }
}
