/*
 * Drives RoundClock by hand and compares the text of the calls it makes. Make builds a clock with
 * phases of 3 and 2 seconds whose callbacks write round, phase, offset and time left into _calls,
 * while the clock's own log lines go to _log. A test starts the clock, moves time, then compares
 * the whole list, so a missing, extra or misplaced call fails it. ManualClock moves time in steps,
 * and JumpClock jumps and then fires its timer once, as a late timer would.
 */
using Hall.Server.Games;

namespace Tests.Server;

/// <summary>The round clock of the round-based game servers, on hand-driven clocks.</summary>
public sealed class RoundClockTests
{
    private static readonly TimeSpan[] TwoPhases = [TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(2)];

    private readonly object _gate = new();
    private readonly List<string> _calls = [];
    private readonly List<string> _log = [];

    private RoundClock Make(TimeProvider time, bool seconds = true, Action? alsoAtPhase = null)
    {
        // The callbacks capture this variable before it is assigned, so a call made from inside
        // the constructor would find null.
        RoundClock clock = null!;
        clock = new RoundClock(time, TwoPhases, _gate,
            () =>
            {
                _calls.Add($"{clock.Round}.{clock.Phase} start {Offset(clock)} left {clock.Remaining.TotalSeconds}");
                // Runs after the call is recorded, so an action that throws still leaves its line
                // in _calls.
                alsoAtPhase?.Invoke();
            },
            seconds ? () => _calls.Add($"{clock.Round}.{clock.Phase} second left {clock.Remaining.TotalSeconds}") : null,
            _log.Add);
        return clock;
    }

    /// <summary>
    /// Offsets are measured from here, which relies on every ManualClock starting at the same
    /// instant; JumpClock starts here too.
    /// </summary>
    private static readonly DateTimeOffset Origin = new ManualClock().GetUtcNow();

    private static double Offset(RoundClock clock) => (clock.PhaseStart - Origin).TotalSeconds;

    [Fact]
    public void Phases_start_in_cycle_order_and_every_whole_second_into_a_phase_is_told()
    {
        var time = new ManualClock();
        using var clock = Make(time);

        clock.Start();
        // 22 half-second steps make 11 seconds: two cycles of 5 and one second of round 3. The
        // steps that end on a half second must add no call.
        for (var i = 0; i < 22; i++)
        {
            time.Advance(TimeSpan.FromSeconds(0.5));
        }

        Assert.Equal(
        [
            "1.0 start 0 left 3", "1.0 second left 2", "1.0 second left 1",
            "1.1 start 3 left 2", "1.1 second left 1",
            "2.0 start 5 left 3", "2.0 second left 2", "2.0 second left 1",
            "2.1 start 8 left 2", "2.1 second left 1",
            "3.0 start 10 left 3", "3.0 second left 2",
        ], _calls);
        Assert.Equal((3, 0), (clock.Round, clock.Phase));
        Assert.Equal(TimeSpan.FromSeconds(1), clock.Elapsed);
    }

    [Fact]
    public void A_timer_that_fires_late_tells_every_phase_start_it_passed_and_one_second()
    {
        var time = new JumpClock();
        using var clock = Make(time);
        clock.Start();
        _calls.Clear();

        // At 12 seconds the starts at 3, 5, 8 and 10 have passed. Phases already over report 0
        // left, and phase 3.0, which runs from 10 to 13, has 1 left. Its seconds at 11 and 12 are
        // told once, not twice.
        time.JumpAndFire(TimeSpan.FromSeconds(12));

        Assert.Equal(
        [
            "1.1 start 3 left 0", "2.0 start 5 left 0", "2.1 start 8 left 0", "3.0 start 10 left 1",
            "3.0 second left 1",
        ], _calls);
        // The timer is set again for second 13, the next phase start.
        Assert.Equal(TimeSpan.FromSeconds(1), time.Due);
    }

    [Fact]
    public void A_failing_call_is_logged_and_the_clock_goes_on()
    {
        var time = new ManualClock();
        using var clock = Make(time, seconds: false, alsoAtPhase: () => throw new InvalidOperationException("boom"));

        clock.Start();
        time.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(["1.0 start 0 left 3", "1.1 start 3 left 2", "2.0 start 5 left 3"], _calls);
        // One line for each phase start, at 0, 3 and 5 seconds.
        Assert.Equal(3, _log.Count(line => line.Contains("boom")));
    }

    [Fact]
    public void After_dispose_nothing_is_told()
    {
        var time = new ManualClock();
        var clock = Make(time);
        clock.Start();

        clock.Dispose();
        time.Advance(TimeSpan.FromSeconds(10));

        Assert.Equal(["1.0 start 0 left 3"], _calls);
    }

    [Fact]
    public void Phases_must_be_longer_than_zero()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new RoundClock(TimeProvider.System, [TimeSpan.FromSeconds(1), TimeSpan.Zero], _gate, () => { }, null, _log.Add));
    }

    /// <summary>A clock whose time jumps and whose one timer then fires once, as a late timer would.</summary>
    private sealed class JumpClock : TimeProvider
    {
        private DateTimeOffset _now = Origin;
        private Timer? _timer;

        public TimeSpan Due => _timer!.Due;

        public override DateTimeOffset GetUtcNow() => _now;

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
            _timer = new Timer(() => callback(state)) { Due = dueTime };

        public void JumpAndFire(TimeSpan by)
        {
            // Time moves before the timer fires, so the callback reads the late time.
            _now += by;
            _timer!.Fire();
        }

        private sealed class Timer(Action fire) : ITimer
        {
            public TimeSpan Due { get; set; }

            public void Fire() => fire();

            public bool Change(TimeSpan dueTime, TimeSpan period)
            {
                // Only notes the delay, since nothing fires here until JumpAndFire.
                Due = dueTime;
                return true;
            }

            public void Dispose()
            {
            }

            public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        }
    }
}
