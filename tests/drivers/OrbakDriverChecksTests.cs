using Engine;
using Game.Drivers;
using Game_Orbak.Client;
using Tests.Engine;
using Tests.Foundation;
using static Game_Orbak.Client.OrbakP8Driver;

namespace Tests.Drivers;

/// <summary>
/// The animal-wheel driver's decisions at their edges: the wheel's angles, the board at rest, the late join
/// that does not bet, the still and turning wheel, and the phase prediction behind the scheduled entries.
/// </summary>
public sealed class OrbakDriverChecksTests : EngineTest
{
    private readonly LogCapture _log = new();

    public OrbakDriverChecksTests()
    {
        DriverVerdict.ResetForTests();
        OrbakP8Driver.ResetForTests();
    }

    public override void Dispose()
    {
        _log.Dispose();
        DriverVerdict.ResetForTests();
        OrbakP8Driver.ResetForTests();
        base.Dispose();
    }

    [Theory]
    [InlineData(181f, 180.6f, -0.4f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(721f, 0f, -1f)]
    [InlineData(-90f, 90f, 180f)]
    public void The_shortest_turn_between_two_angles_is_signed_and_at_most_half_a_circle(float a, float b, float turn)
    {
        Assert.Equal(turn, AngleDiff(a, b), 3);
    }

    [Theory]
    [InlineData(180.6f, true)]
    [InlineData(180.4f, false)]
    [InlineData(181.5f, true)]
    [InlineData(181.6f, false)]
    [InlineData(541f, true)] // a turn and a half on, the same place
    [InlineData(NoWheel, true)]
    [InlineData(0f, false)]
    public void After_a_mid_round_join_the_board_is_at_rest_within_half_a_degree_of_181_or_without_a_wheel(float angle, bool atRest)
    {
        Assert.Equal(atRest, BoardAtRest(angle));
    }

    [Theory]
    [InlineData(8000, true)]
    [InlineData(8001, false)]
    [InlineData(0, true)]
    public void With_8000_ms_of_betting_left_no_bet_is_placed_with_8001_it_is(long remainMs, bool late)
    {
        Assert.Equal(late, LateForBet(remainMs));
    }

    [Theory]
    [InlineData(181f, 181f, -1, false, Verdict.Pass)]
    [InlineData(181f, 181.005f, -1, false, Verdict.Pass)]
    [InlineData(181f, 181.02f, -1, false, Verdict.Fail)]
    [InlineData(181f, 200f, 2, true, Verdict.Warn)]  // an early show of the last round still turns it
    [InlineData(181f, 200f, 2, false, Verdict.Fail)]
    [InlineData(181f, 200f, 1, true, Verdict.Fail)]
    [InlineData(NoWheel, NoWheel, -1, false, Verdict.Fail)]
    [InlineData(NoWheel, NoWheel, 7, true, Verdict.Warn)]
    public void While_betting_the_wheel_must_stand_still_unless_an_early_show_still_runs(float a0, float a1, int lastSp, bool chainRunning, Verdict verdict)
    {
        Assert.Equal(verdict, StillVerdict(a0, a1, lastSp, chainRunning));
    }

    [Theory]
    [InlineData(3, 1, Verdict.Pass)]
    [InlineData(2, 2, Verdict.Warn)]
    [InlineData(0, 0, Verdict.Warn)]
    [InlineData(2, 1, Verdict.Fail)]
    [InlineData(1, -1, Verdict.Fail)]
    [InlineData(0, 13, Verdict.Fail)]
    public void A_draw_must_show_three_angles_unless_its_special_prize_does_not_turn_the_wheel(int angles, int sp, Verdict verdict)
    {
        Assert.Equal(verdict, TurnVerdict(angles, sp));
    }

    private static OrbakP8Driver Driver(int state, double remainSec, double enterCostSec)
    {
        var driver = new SceneObject("driver").AddComponent<OrbakP8Driver>();
        driver.SetClockForTests(state, remainSec, enterCostSec);
        return driver;
    }

    [Theory]
    [InlineData(0, 10.0, 5.0, 0, 5.0)]
    [InlineData(0, 10.0, 10.0, 1, 3.0)]
    [InlineData(0, 10.0, 14.0, 2, 22.0)]
    [InlineData(3, 2.0, 2.5, 0, 29.5)]
    [InlineData(0, 10.0, 46.0, 0, 30.0)] // at the very end of a phase, the next one whole
    public void The_phase_ahead_follows_the_last_round_clock_through_the_assumed_phase_lengths(int state, double remain, double ahead, int phase, double left)
    {
        var driver = Driver(state, remain, 12);

        var (at, rest) = driver.PhaseAt(ahead);

        Assert.Equal((phase, left), (at, Math.Round(rest, 6)));
    }

    public static TheoryData<int, double> ClickTimes => new()
    {
        // entered at once: a second from now
        { 0, 1 },
        // about 7.5 s left of DRAWING, which starts in 13 s and lasts 23: the first time within a second of it is
        // 27.5 s ahead (8.5 s left), clicked 12 s early
        { 1, 15.5 },
        // about 29.5 s left of the next BETTING: it starts 46 s ahead with 30 s
        { 2, 34 },
        // about 6.5 s left of BETTING: this phase's would be clicked too late, the next one's is 68.5 s ahead
        { 3, 56.5 },
    };

    [Theory]
    [MemberData(nameof(ClickTimes))]
    public void A_visit_is_clicked_early_by_the_entry_time_so_that_it_lands_with_its_wanted_time_left(int visit, double inSeconds)
    {
        var driver = Driver(state: 0, remainSec: 10, enterCostSec: 12);

        var at = driver.ComputeClickTime(AllVisits[visit]);

        Assert.Equal(inSeconds, at - Time.RealtimeSinceStartup, 6);
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_visit_whose_window_never_comes_is_entered_in_two_seconds_with_a_warning()
    {
        var driver = Driver(state: 0, remainSec: 10, enterCostSec: 12);

        // LOCKED lasts 3 s: 5 s or more left of it never comes
        var at = driver.ComputeClickTime(new Visit("locked", 1, 5, 9, 1, false));

        Assert.Equal(2, at - Time.RealtimeSinceStartup, 6);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text == "[P8链路] 排程找不到理想窗口，降级为立即入场");
    }
}
