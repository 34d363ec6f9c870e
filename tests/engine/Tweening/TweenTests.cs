/*
 * Checks the tween engine by moving its clock by hand: a test creates tweens, calls World.Step
 * with a number of seconds and compares values and callbacks with figures worked out from the
 * ease. Single tweens come first, with eases, delays, loops, time scale, killing and restarting,
 * followed by transform shortcuts, sequences and failing callbacks. Most tests animate the shared
 * field _value through the Linear helper, so a later tween in the same test starts from where the
 * former one left it.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tests.Foundation;

namespace Tests.Engine.Tweening;

public class TweenTests : EngineTest
{
    /// <summary>
    /// Zero at the start of each test case, because xUnit makes a new instance for each one.
    /// </summary>
    private float _value;

    /// <summary>
    /// With a linear ease the expected value is start + (end - start) * time / duration, which can
    /// be worked out by hand. The start is not passed in; the tween reads it from _value.
    /// </summary>
    private Tweener<float> Linear(float end, float duration) =>
        Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// The points were picked where the curve has a simple value. InExpo at 0.5 is 2 to the power
    /// -5, or 0.03125; OutBounce at 1/2.75 is where its first arc reaches 1, and InBounce mirrors
    /// that; OutElastic at 0.075 has a sine of zero, which leaves 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 1f - 1f / 2.75f, 0f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]
    public void Eases_give_their_curve_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseMath.Evaluate(ease, t), 4);

    /// <summary>
    /// Goes through the enum itself, so a newly added ease is checked too and must run from 0 to 1.
    /// Between the ends a curve may leave that range, as the last three checks require.
    /// </summary>
    [Fact]
    public void Every_ease_starts_at_zero_ends_at_one_and_back_eases_overshoot()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseMath.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, EaseMath.Evaluate(ease, 1f), 5);
        }
        Assert.True(EaseMath.Evaluate(Ease.InBack, 0.3f) < 0);
        Assert.True(EaseMath.Evaluate(Ease.OutBack, 0.7f) > 1);
        Assert.True(EaseMath.Evaluate(Ease.OutElastic, 0.1f) > 1);
    }

    /// <summary>
    /// InQuad squares the time: 8 * 0.25² = 0.5 and 8 * 0.5² = 2. The third step runs to 1.25 s,
    /// past the end, and must stop at exactly 8. The extra step afterwards would show a callback
    /// raised twice.
    /// </summary>
    [Fact]
    public void A_tween_follows_its_ease_on_the_clock_and_raises_start_and_complete_once()
    {
        var log = new List<string>();
        var t = Tweens.To(() => _value, v => _value = v, 8f, 1f).SetEase(Ease.InQuad)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        World.Step(0.25f);
        Assert.Equal(0.5f, _value, 4);
        World.Step(0.25f);
        Assert.Equal(2f, _value, 4);
        World.Step(0.75f);
        Assert.Equal(8f, _value);
        Assert.False(t.IsActive());
        World.Step(0.25f);
        Assert.Equal(["start", "complete", "kill"], log);
    }

    [Fact]
    public void The_default_ease_applies_when_none_is_set()
    {
        Tweens.To(() => _value, v => _value = v, 1f, 1f);
        World.Step(0.5f);
        Assert.Equal(EaseMath.Evaluate(Tweens.DefaultEase, 0.5f), _value, 4);
    }

    /// <summary>
    /// The start value is read when the delay ends, not when the tween is made. From 4 to 10, half
    /// the duration gives 7; a start read too early would give 5.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_value_and_the_start_value_is_read_when_it_ends()
    {
        var started = 0;
        Linear(10f, 1f).SetDelay(0.5f).OnStart(() => started++);
        World.Step(0.25f);
        Assert.Equal(0f, _value);
        _value = 4f; // changed during the delay: the animation starts from here
        World.Step(0.25f);
        Assert.Equal(1, started);
        Assert.Equal(4f, _value, 4);
        World.Step(0.5f);
        Assert.Equal(7f, _value, 4);
    }

    /// <summary>
    /// Two rounds of 1 s are sampled every 0.5 s. Restart shows 0 between the rounds but ends on
    /// 10, Yoyo comes back to 0, and Incremental adds the distance again to reach 20.
    /// </summary>
    [Theory]
    // at 1 s the first round has ended and a restarted round shows its start again
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 5f, 10f, 15f, 20f })]
    public void Loops_restart_bounce_or_go_on(LoopType type, float[] expected)
    {
        var rounds = 0;
        var t = Linear(10f, 1f).SetLoops(2, type).OnStepComplete(() => rounds++);
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            World.Step(0.5f);
            seen.Add(_value);
        }
        Assert.Equal(expected, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(2, rounds);
        Assert.False(t.IsActive());
    }

    /// <summary>
    /// A loop count of -1 means no end. One step of 1.75 s covers 3.5 rounds of 0.5 s, so the step
    /// callback must run three times within that step and the value reaches 3.5.
    /// </summary>
    [Fact]
    public void Endless_loops_keep_running_until_killed_and_a_long_frame_crosses_several_rounds()
    {
        var rounds = 0;
        var t = Linear(1f, 0.5f).SetLoops(-1, LoopType.Incremental).OnStepComplete(() => rounds++);
        World.Step(1.75f);
        Assert.Equal(3, rounds);
        Assert.Equal(3.5f, _value, 4);
        World.Step(10f);
        Assert.True(t.IsActive());
        t.Kill();
        var frozen = _value;
        World.Step(1f);
        Assert.Equal(frozen, _value);
    }

    /// <summary>
    /// A quarter of the way, red falls from 1 to 0.75, blue rises to 0.25 and alpha falls to 0.75,
    /// each on its own.
    /// </summary>
    [Fact]
    public void Colours_and_vectors_mix_channel_by_channel()
    {
        var colour = new Color(1, 0, 0, 1);
        var v2 = Vector2.Zero;
        Tweens.To(() => colour, c => colour = c, new Color(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, v => v2 = v, new Vector2(4, -8), 1f).SetEase(Ease.Linear);
        World.Step(0.25f);
        Assert.Equal(new Color(0.75f, 0, 0.25f, 0.75f), colour);
        Assert.Equal(new Vector2(1, -2), v2);
    }

    /// <summary>
    /// Relative makes the 2 a distance: 3 + 2 = 5, where an absolute tween would end on 2.
    /// </summary>
    [Fact]
    public void A_relative_tween_adds_its_end_value_to_the_start()
    {
        _value = 3f;
        Linear(2f, 1f).SetRelative();
        World.Step(1f);
        Assert.Equal(5f, _value, 4);
    }

    /// <summary>
    /// With a scale of 0.5, a step of 0.5 s counts as 0.25 s for the scaled tween and 0.5 s for the
    /// other. With a scale of 0 the first stands still while the second finishes.
    /// </summary>
    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        var scaled = 0f;
        var unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.TimeScale = 0.5f;
        World.Step(0.5f);
        Assert.Equal(0.25f, scaled, 4);
        Assert.Equal(0.5f, unscaled, 4);
        Time.TimeScale = 0f;
        World.Step(0.5f);
        Assert.Equal(0.25f, scaled, 4);
        Assert.Equal(1f, unscaled, 4);
    }

    /// <summary>
    /// Three ways to end a tween. A plain Kill keeps the value, raises OnKill once even if called
    /// twice, and doesn't count as completion. Kill with complete and Complete both jump to the end
    /// value and raise OnComplete.
    /// </summary>
    [Fact]
    public void Kill_leaves_the_value_kill_with_complete_and_complete_jump_to_the_end()
    {
        var completes = 0;
        var kills = 0;
        var a = Linear(10f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        World.Step(0.5f);
        a.Kill();
        a.Kill();
        World.Step(0.5f);
        Assert.Equal(5f, _value, 4);
        Assert.Equal((0, 1), (completes, kills));

        var b = Linear(20f, 1f).OnComplete(() => completes++);
        World.Step(0.25f);
        b.Kill(complete: true);
        Assert.Equal(20f, _value);
        Assert.Equal(1, completes);

        // An endless tween has no last round, so Complete goes to the end of a round, 30, and ends
        // the tween despite the loop count.
        var c = Linear(30f, 1f).SetLoops(-1).OnComplete(() => completes++);
        World.Step(0.25f);
        c.Complete();
        Assert.Equal(30f, _value, 4);
        Assert.Equal(2, completes);
        Assert.False(c.IsActive());
    }

    /// <summary>
    /// Without SetAutoKill(false) the tween would be gone after its end and Restart would have
    /// nothing to run. Restart writes the start value at once, before the next step.
    /// </summary>
    [Fact]
    public void Pause_play_and_restart()
    {
        var t = Linear(10f, 1f).SetAutoKill(false);
        World.Step(0.5f);
        t.Pause();
        World.Step(0.5f);
        Assert.Equal(5f, _value, 4);
        t.Play();
        World.Step(0.5f);
        Assert.Equal(10f, _value, 4);
        Assert.True(t.IsActive());
        Assert.True(t.IsComplete());
        t.Restart();
        Assert.Equal(0f, _value);
        World.Step(0.25f);
        Assert.Equal(2.5f, _value, 4);
    }

    /// <summary>
    /// The shortcuts register the transform as the target, which Kill uses to find them; the result
    /// is the number of tweens killed. They are killed before the first step, so position and scale
    /// must be untouched.
    /// </summary>
    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.DOMoveX(10f, 1f);
        a.DOScale(2f, 1f);
        var other = b.DOLocalMoveY(10f, 1f);
        Assert.Equal(2, Tweens.Kill(a));
        World.Step(0.5f);
        Assert.Equal(Vector3.Zero, a.Position);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.True(other.IsActive());
        Assert.Equal(1, b.DOKill());
    }

    /// <summary>
    /// The parent stands at x = 100, so the child moves in world space from (100, 0, 0) to (110,
    /// 20, 0). Halfway that is (105, 10, 0) in world space and (5, 10, 0) in local space.
    /// </summary>
    [Fact]
    public void Transform_shortcuts_move_scale_and_turn()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var t = new SceneObject("c", parent).Transform;
        t.DOMove(new Vector3(110, 20, 0), 1f).SetEase(Ease.Linear);
        t.DOScale(new Vector3(3, 3, 1), 1f).SetEase(Ease.Linear);
        t.DOLocalRotate(new Vector3(0, 0, 90), 1f).SetEase(Ease.Linear);
        World.Step(0.5f);
        AssertNear(new Vector3(105, 10, 0), t.Position);
        AssertNear(new Vector3(10, 20, 0) * 0.5f, t.LocalPosition);
        AssertNear(new Vector3(2, 2, 1), t.LocalScale);
        Assert.Equal(45f, t.LocalEulerAngles.Z, 2);

        var spinner = new SceneObject("s").Transform;
        // FastBeyond360 keeps the full turn, where the shortest way to -360 would be no turn at
        // all. Three quarters give -270 degrees, which reads as 90.
        spinner.DORotate(new Vector3(0, 0, -360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        World.Step(0.75f);
        Assert.Equal(90f, spinner.EulerAngles.Z, 2);
    }

    [Fact]
    public void A_destroyed_target_kills_its_tweens_without_touching_it()
    {
        var o = new SceneObject("o");
        var writes = 0;
        var tr = o.Transform;
        var killed = 0;
        // The setter doesn't touch the object, so SetTarget is the one link through which its
        // destruction can end this tween.
        Tweens.To(() => 0f, _ => writes++, 1f, 1f).SetTarget(tr).OnKill(() => killed++);
        var move = tr.DOMoveX(5f, 1f);
        World.Step(0.25f);
        SceneObject.Destroy(o);
        World.Step(0.25f); // the object goes at the end of this frame
        // Taken after the step in which the object goes, because the tween may still write during
        // that frame. From here on the count must stand still.
        var before = writes;
        World.Step(0.25f);
        World.Step(0.25f);
        Assert.Equal(before, writes);
        Assert.Equal(1, killed);
        Assert.False(move.IsActive());
    }

    /// <summary>
    /// Timeline: the move and the joined scale start at 0, the move ends at 1, the interval lasts
    /// until 1.5 and the second move until 2.5. Join shares the start of the part before it, while
    /// InsertCallback uses its own time whatever has been appended.
    /// </summary>
    [Fact]
    public void A_sequence_plays_its_parts_in_order_and_fires_each_callback_once()
    {
        var log = new List<string>();
        var scale = 1f;
        var s = Tweens.Sequence()
            .Append(Linear(10f, 1f))
            .Join(Tweens.To(() => scale, v => scale = v, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("after-move"))
            .AppendInterval(0.5f)
            .Append(Linear(20f, 1f))
            .InsertCallback(0.25f, () => log.Add("quarter"));
        s.OnComplete(() => log.Add("complete"));
        Assert.Equal(2.5f, s.Duration, 4);

        World.Step(0.5f);
        Assert.Equal(5f, _value, 4);
        Assert.Equal(2f, scale, 4);
        Assert.Equal(["quarter"], log);
        World.Step(0.5f);
        World.Step(0.5f);
        Assert.Equal(10f, _value, 4); // the interval holds the value
        Assert.Equal(["quarter", "after-move"], log);
        World.Step(0.5f);
        Assert.Equal(15f, _value, 4); // the second move starts where the first ended
        World.Step(0.5f);
        World.Step(0.5f);
        Assert.Equal(20f, _value, 4);
        Assert.Equal(["quarter", "after-move", "complete"], log);
        Assert.False(s.IsActive());
    }

    /// <summary>
    /// The inserted part runs from 0.5 to 1.5 and so moves the end of the sequence. The next Append
    /// starts at 1.5, waits out its delay until 2 and ends at 2.5. At 0.75 s the values are 7.5 and
    /// (0.75 - 0.5) * 4 = 1.
    /// </summary>
    [Fact]
    public void Inserted_and_delayed_parts_run_at_their_own_times_and_complete_once()
    {
        var other = 0f;
        var third = 0f;
        var done = new List<string>();
        var s = Tweens.Sequence()
            .Append(Linear(10f, 1f))
            .Insert(0.5f, Tweens.To(() => other, v => other = v, 4f, 1f).SetEase(Ease.Linear).OnComplete(() => done.Add("inserted")))
            .Append(Tweens.To(() => third, v => third = v, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => done.Add("third-start")));
        s.OnComplete(() => done.Add("sequence"));
        Assert.Equal(2.5f, s.Duration, 4);

        World.Step(0.75f);
        Assert.Equal((7.5f, 1f), (_value, other));
        World.Step(0.75f);
        Assert.Equal((10f, 4f, 0f), (_value, other, third));
        Assert.Equal(["inserted"], done);
        World.Step(0.5f); // the third part's delay has run out
        Assert.Equal(0f, third, 4);
        World.Step(0.25f);
        Assert.Equal(0.5f, third, 4);
        World.Step(1f);
        Assert.Equal(1f, third);
        Assert.Equal(["inserted", "third-start", "sequence"], done);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Killing_a_sequence_stops_its_parts_where_they_are()
    {
        var kills = 0;
        var part = Linear(10f, 1f).OnKill(() => kills++);
        // The callback adds 100, so a final count of 1 proves both that the part was killed once
        // and that the callback did not run.
        var s = Tweens.Sequence().Append(part).AppendCallback(() => kills += 100);
        World.Step(0.5f);
        s.Kill();
        World.Step(1f);
        Assert.Equal(5f, _value, 4);
        Assert.Equal(1, kills);
        Assert.False(part.IsActive());
    }

    /// <summary>
    /// At a scale of 0.5 the scaled call needs two steps of 1 s to see one second pass, while the
    /// unscaled call fires in the first. The long last step shows that neither repeats.
    /// </summary>
    [Fact]
    public void Delayed_calls_wait_on_the_scaled_or_the_unscaled_clock()
    {
        var fired = new List<string>();
        Tweens.DelayedCall(1f, () => fired.Add("scaled"));
        Tweens.DelayedCall(1f, () => fired.Add("unscaled"), unscaled: true);
        Time.TimeScale = 0.5f;
        World.Step(1f);
        Assert.Equal(["unscaled"], fired);
        World.Step(1f);
        Assert.Equal(["unscaled", "scaled"], fired);
        World.Step(5f);
        Assert.Equal(2, fired.Count);
    }

    /// <summary>
    /// After 1.25 s one round is done and the part has been rewound, so the value is a quarter of
    /// 4. One step of 5 s must still fire the callback once for each remaining round, giving 3.
    /// </summary>
    [Fact]
    public void A_looping_sequence_rewinds_its_parts_and_fires_callbacks_once_a_round()
    {
        var hits = 0;
        var s = Tweens.Sequence().Append(Linear(4f, 1f)).AppendCallback(() => hits++).SetLoops(3);
        World.Step(0.5f);
        World.Step(0.75f);
        Assert.Equal(1, hits);
        Assert.Equal(1f, _value, 4);
        World.Step(5f);
        Assert.Equal(3, hits);
        Assert.Equal(4f, _value, 4);
        Assert.False(s.IsActive());

        // The next sequence reads its start from _value. From 0, 1.5 s is halfway through the way
        // back, which is 2.
        _value = 0f;
        var yoyo = Tweens.Sequence().Append(Linear(4f, 1f)).SetLoops(2, LoopType.Yoyo);
        World.Step(1.5f);
        Assert.Equal(2f, _value, 4);
        World.Step(0.5f);
        Assert.Equal(0f, _value, 4);
        Assert.False(yoyo.IsActive());
    }

    /// <summary>
    /// Once appended, a part belongs to its sequence and a second sequence refuses it. Complete
    /// fires callbacks in order of time, not of adding, hence 0 before 1, and a completed sequence
    /// accepts no more parts.
    /// </summary>
    [Fact]
    public void Completing_a_sequence_fires_every_callback_once_and_parts_cannot_be_reused()
    {
        var hits = new List<int>();
        var part = Linear(3f, 1f);
        var s = Tweens.Sequence().Append(part).AppendCallback(() => hits.Add(1)).InsertCallback(0.1f, () => hits.Add(0));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(part));
        s.Complete();
        Assert.Equal(3f, _value);
        Assert.Equal([0, 1], hits);
        World.Step(1f);
        Assert.Equal([0, 1], hits);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
    }

    /// <summary>
    /// The exception is thrown inside the tween's update. It must end up in the log and not leave
    /// World.Step, and the value must still reach its end.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        Linear(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        World.Step(1f);
        Assert.Equal(1f, _value);
        Assert.Contains(log.Texts, l => l.Contains("boom"));
    }

    /// <summary>
    /// Measures the distance between the points rather than each axis, because rounding in parent
    /// and child transforms rules out exact equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
