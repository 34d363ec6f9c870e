using Engine;
using Game.Default;
using Game.Drivers;
using Game_Orbak.Client;
using Hall.Server.Games.Orbak;
using Hall.Server.Hosting;
using Tests.Foundation;

namespace Tests.Drivers;

/// <summary>
/// The animal-wheel driver plays the whole hall, from the start scene through the login and the lobby into the
/// installed game, against the local animal-wheel server on short rounds, on the hand-driven clock.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class OrbakDriverRunTests
{
    /// <summary>The round lengths of CI's run: BETTING 20 s, LOCKED 2, DRAWING 8, SHOWING at least 4.</summary>
    private static void ShortRounds(LocalServerOptions o) =>
        (o.Orbak.Betting, o.Orbak.Locked, o.Orbak.Drawing, o.Orbak.Showing) =
        (TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(8), TimeSpan.FromSeconds(4));

    /// <summary>A run of the first visit against a server set up wrong by <paramref name="fault"/>, to its failure verdict.</summary>
    private static async Task<HandClockHall> FailedRunAsync(Action<LocalServerOptions> fault)
    {
        var run = await HandClockHall.StartAsync(o =>
        {
            ShortRounds(o);
            fault(o);
        }, Args("1"));
        run.RunToQuit(maxSeconds: 600);
        var driver = OrbakP8Driver.Instance!;
        Assert.False(driver.Passed);
        Assert.Equal("failed", driver.Step);
        Assert.Equal(DriverVerdict.FailedCode, DriverVerdict.ExitCode);
        return run;
    }

    /// <summary>The game's own log lines (the app's, not the driver's) that start so.</summary>
    private static List<string> Game(HandClockHall run, string prefix) =>
        run.Lines().Select(l => l.Text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    private static int Shown(global::Engine.UI.Text? text) => text is null ? -1 : 倒计时.SpriteTextToNumber(text.Value);

    private static string[] Args(string visits) => ["--data", "unused", OrbakP8Driver.Switch, "-orbakvisits", visits, "-orbakshot", "320x180"];

    private static List<string> Lines(HandClockHall run) => run.Lines().Select(l => l.Text).Where(t => t.StartsWith("[P8链路]", StringComparison.Ordinal)).ToList();

    [Fact]
    public async Task The_first_visit_on_CIs_rounds_switches_the_own_panels_chip_bets_twice_with_the_servers_acceptance_and_passes()
    {
        await using var run = await HandClockHall.StartAsync(ShortRounds, Args("1"));

        // the chip demo clicks the own panel's chip: the own panel shows the next step, the partner's its own
        run.RunUntil(() => OrbakP8Driver.Instance is { Step: "bet_reply" or "wait_draw" }, 300);
        var main = HandClockHall.Wheel()!;
        Assert.Equal(1, main.RoundNo);
        Assert.Equal((200, 100), (Shown(main.Panels[1]!.ChipText), Shown(main.Panels[0]!.ChipText)));
        Assert.Single(Game(run, "[Orbak] 面额切换 seat=" + main.Panels[1]!.Seat + " → 200"));

        run.RunToQuit(maxSeconds: 600);

        var driver = OrbakP8Driver.Instance!;
        Assert.True(driver.Passed == true, string.Join("\n", Lines(run)) + "\n" + run.Errors());
        Assert.Equal(DriverVerdict.PassedCode, DriverVerdict.ExitCode);
        Assert.Equal("done", driver.Step);
        Assert.Equal(0, driver.AnomalyCount);
        // the server's replies: a bet of the switched chip in rounds 1 and 3 (round 2 is played without one), both accepted
        var bets = Game(run, "[Orbak] OnGridClick ");
        Assert.Equal(2, bets.Count);
        Assert.All(bets, b => Assert.EndsWith(" grid=0 面额=200", b));
        var replies = Game(run, "[Orbak] Bet应答 ");
        Assert.Equal(2, replies.Count);
        Assert.All(replies, r => Assert.StartsWith("[Orbak] Bet应答 Status=1 Msg=押注成功 ", r));
        // three rounds drawn on the wheel and settled on the panels, every betting phase open from its start
        Assert.Equal(3, Game(run, "[Orbak] ServerTriggerDraw round=").Count);
        Assert.Equal(3, Game(run, "[Orbak] 结算写入 round=").Count);
        Assert.Empty(Game(run, "[Orbak] 演出链未播完"));
        Assert.DoesNotContain(run.Lines(), l => l.Text.Contains("840917", StringComparison.Ordinal));
        // back in the lobby, the hall's record is the account's, after the rounds' stakes and wins
        Assert.Equal(run.DriverCoins(), Context.USER_DATA?.Gold);
        Assert.Equal(P8Driver.LobbySceneName, SceneManager.ActiveScene.Name);

        string[] shots =
        [
            "e2e_1_login.png", "e2e_2_lobby.png", "e2e_firstscreen_v1.png", "e2e_seated_v1.png", "panel_static_betting_r1.png",
            "panel_layout_others.png", "panel_chip_before.png", "panel_chip_after.png", "panel_locked_r1.png", "e2e_draw_v1_r1_0.png",
            "e2e_draw_v1_r1_2.png", "e2e_settle_v1_r1.png", "e2e_settle_v1_r3.png", "e2e_7_lobby_back.png",
        ];
        foreach (var shot in shots)
        {
            var path = Path.Combine(run.ShotFolder, shot);
            Assert.True(File.Exists(path), shot + " missing");
            Assert.Equal((320, 180), global::Engine.UI.Texture2D.ReadSize(File.ReadAllBytes(path)));
        }
    }

    [Fact]
    public async Task A_bet_the_server_refuses_fails_the_run_with_its_words()
    {
        // the drivers' account has no coins: the server refuses its stake
        await using var run = await FailedRunAsync(o => o.UserCoin = 0);

        Assert.StartsWith("[Orbak] Bet应答 Status=2 Msg=" + OrbakTable.NotEnoughText, Assert.Single(Game(run, "[Orbak] Bet应答 ")));
        Assert.Contains(run.Lines(), l => l.Level == LogLevel.Error && l.Text == "[P8链路] 失败:押注未被服务器接受（Status=2 " + OrbakTable.NotEnoughText + "）round=1");
    }

    [Fact]
    public async Task On_the_servers_own_round_lengths_the_four_visits_land_in_their_planned_phases_and_pass()
    {
        await using var run = await HandClockHall.StartAsync(null, ["--data", "unused", OrbakP8Driver.Switch, "-orbakshot", "160x90"]);

        run.RunToQuit(maxSeconds: 1700);

        var lines = Lines(run);
        Assert.True(OrbakP8Driver.Instance!.Passed == true, string.Join("\n", lines) + "\n" + run.Errors());
        Assert.Equal("[P8链路] 全部入场验证完成，已回大厅。异常计数=0", lines[^1]);
        var entries = lines.Where(l => l.StartsWith("[P8链路] 入场(", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, entries.Count);
        Assert.Contains("v2DRAWING中途) 时机 state=2(DRAWING)", entries[1]);
        Assert.Contains("v3BETTING早期) 时机 state=0(BETTING)", entries[2]);
        Assert.Contains("v4BETTING后期) 时机 state=0(BETTING)", entries[3]);
        Assert.DoesNotContain(lines, l => l.Contains("排程偏差", StringComparison.Ordinal) || l.Contains("排程找不到", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[P8链路] DRAWING 中途入场：本局补放已触发（正确），catchup=", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[P8链路] 中途进房后第一局盘面已复位（轮盘角度=181.00）", StringComparison.Ordinal));
        Assert.Equal(3, lines.Count(l => l.StartsWith("[P8链路] BETTING 入场：读秒已起（正确）", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.StartsWith("[P8链路] 后期入场本局不押注（remain=", StringComparison.Ordinal));
        Assert.Contains("[P8链路] 已点击面额切换按钮", lines);
        Assert.Equal(3, lines.Count(l => l.StartsWith("[P8链路] 排程：目标=", StringComparison.Ordinal)));
        Assert.Equal(6, lines.Count(l => l.StartsWith("[P8链路] 真结算 win=", StringComparison.Ordinal)));
        Assert.Contains("[P8链路] 已调用 ExitToLobby（第4次入场结束）", lines);
    }

    [Fact]
    public async Task A_join_before_the_draw_passes_its_entry_test_on_the_round_s_own_draw()
    {
        // the hall is seated about a second after it starts: 20.5 s into the round, in LOCKED
        await using var run = await HandClockHall.StartAsync(o =>
        {
            ShortRounds(o);
            o.Orbak.Locked = TimeSpan.FromSeconds(5);
        }, TimeSpan.FromSeconds(20.5), Args("1"));

        run.RunToQuit(maxSeconds: 600);

        var lines = Lines(run);
        Assert.True(OrbakP8Driver.Instance!.Passed == true, string.Join("\n", lines) + "\n" + run.Errors());
        Assert.Contains(lines, l => l.StartsWith("[P8链路] 入场(v1连续三局) 时机 state=1(LOCKED)", StringComparison.Ordinal));
        Assert.Contains("[P8链路] LOCKED 中途入场：本局开奖照常到达（无需补放）round=1", lines);
        Assert.DoesNotContain(lines, l => l.Contains("补放", StringComparison.Ordinal) && l.Contains("未", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_server_whose_draws_name_no_light_fails_the_driver_with_the_wheel_text_and_kills_the_process_5_s_later()
    {
        await using var run = await FailedRunAsync(o => o.Orbak.Fault = OrbakFault.NoLight);

        // the game's own view: the server's grid names no light, and the wheel never left its rest
        Assert.Equal(12, HandClockHall.Wheel()!.LastDrawGrid);
        Assert.Equal(OrbakP8Driver.RestAngle, OrbakP8Driver.WheelAngle(), 0.01f);
        Assert.Contains(run.Lines(), l => l.Level == LogLevel.Error && l.Text == "[P8链路] 失败:转盘未转动（v1_r1 15s 内仅采到 1 个不同角度）");
        // the shot size of the option holds for the failure shot too
        Assert.Equal((320, 180), global::Engine.UI.Texture2D.ReadSize(File.ReadAllBytes(Path.Combine(run.ShotFolder, "e2e_fail.png"))));

        var end = run.World.Clock.UnscaledElapsed + 6;
        run.RunUntil(() => run.World.Clock.UnscaledElapsed > end, 10);
        Assert.Equal([DriverVerdict.FailedCode], run.Kills);
    }

    [Fact]
    public async Task An_error_the_app_logs_during_the_run_makes_the_closing_line_count_it_and_fails_the_run()
    {
        await using var run = await HandClockHall.StartAsync(ShortRounds, Args("1"));
        run.RunUntil(() => OrbakP8Driver.Instance is { Step: "wait_draw" }, 300);

        Log.Error("[Orbak] 缺少Token"); // an error the driver leaves out
        Log.Error("[Orbak] 开奖数据损坏");
        run.RunToQuit(maxSeconds: 600);

        var driver = OrbakP8Driver.Instance!;
        Assert.False(driver.Passed);
        Assert.Equal(DriverVerdict.FailedCode, DriverVerdict.ExitCode);
        Assert.Equal(1, driver.AnomalyCount);
        Assert.Contains(run.Lines(), l => l.Level == LogLevel.Error && l.Text == "[P8链路] 全部入场验证完成，已回大厅。异常计数=1 首个:[Orbak] 开奖数据损坏");
        Assert.Contains(run.Lines(), l => l.Text == "[P8链路-异常收集] [Orbak] 开奖数据损坏");
    }

    [Fact]
    public async Task A_step_that_throws_fails_the_run_at_once_instead_of_waiting_for_the_overall_limit()
    {
        await using var run = await HandClockHall.StartAsync(ShortRounds, Args("1"));
        run.RunUntil(() => OrbakP8Driver.Instance is { Step: "wait_draw" }, 300);
        var at = run.World.Clock.UnscaledElapsed;

        // the game's controller gone under the driver's feet
        SceneObject.DestroyImmediate(Orbak_Game_Main.Instance!.Object);
        run.RunToQuit(maxSeconds: 5);

        var driver = OrbakP8Driver.Instance!;
        Assert.False(driver.Passed);
        Assert.Equal("failed", driver.Step);
        Assert.Contains(run.Lines(), l => l.Level == LogLevel.Error && l.Text == "[P8链路] 失败:异常@wait_draw : the animal-wheel scene controller has gone");
        Assert.True(run.World.Clock.UnscaledElapsed - at < 1);
    }
}
