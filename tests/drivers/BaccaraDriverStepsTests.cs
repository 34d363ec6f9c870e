/*
 * Drives BaccaraP8Driver step by step through FakeBaccaraHall and checks its clicks, stakes,
 * changes, log lines, report and quit request. Each test sets the hall's switches, calls Start and
 * then RunUntil, which moves the clock in steps of Dt until a condition holds. The driver and its
 * verdict are static, so they are reset before and after each test. Every log line is collected
 * through one subscription, and most checks read that list.
 */
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Game.Default;
using Game.Drivers;
using Game_Baccara.Client;
using Tests.Engine;

namespace Tests.Drivers;

/// <summary>
/// The baccarat driver's steps through a hall of stand-ins on the hand-driven clock: what it clicks and in which
/// order, what it records of each round, when it gives up and how every ending gives one report and one verdict.
/// </summary>
public sealed class BaccaraDriverStepsTests : EngineTest
{
    /// <summary>
    /// Length of one clock step in seconds. A condition is seen up to one step late, so the time
    /// ranges below allow an extra Dt.
    /// </summary>
    private const float Dt = 0.5f;

    private readonly List<(LogLevel Level, string Text)> _log = [];
    /// <summary>
    /// Kept in a field because Unsubscribe must get the same delegate that was subscribed.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;
    private readonly FakeBaccaraHall _hall = new();
    private BaccaraP8Driver _driver = null!;

    public BaccaraDriverStepsTests()
    {
        DriverVerdict.ResetForTests();
        BaccaraP8Driver.ResetForTests();
        Context.USER_DATA = null;
        _sink = (level, text) => { lock (_log) _log.Add((level, text)); };
        Log.Subscribe(_sink);
    }

    public override void Dispose()
    {
        Log.Unsubscribe(_sink);
        _hall.Dispose();
        Context.USER_DATA = null;
        DriverVerdict.ResetForTests();
        BaccaraP8Driver.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Opens the hall before booting the driver, which plays in it. Switches on _hall are set
    /// before this call, so that they are in place when the hall opens.
    /// </summary>
    private void Start()
    {
        _hall.Open();
        BaccaraP8Driver.Boot(new CommandLine([BaccaraP8Driver.Switch]));
        _driver = BaccaraP8Driver.Instance!;
    }

    /// <summary>
    /// Checks the condition before each step, so one that already holds costs no time. When the
    /// time runs out, the assert names the driver's current step, which shows where it got stuck.
    /// </summary>
    private void RunUntil(Func<bool> done, double maxSeconds = 3 * 3600)
    {
        var end = World.Clock.Elapsed + maxSeconds;
        while (!done())
        {
            Assert.True(World.Clock.Elapsed < end, "not done within " + maxSeconds + " s in step " + _driver.Step);
            World.Step(Dt);
        }
    }

    private string[] Lines() => _log.Select(l => l.Text).ToArray();

    private string[] Reports() => Lines().Where(t => t.StartsWith(BaccaraReport.Header, StringComparison.Ordinal)).ToArray();

    private static int QuitRequests => ((FakeQuit)Platform.Quit).RequestCount;

    [Fact]
    public void Thirty_rounds_of_a_player_win_a_banker_win_and_a_tie_pass_with_one_report_and_one_quit()
    {
        Start();
        RunUntil(() => _driver.Ended);

        Assert.True(_driver.Passed);
        Assert.Equal("done", _driver.Step);
        Assert.Equal(Enumerable.Repeat(300L, 30), _driver.Stakes);
        // The hall's results repeat in threes: rounds 1, 4, 7 give -100, rounds 2, 5, 8 give -105
        // and rounds 3, 6, 9 give 800. The log line for round 2 below shows the same -105.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => new long[] { -100, -105, 800 }[i % 3]), _driver.Deltas);
        // The first click is the bjl card in the lobby, so it is skipped; then come another chip,
        // the chip to bet with and the three areas.
        Assert.Equal(["Btn_Coin_5", "Btn_Coin_100", "Btn_Dragon", "Btn_He", "Btn_Tiger"], _hall.Clicks.Skip(1).Take(5));
        Assert.Equal(("qamo7", "840917"), (_hall.LastLoginAccount, _hall.LastLoginPassword));
        Assert.Contains("[BJL验证] 登录页就绪，填入 qamo7", Lines());
        Assert.DoesNotContain(Lines(), l => l.Contains("840917"));
        Assert.Contains("[BJL验证] 第2局 本金300 → 净变化 -105", Lines());

        // the verdict stands: however long the app goes on, no second report, no second quit
        World.Step(10, (int)(BaccaraP8Driver.OverallLimit / 10) + 10);
        Assert.Single(Reports());
        Assert.Equal(1, QuitRequests);
        Assert.Equal(DriverVerdict.PassedCode, DriverVerdict.ExitCode);
    }

    [Fact]
    public void The_last_round_s_change_is_taken_55_s_after_its_bets_settled_or_not()
    {
        // Payment comes 60 s after the bets, later than the 55 s reading. Earlier rounds still
        // come out right, because the next bets wait for the payment; the last has no next round.
        _hall.PayAfter = 60;
        _hall.ShutUntilPaid = true; // the next round opens once this one is paid
        Start();
        RunUntil(() => _driver.Ended);

        Assert.Equal(30, _driver.Deltas.Count);
        // Round 30 would be a tie worth 800, but only the 300 staked has left the wallet when it
        // is read. Round 29 was paid in time and shows its -105.
        Assert.Equal(-300, _driver.Deltas[^1]);
        Assert.Equal(-105, _driver.Deltas[^2]);
        Assert.False(_driver.Passed); // a loss of the whole stake is no payout of the rule
        Assert.Contains(BaccaraReport.SideFail, Reports().Single());
    }

    /// <summary>
    /// Each row gives the chips on the table, those that cannot be clicked, the chip expected for
    /// the bet and the one expected to be clicked before it. 100 is preferred and 500 is next; 无
    /// stands for no earlier click, when no other chip is clickable.
    /// </summary>
    public static TheoryData<int[], int[], string, string> ChipChoices => new()
    {
        { [1, 5, 10, 50, 100, 500, 1000], [], "Btn_Coin_100", "Btn_Coin_5" },
        { [1, 5, 10, 50, 100, 500, 1000], [100], "Btn_Coin_500", "Btn_Coin_5" },
        { [1, 5, 10, 50, 100, 500, 1000], [5], "Btn_Coin_100", "Btn_Coin_10" },
        { [100], [], "Btn_Coin_100", "无" },
        { [1, 1000], [], "Btn_Coin_1000", "Btn_Coin_1" },
        { [1, 5], [5], "Btn_Coin_1", "无" },
    };

    [Theory]
    [MemberData(nameof(ChipChoices))]
    public void The_chip_is_the_first_clickable_of_its_order_after_a_click_on_another_one(int[] chips, int[] closed, string chip, string pre)
    {
        _hall.Chips = chips;
        _hall.ClosedChips = closed;
        Start();
        RunUntil(() => _driver.Stakes.Count == 1);

        Assert.Contains("[BJL验证] 注码按钮 = " + chip + "（前置点击 " + pre + "）", Lines());
        string[] clicks = pre == "无" ? [chip, "Btn_Dragon", "Btn_He", "Btn_Tiger"] : [pre, chip, "Btn_Dragon", "Btn_He", "Btn_Tiger"];
        // When there is no other chip to click first, the list must start with the chip itself and
        // not with an empty or repeated click.
        Assert.Equal(clicks, _hall.Clicks.Skip(1));
        Assert.Equal(chip, _driver.ChipUsed!.Object.Name);
        Assert.Equal(300, _driver.Stakes[0]);
        Assert.Contains("[BJL验证] 注已落地，三路本金合计 = 300", Lines());
    }

    [Fact]
    public void Without_a_clickable_chip_the_round_has_no_bets_and_a_stake_of_0()
    {
        _hall.ClosedChips = [1, 5, 10, 50, 100, 500, 1000];
        Start();
        RunUntil(() => _driver.Deltas.Count == 1);

        Assert.Contains((LogLevel.Error, "[BJL验证] 没有任何可点的注码按钮"), _log);
        // Only the card was clicked: without a chip the areas are left alone, yet the round is
        // still recorded with zeros.
        Assert.Equal(["bjl"], _hall.Clicks);
        Assert.Equal(0, _driver.Stakes[0]);
        Assert.Equal(0, _driver.Deltas[0]);
    }

    [Fact]
    public void Bets_that_take_no_coins_leave_the_stake_at_0_and_the_round_s_change_still_counts()
    {
        _hall.StakePerClick = 0;
        Start();
        RunUntil(() => _driver.Deltas.Count == 1);

        Assert.Contains((LogLevel.Warning, "[BJL验证] 点击后钱包未减，可能注没被接受（限红/余额/阶段）"), _log);
        Assert.Equal(0, _driver.Stakes[0]);
        // The hall pays 200 for a player win whatever was taken. Normally that is 200 - 300 =
        // -100; with no stake taken, the whole 200 is the change.
        Assert.Equal(200, _driver.Deltas[0]);
        Assert.Contains("[BJL验证] 第1局 本金0 → 净变化 200", Lines());
    }

    [Fact]
    public void The_room_is_any_scene_whose_name_holds_baccara_in_any_case_and_is_taken_4_s_after_the_click()
    {
        _hall.RoomScene = "qa_BACCARAT_room";
        Start();
        RunUntil(() => _driver.Step == "enter_wait");
        var clicked = World.Clock.Elapsed;
        RunUntil(() => _driver.Step == "bet_wait");

        Assert.InRange(World.Clock.Elapsed - clicked, 4, 4 + Dt);
        Assert.Contains("[BJL验证] 已进入 qa_BACCARAT_room，钱包=1000000", Lines());
    }

    [Fact]
    public void A_room_built_again_is_played_on_its_new_buttons()
    {
        Start();
        RunUntil(() => _driver.Stakes.Count == 1);
        // Loading the scene again replaces the room between two rounds, so buttons remembered from
        // the first one are gone.
        SceneManager.LoadScene(_hall.RoomScene);
        RunUntil(() => _driver.Stakes.Count == 2);

        // Each number tells which build of the room an area click landed in: three clicks in the
        // first, then three in the second.
        Assert.Equal([1, 1, 1, 2, 2, 2], _hall.AreaClickRooms);
        Assert.Equal(300, _driver.Stakes[1]);
    }

    /// <summary>
    /// Each row gives the part of the hall that is broken, the error expected in the log and
    /// whether the list of clickable objects is logged with it.
    /// </summary>
    public static TheoryData<string, string, bool> GivingUp => new()
    {
        { "card", "[BJL验证] bjl 卡片上没有 Button", false },
        { "room", "[BJL验证] 120s 未进入百家乐场景，当前=Lobby2", true },
        { "areas", "[BJL验证] 找不到下注按钮（龙/和/虎），放弃", true },
        { "shut", "[BJL验证] 等下注阶段超时（按钮始终不可点）", false },
    };

    [Theory]
    [MemberData(nameof(GivingUp))]
    public void A_room_that_never_comes_or_never_opens_ends_the_run_after_its_wait_with_a_failed_report(string what, string error, bool dumps)
    {
        switch (what)
        {
            case "card": _hall.CardHasButton = false; break;
            case "room": _hall.RoomScene = "Lobby2"; break;
            case "areas": _hall.AreaButtons = false; break;
            case "shut": _hall.AreasOpen = false; break;
        }
        Start();
        // The card case ends without reaching a wait, so done must stop this loop as well.
        RunUntil(() => _driver.Step is "enter_wait" or "bet_wait" or "done");
        var waitStart = World.Clock.Elapsed;
        RunUntil(() => _driver.Ended);

        // The time is counted from enter_wait. A room that never comes takes 120 s; with missing
        // or shut areas, the 4 s before the room is taken come first, so 4 + 120 = 124.
        if (what != "card") Assert.InRange(World.Clock.Elapsed - waitStart, 120, 124 + Dt);
        Assert.Contains((LogLevel.Error, error), _log);
        Assert.Equal(dumps, Lines().Any(l => l.StartsWith("[BJL验证] 场景内可点对象：", StringComparison.Ordinal)));
        var report = Reports().Single();
        Assert.Contains(BaccaraReport.ShortSample, report);
        Assert.Equal(DriverVerdict.FailedCode, DriverVerdict.ExitCode);
        Assert.Equal(1, QuitRequests);
    }

    [Fact]
    public void The_list_of_clickable_objects_names_each_button_by_its_path()
    {
        _hall.RoomScene = "Lobby2";
        Start();
        RunUntil(() => _driver.Ended);

        // Paths run from the scene's root object down, joined by slashes. Only the start is
        // compared, as more chips follow.
        Assert.StartsWith("[BJL验证] 场景内可点对象： Room/Btn_Dragon; Room/Btn_He; Room/Btn_Tiger; Room/Chips/Btn_Coin_1; Room/Chips/Btn_Coin_5;",
            Lines().Single(l => l.Contains("场景内可点对象")));
    }

    [Fact]
    public void A_step_that_throws_ends_the_run_at_once_with_a_failed_report_and_a_quit()
    {
        _hall.LoginHasPassword = false; // the login screen cannot be filled in
        Start();
        // The short limit proves that the exception itself ends the run, long before a wait or the
        // overall limit could.
        RunUntil(() => _driver.Ended, maxSeconds: 60);

        Assert.Contains(_log, l => l.Level == LogLevel.Error
                                   && l.Text.StartsWith("[BJL验证] 异常@login_wait : System.InvalidOperationException: the login screen has no password field", StringComparison.Ordinal));
        var report = Reports().Single();
        // The failure line names the step that threw, and the closing line still follows it, so an
        // aborted run leaves a complete report.
        Assert.EndsWith("  [FAIL] 异常@login_wait，验证中止\n" + BaccaraReport.SeeAbove + "\n", report);
        Assert.Equal(DriverVerdict.FailedCode, DriverVerdict.ExitCode);
        Assert.Equal(1, QuitRequests);
    }

    [Fact]
    public void A_login_screen_that_never_comes_ends_the_run_at_the_overall_limit()
    {
        Start();
        // Registered after Start so that it takes the place of the hall's own login scene, and
        // before the clock first moves.
        SceneManager.Register(FakeBaccaraHall.LoginScene, _ => new SceneObject("nothing to fill in"));
        RunUntil(() => _driver.Ended);

        // The limit runs on unscaled time, so game speed does not stretch it. Two steps are
        // allowed for noticing the limit and ending the run.
        Assert.InRange(World.Clock.UnscaledElapsed, BaccaraP8Driver.OverallLimit, BaccaraP8Driver.OverallLimit + 2 * Dt);
        Assert.Contains((LogLevel.Error, "[BJL验证] 总超时 step=login_wait"), _log);
        Assert.Contains("  [FAIL] 总超时 step=login_wait\n", Reports().Single());
        Assert.Equal(DriverVerdict.FailedCode, DriverVerdict.ExitCode);
        Assert.Equal(1, QuitRequests);
    }
}
