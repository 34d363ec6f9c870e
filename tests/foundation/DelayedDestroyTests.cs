/*
 * Steps a DelayedDestroy component through simulated time and checks two things side by side: the
 * state of its object and the exact log lines it writes. Make creates the object "box", Run
 * advances the world by whole ticks, and Lines reads back the captured log for that name. A test
 * therefore configures, starts, runs up to just before a deadline, checks, then runs across it.
 * Expected lines are compared in full and in order, so a changed log text or an extra line fails a
 * test as surely as a wrong state does.
 */
using Engine;
using Tests.Engine;

namespace Tests.Foundation;

public class DelayedDestroyTests : EngineTest
{
    /// <summary>
    /// The times passed to Run are multiples of this step, so a test can stop exactly one step
    /// before a deadline and then cross it.
    /// </summary>
    private const float Tick = 0.05f;
    private readonly LogCapture _log = new();

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Filtered anew on each access, so an assertion sees what has been written up to that moment.
    /// The prefix is the object's name in brackets, which is why a renamed object drops out of it.
    /// </summary>
    private IReadOnlyList<string> Lines => _log.StartingWith("[box]");

    /// <summary>An object "box" with the component, configured before it wakes.</summary>
    private static DelayedDestroy Make(Action<DelayedDestroy>? configure = null, bool active = true)
    {
        var box = new SceneObject("box");
        // The object must be inactive before the component is added. Otherwise the component could
        // wake with its default settings, and start its delay, before configure has run. With
        // active false the caller has to activate the object itself.
        box.SetActive(false);
        var d = box.AddComponent<DelayedDestroy>();
        configure?.Invoke(d);
        if (active) box.SetActive(true);
        return d;
    }

    /// <summary>
    /// Rounding matters because 0.05f is slightly more than 0.05 as a double: 2.95 / Tick is just
    /// under 59, and a plain cast would cut it to 58 steps and 0.05 / Tick to none.
    /// </summary>
    private void Run(double seconds) => World.Step(Tick, (int)Math.Round(seconds / Tick));

    [Fact]
    public void With_the_defaults_the_object_is_deactivated_after_three_seconds_and_destroyed_a_tenth_later()
    {
        var d = Make();
        var box = d.Object;
        Assert.Equal(["[box] 开始延时执行动作：DeactivateAndDestroy，3秒后执行"], Lines);

        // 59 steps, one short of the 60 that make up three seconds, so the object must still be
        // active.
        Run(2.95);
        Assert.True(box.ActiveSelf);
        Run(0.05);
        Assert.False(box.ActiveSelf);
        Assert.False(box.IsDestroyed);
        // The pause between the two actions is 0.1 s, which is two steps: after the first the
        // object is still only inactive, after the second it is destroyed.
        Run(0.05);
        Assert.False(box.IsDestroyed);
        Run(0.05);
        Assert.True(box.IsDestroyed);
        Assert.Equal(
            [
                "[box] 开始延时执行动作：DeactivateAndDestroy，3秒后执行",
                "[box] 对象已非激活",
                "[box] 对象即将被销毁",
                "[box] 对象已被销毁",
            ],
            Lines);
    }

    /// <summary>
    /// The states string holds three samples separated by spaces, and lines holds the log texts
    /// expected after the start line, separated by '|'.
    /// </summary>
    [Theory]
    // type, active and destroyed just before 1 s, at 1 s and at 1.1 s
    [InlineData(ActionType.OnlyActivate, "on on on", "[box] 对象已激活")]
    [InlineData(ActionType.OnlyDeactivate, "on off off", "[box] 对象已非激活")]
    [InlineData(ActionType.OnlyDestroy, "on gone gone", "[box] 对象即将被销毁|[box] 对象已被销毁")]
    [InlineData(ActionType.ActivateAndDestroy, "on on gone", "[box] 对象已激活|[box] 对象即将被销毁|[box] 对象已被销毁")]
    [InlineData(ActionType.DeactivateAndDestroy, "on off gone", "[box] 对象已非激活|[box] 对象即将被销毁|[box] 对象已被销毁")]
    public void A_custom_action_type_runs_once_and_leaves_the_configured_one(ActionType type, string states, string lines)
    {
        // The configured type differs from the argument in all rows but the last, so using the
        // wrong one would show in the states.
        var d = Make(x => { x.startOnAwake = false; x.actionType = ActionType.DeactivateAndDestroy; });
        var box = d.Object;
        d.StartDelayedAction(1, type);
        Assert.Equal(ActionType.DeactivateAndDestroy, d.GetActionType());

        var seen = new List<string>();
        // Destruction is asked first, so a destroyed object reads "gone" whatever its active flag
        // says.
        string State() => box.IsDestroyed ? "gone" : box.ActiveSelf ? "on" : "off";
        Run(0.95);
        seen.Add(State());
        Run(0.05);
        seen.Add(State());
        Run(0.1);
        seen.Add(State());
        // Runs well past the end so that a repeated action would add log lines and fail the
        // comparison below.
        Run(1);

        Assert.Equal(states, string.Join(" ", seen));
        Assert.Equal([$"[box] 开始延时执行动作：{type}，1秒后执行", .. lines.Split('|')], Lines);
    }

    /// <summary>
    /// The first delay would end at 1.0 s. The restart at 0.5 s moves the end to 1.5 s, so the
    /// object is still active at 1.4 s and inactive one tenth later. Both starts are logged, but
    /// the deactivation only once.
    /// </summary>
    [Fact]
    public void A_second_start_restarts_the_delay()
    {
        var d = Make(x => { x.startOnAwake = false; x.actionType = ActionType.OnlyDeactivate; });
        d.StartDelayedAction(1);
        Run(0.5);
        d.StartDelayedAction(1);
        Run(0.9);
        Assert.True(d.Object.ActiveSelf);
        Run(0.1);
        Assert.False(d.Object.ActiveSelf);
        Assert.Equal(2, Lines.Count(l => l.Contains("开始延时执行动作")));
        Assert.Single(Lines, "[box] 对象已非激活");
    }

    /// <summary>
    /// The start line names OnlyDeactivate, yet the object is destroyed, because the type is
    /// changed after one of the two seconds. The type is thus not fixed when the delay starts from
    /// the configured value.
    /// </summary>
    [Fact]
    public void The_action_type_is_read_when_the_delay_ends()
    {
        var d = Make(x => { x.startOnAwake = false; x.actionType = ActionType.OnlyDeactivate; x.delayTime = 2; });
        d.StartDelayedAction();
        Run(1);
        d.SetActionType(ActionType.OnlyDestroy);
        Run(1);
        Assert.True(d.Object.IsDestroyed);
        Assert.Equal(
            [
                "[box] 开始延时执行动作：OnlyDeactivate，2秒后执行",
                "[box] 动作类型已设置为：OnlyDestroy",
                "[box] 对象即将被销毁",
                "[box] 对象已被销毁",
            ],
            Lines);
    }

    [Fact]
    public void Cancel_stops_a_running_delay_and_still_logs_after_the_delay_ended_by_itself()
    {
        var d = Make(x => { x.startOnAwake = false; x.actionType = ActionType.OnlyDeactivate; });
        d.StartDelayedDestroy(0.5f);
        d.CancelDelayedDestroy();
        Run(1);
        Assert.True(d.Object.ActiveSelf);
        // The cleared field goes with the silent second cancel below: with no routine held,
        // nothing is logged.
        Assert.Null(d.destroyCoroutine);
        d.CancelDelayedAction(); // nothing to cancel: no line

        d.SetActionType(ActionType.OnlyActivate);
        d.StartDelayedAction(0.5f);
        Run(1);
        // A delay that runs out by itself leaves the field set, so the following cancel still
        // writes its line although no action is pending.
        Assert.NotNull(d.destroyCoroutine);
        d.CancelDelayedAction();
        Assert.Equal(
            [
                "[box] 开始延时执行动作：OnlyDeactivate，0.5秒后执行",
                "[box] 取消延时动作",
                "[box] 动作类型已设置为：OnlyActivate",
                "[box] 开始延时执行动作：OnlyActivate，0.5秒后执行",
                "[box] 对象已激活",
                "[box] 取消延时动作",
            ],
            Lines);
    }

    [Fact]
    public void Execute_immediately_cancels_the_delay_and_does_both_steps_without_a_pause()
    {
        var d = Make(x => x.delayTime = 5, active: false);
        d.Object.SetActive(true); // wakes and starts the 5 s delay
        d.ExecuteImmediately(ActionType.ActivateAndDestroy);
        Assert.True(d.Object.ActiveSelf);
        // A single step of 0.05 s is shorter than the 0.1 s pause of the delayed path, so being
        // destroyed after it shows that the pause is skipped.
        World.Step(Tick);
        Assert.True(d.Object.IsDestroyed);
        Assert.Equal(
            [
                "[box] 开始延时执行动作：DeactivateAndDestroy，5秒后执行",
                "[box] 取消延时动作",
                "[box] 立即执行动作：ActivateAndDestroy",
                "[box] 对象已激活",
                "[box] 对象即将被销毁",
                "[box] 对象已被销毁",
            ],
            Lines);
    }

    /// <summary>
    /// The active flag is checked straight after the call, destruction only after one more step.
    /// The value 9 is expected to change nothing: the object stays active and is not destroyed.
    /// </summary>
    [Theory]
    [InlineData(ActionType.OnlyActivate, true, false)]
    [InlineData(ActionType.OnlyDeactivate, false, false)]
    [InlineData(ActionType.OnlyDestroy, true, true)]
    [InlineData(ActionType.DeactivateAndDestroy, false, true)]
    [InlineData((ActionType)9, true, false)]
    public void Execute_immediately_performs_the_configured_type(ActionType type, bool active, bool destroyed)
    {
        var d = Make(x => { x.startOnAwake = false; x.actionType = type; });
        d.ExecuteImmediately();
        Assert.Equal(active, d.Object.ActiveSelf);
        World.Step(Tick);
        Assert.Equal(destroyed, d.Object.IsDestroyed);
    }

    [Fact]
    public void Without_the_log_switch_nothing_is_written_and_without_start_on_awake_nothing_happens()
    {
        var quiet = Make(x => { x.showDebugLog = false; x.delayTime = 0.5f; x.actionType = ActionType.OnlyDestroy; });
        var idle = Make(x => { x.startOnAwake = false; x.delayTime = 0.5f; });
        // Renamed after creation, so a line written by this object while waking would still carry
        // "[box]" and a later one "[idle]". Both prefixes are checked for that reason.
        idle.Name = "idle";
        Run(1);
        Assert.True(quiet.Object.IsDestroyed);
        Assert.False(idle.Object.IsDestroyed);
        Assert.True(idle.Object.ActiveSelf);
        Assert.Empty(Lines);
        Assert.Empty(_log.StartingWith("[idle]"));
    }

    [Fact]
    public void Delay_time_is_plain_access()
    {
        var d = Make(x => x.startOnAwake = false);
        Assert.Equal(3f, d.GetDelayTime());
        d.SetDelayTime(1.25f);
        Assert.Equal(1.25f, d.GetDelayTime());
        // Started without an argument, so the delay set just before is the one used and logged.
        d.StartDelayedAction();
        Assert.Equal("[box] 开始延时执行动作：DeactivateAndDestroy，1.25秒后执行", Lines[^1]);
    }
}
