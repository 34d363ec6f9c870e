/*
 * Covers how command-line arguments start the baccarat and animal-wheel drivers and set the
 * latter's options. DriverBoot is driven either through OnFirstScene, which waits for a scene
 * load, or through Boot, which acts at once; the option parsers are also called directly with raw
 * argument arrays. Results are read from static state (driver instances, options, exit code) and
 * from captured log lines. Because that state is static, it is reset both before and after each
 * test.
 */
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Game.Drivers;
using Game_Baccara.Client;
using Game_Orbak.Client;
using Tests.Engine;
using Tests.Foundation;

namespace Tests.Drivers;

/// <summary>The drivers' switches and options on the command line, read once the first scene has loaded.</summary>
public sealed class DriverBootTests : EngineTest
{
    private readonly LogCapture _log;
    /// <summary>
    /// Read by the field initializer, before a test can turn logging off, so that Dispose can put
    /// the earlier setting back.
    /// </summary>
    private readonly bool _logWasOn = Log.Enabled;

    public DriverBootTests()
    {
        DriverVerdict.ResetForTests();
        BaccaraP8Driver.ResetForTests();
        OrbakP8Driver.ResetForTests();
        _log = new LogCapture();
        SceneManager.Register("first", _ => new SceneObject("scene"));
    }

    public override void Dispose()
    {
        _log.Dispose();
        Log.Enabled = _logWasOn;
        DriverVerdict.ResetForTests();
        BaccaraP8Driver.ResetForTests();
        OrbakP8Driver.ResetForTests();
        base.Dispose();
    }

    private static CommandLine Args(params string[] args) => new(args);

    private string[] Lines() => _log.Lines.Select(l => l.Text).ToArray();

    /// <summary>
    /// The cast holds only while the fake platform services are in place.
    /// </summary>
    private static int QuitRequests => ((FakeQuit)Platform.Quit).RequestCount;

    [Fact]
    public void The_drivers_boot_at_the_first_scene_load_only_and_without_their_switches_only_say_so()
    {
        // The options come without the animal wheel's own switch, so they must have no effect, and
        // "-bjl" must not count as the baccarat switch. Nothing may be logged until a scene loads.
        DriverBoot.OnFirstScene(Args("--data", "d", "-orbakvisits", "4", "-orbakuser", "other", "-bjl"));
        Assert.Empty(Lines());

        SceneManager.LoadScene("first");
        World.Step(Frame, 2);
        // A second load of the same scene: the exact two-line list below would grow if the boot
        // ran again.
        SceneManager.LoadScene("first");
        World.Step(Frame, 2);

        Assert.Equal(["[P8链路] Boot verify=False", "[BJL验证] Boot on=False"], Lines().Where(l => !l.StartsWith("scene ")));
        Assert.Null(World.Find(BaccaraP8Driver.ObjectName));
        Assert.Equal(OrbakP8Driver.AllVisits, OrbakP8Driver.Visits);
        Assert.Equal("qamo7", OrbakP8Driver.User);
        Assert.Null(DriverVerdict.ExitCode);
    }

    [Fact]
    public void The_baccarat_switch_makes_one_driver_on_an_object_that_outlives_scene_loads()
    {
        // Booting twice logs the boot line twice but must leave a single driver, and the scene
        // load that follows must not destroy it.
        DriverBoot.Boot(Args(BaccaraP8Driver.Switch));
        DriverBoot.Boot(Args(BaccaraP8Driver.Switch));
        SceneManager.LoadScene("first");
        World.Step(Frame, 2);

        var holder = World.Find(BaccaraP8Driver.ObjectName)!;
        Assert.True(holder.KeepAcrossScenes);
        Assert.Same(BaccaraP8Driver.Instance, Assert.Single(World.FindObjectsOfType<BaccaraP8Driver>()));
        Assert.Equal("login_wait", BaccaraP8Driver.Instance!.Step);
        Assert.Equal(2, Lines().Count(l => l == "[BJL验证] Boot on=True"));
        Assert.Equal(DriverVerdict.FailedCode, DriverVerdict.ExitCode); // running, no verdict yet
    }

    [Fact]
    public void The_animal_wheel_switch_reads_its_options_switches_the_log_on_and_makes_one_driver_that_outlives_scene_loads()
    {
        Log.Enabled = false; // as a build without debugging has it: the boot line itself is not heard
        DriverBoot.Boot(Args(OrbakP8Driver.Switch, "-orbakvisits", "4,1", "-orbakshot", "1280X720", "-orbakuser", "tester"));
        // The second boot carries no options and must not create another driver. Logging is on by
        // now, so its boot line is heard.
        OrbakP8Driver.Boot(Args(OrbakP8Driver.Switch));
        SceneManager.LoadScene("first");
        World.Step(Frame, 2);

        Assert.True(Log.Enabled);
        // The first three lines come from the options and the fourth from the baccarat boot, all
        // within the first call; the fifth comes from the second call. The capital X given in the
        // size is printed in lower case.
        Assert.Equal(
        [
            "[P8链路] 入场计划筛选: 2 次（4,1）",
            "[P8链路] 截图分辨率覆盖 1280x720",
            "[P8链路] 测试账号覆盖=tester",
            "[BJL验证] Boot on=False",
            "[P8链路] Boot verify=True",
        ], Lines().Take(5));
        var holder = World.Find(OrbakP8Driver.ObjectName)!;
        Assert.True(holder.KeepAcrossScenes);
        Assert.Same(OrbakP8Driver.Instance, Assert.Single(World.FindObjectsOfType<OrbakP8Driver>()));
        Assert.Equal("login_wait", OrbakP8Driver.Instance!.Step);
        Assert.Contains("[P8链路] 启动，场景=first Screen=" + Screen.Width + "x" + Screen.Height, Lines());
        Assert.Equal(DriverVerdict.FailedCode, DriverVerdict.ExitCode); // running, no verdict yet
        Assert.Equal(0, QuitRequests);
    }

    [Fact]
    public void Both_switches_at_once_end_the_run_as_a_failure_without_a_driver()
    {
        // Refusing the pair logs an error, sets the failure code and asks to quit exactly once.
        DriverBoot.Boot(Args(BaccaraP8Driver.Switch, OrbakP8Driver.Switch));

        Assert.Null(BaccaraP8Driver.Instance);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot run together"));
        Assert.Equal(DriverVerdict.FailedCode, DriverVerdict.ExitCode);
        Assert.Equal(1, QuitRequests);
    }

    /// <summary>
    /// Numbers count from 1, and parts that are not a visit's number are dropped: "0,4,9" keeps
    /// only 4. When no part is left, the full plan stands, so a mistyped list does not give an
    /// empty run.
    /// </summary>
    public static TheoryData<string, int[]> VisitLists => new()
    {
        { "4,1", [4, 1] },
        { "1,1", [1, 1] },
        { " 2 , 3 ", [2, 3] },
        { "5,x", [1, 2, 3, 4] }, // no valid part: all four stay
        { "0,4,9", [4] },
    };

    [Theory]
    [MemberData(nameof(VisitLists))]
    public void The_visit_list_picks_visits_by_number_in_order_with_repeats(string value, int[] visits)
    {
        OrbakP8Driver.ApplyVisitFilter(["-orbakvisits", value]);

        // Turns the 1-based numbers into indexes: 4,1 expects AllVisits[3], then AllVisits[0].
        Assert.Equal(visits.Select(n => OrbakP8Driver.AllVisits[n - 1]), OrbakP8Driver.Visits);
    }

    /// <summary>
    /// The size is taken whole or not at all: "0x720" leaves the height at 0 too, although 720
    /// alone would be valid.
    /// </summary>
    [Theory]
    [InlineData("1280X720", 1280, 720)]
    [InlineData("800x600", 800, 600)]
    [InlineData("0x720", 0, 0)]
    [InlineData("1280", 0, 0)]
    [InlineData("1280x720x3", 0, 0)]
    [InlineData("-5x10", 0, 0)]
    public void The_shot_size_takes_two_numbers_above_0_in_either_case_of_x(string value, int width, int height)
    {
        OrbakP8Driver.ApplyShotSize(["-orbakshot", value]);

        Assert.Equal((width, height), (OrbakP8Driver.ShotWidth, OrbakP8Driver.ShotHeight));
    }

    [Theory]
    [InlineData(new[] { "-orbakuser", "tester" }, "tester")]
    [InlineData(new[] { "-orbakuser", "" }, "qamo7")]
    [InlineData(new[] { "-orbakuser" }, "qamo7")] // the switch without its value
    public void The_account_option_replaces_the_drivers_account_when_given_a_name(string[] args, string user)
    {
        // An empty name is treated like a missing one, and a switch at the end of the array must
        // not read past it.
        OrbakP8Driver.ApplyUserArg(args);

        Assert.Equal(user, OrbakP8Driver.User);
    }

    [Fact]
    public void The_planned_visits_are_the_four_of_the_driver_in_order()
    {
        // Compared by value and in order. The order matters beyond this test, as the visit list
        // picks entries by their position.
        Assert.Equal(
        [
            new OrbakP8Driver.Visit("v1连续三局", -1, 0, 0, 3, false),
            new OrbakP8Driver.Visit("v2DRAWING中途", 2, 3, 12, 1, true),
            new OrbakP8Driver.Visit("v3BETTING早期", 0, 25, 999, 1, false),
            new OrbakP8Driver.Visit("v4BETTING后期", 0, 4, 9, 1, false),
        ], OrbakP8Driver.AllVisits);
    }

    [Fact]
    public void The_drivers_password_is_the_built_in_setting()
    {
        Assert.Equal("840917", DriverAccount.Password);
        Assert.Equal("qamo7", DriverAccount.DefaultUser);
    }
}
