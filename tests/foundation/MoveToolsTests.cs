/*
 * Checks MoveTools, a component that keeps move, scale, rotation and wait jobs in its items list
 * and advances them once per frame. Adding a job places the object at its start and works out a
 * speed from distance and time, or a time from distance and speed. World.Step then moves the
 * object until the time is used up, and a later pass runs the callback and removes the job. A
 * nonzero delay goes through a wait job that adds the real one when it completes. The tests step
 * exact frame lengths and read the object's transform, the items list and the names in _done.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tests.Engine;

namespace Tests.Foundation;

public class MoveToolsTests : EngineTest
{
    // 1/16 s frames and quarter-second moves keep the countdown exact
    private const float Dt = 0.0625f;

    private readonly MoveTools _tools;
    /// <summary>
    /// Names of the callbacks that ran, in order; most checks are about when an entry appears here.
    /// </summary>
    private readonly List<string> _done = [];

    public MoveToolsTests()
    {
        _tools = new SceneObject("tools").AddComponent<MoveTools>();
    }

    /// <summary>
    /// Adding a RectTransform makes it the object's Transform, which is why the tests can cast
    /// go.Transform. The move, scale and rotate jobs need one.
    /// </summary>
    private static SceneObject Ui(string name)
    {
        var go = new SceneObject(name);
        go.AddComponent<RectTransform>();
        return go;
    }

    private Action Done(string name) => () => _done.Add(name);

    /// <summary>
    /// Each tool takes over the static instance on waking, so a second one replaces the first.
    /// </summary>
    [Fact]
    public void The_tool_that_woke_last_is_the_instance()
    {
        Assert.Same(_tools, MoveTools.Instance);
        var second = new SceneObject("tools 2").AddComponent<MoveTools>();
        Assert.Same(second, MoveTools.Instance);
    }

    public static TheoryData<string> Kinds => new() { "anchored", "position", "speed", "scale", "rotation" };

    /// <summary>Starts a quarter-second job of the kind and gives a reader of the value it moves.</summary>
    private Func<Vector3> StartJob(string kind, SceneObject go)
    {
        var t = go.Transform;
        switch (kind)
        {
            case "anchored":
                // Each kind covers 100 units in 0.25 s, so one set of expected numbers fits them
                // all: 100 / 0.25 = 400 a second.
                _tools.MoveGameObject(go, new Vector2(0, 0), new Vector2(0, 100), 0.25f, Done(kind), 0);
                return () => new Vector3(((RectTransform)t).AnchoredPosition, 0);
            case "position":
                _tools.MoveGameObject(go, new Vector3(0, 0, 0), new Vector3(0, 100, 0), 0.25f, Done(kind), 0);
                return () => t.LocalPosition;
            case "speed":
                // The integer literal picks the overload that takes a speed: 100 / 400 gives 0.25
                // s. Written as 400f it would be a duration of 400 seconds.
                _tools.MoveGameObject(go, new Vector3(0, 0, 0), new Vector3(0, 100, 0), 400, Done(kind), 0);
                return () => t.LocalPosition;
            case "scale":
                _tools.ScaleGameObject(go, new Vector3(0, 0, 0), new Vector3(0, 100, 0), 0.25f, Done(kind), 0);
                return () => t.LocalScale;
            default:
                // A rotation has no start argument and begins at the current angles, so they are
                // set here.
                t.LocalEulerAngles = Vector3.Zero;
                _tools.RotateGameObject(go, new Vector3(0, 100, 0), 0.25f, Done(kind));
                return () => t.LocalEulerAngles;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_job_moves_at_constant_speed_and_its_callback_runs_one_frame_after_its_time_is_up(string kind)
    {
        var go = Ui("coin");
        var value = StartJob(kind, go);
        var job = Assert.Single(_tools.items);
        Assert.Equal(400f, job.speed);
        Assert.Equal(0.25f, job.time);

        var seen = new List<float>();
        for (var f = 0; f < 4; f++)
        {
            // Each frame moves 400 * 0.0625 = 25 units.
            World.Step(Dt);
            seen.Add(MathF.Round(value().Y, 3));
        }
        Assert.Equal([25f, 50f, 75f, 100f], seen);
        Assert.Equal(0f, job.time);
        // The fourth frame uses up the time and reaches the target, but the job stays in the list;
        // the fifth pass finds no time left and completes it.
        Assert.Empty(_done);

        World.Step(Dt);
        Assert.Equal([kind], _done);
        Assert.Empty(_tools.items);
    }

    [Fact]
    public void A_two_dimensional_move_of_a_fifth_of_a_second_runs_at_five_hundred_a_second()
    {
        var go = Ui("coin");
        _tools.MoveGameObject(go, new Vector2(0, 0), new Vector2(0, 100), 0.2f, Done("hop"), 0);
        Assert.Equal(500f, _tools.items[0].speed, 3);
        var rt = (RectTransform)go.Transform;
        var frames = 0;
        // Stops when the time is used up, while the finished job is still listed and its callback
        // still to come.
        while (_tools.items.Count > 0 && _tools.items[0].time > 0)
        {
            World.Step(Frame);
            frames++;
            Assert.Equal(Math.Min(100f, 500f * frames * Frame), rt.AnchoredPosition.Y, 2);
        }
        // The time is counted down in floats, and a small remainder can cost one more frame.
        Assert.InRange(frames, 12, 13);
        Assert.Equal(new Vector2(0, 100), rt.AnchoredPosition);
        Assert.Empty(_done);
        World.Step(Frame);
        Assert.Equal(["hop"], _done);
    }

    /// <summary>
    /// Scaling activates the object and sets its start value before any frame runs; rotating leaves
    /// an inactive object inactive.
    /// </summary>
    [Fact]
    public void Start_placement_and_activation_happen_when_the_job_is_added()
    {
        var go = Ui("coin");
        go.SetActive(false);
        _tools.ScaleGameObject(go, new Vector3(2, 2, 2), Vector3.One, 1, null, 0);
        Assert.True(go.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);

        var turned = Ui("cannon");
        turned.SetActive(false);
        _tools.RotateGameObject(turned, new Vector3(0, 0, 90), 1, null);
        Assert.False(turned.ActiveSelf);
    }

    /// <summary>
    /// With no time to count down, the first pass already finds the job finished, puts the object
    /// exactly on its target and runs the callback, without the extra frame that a timed job needs.
    /// </summary>
    [Fact]
    public void A_job_of_no_time_completes_in_the_first_pass()
    {
        var go = Ui("coin");
        _tools.MoveGameObject(go, Vector3.Zero, new Vector3(7, 8, 9), 0f, Done("now"), 0);
        World.Step(Dt);
        Assert.Equal(["now"], _done);
        Assert.Equal(new Vector3(7, 8, 9), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_delay_holds_back_the_start_placement_and_the_activation()
    {
        var go = Ui("coin");
        var rt = (RectTransform)go.Transform;
        rt.AnchoredPosition = new Vector2(5, 5);
        go.SetActive(false);
        // The last argument is the delay; 0.01 s is shorter than a frame, so one step uses it up.
        _tools.MoveGameObject(go, new Vector2(0, 0), new Vector2(0, 100), 0.2f, Done("hop"), 0.01f);
        Assert.Equal(new Vector2(5, 5), rt.AnchoredPosition);
        Assert.False(go.ActiveSelf);

        World.Step(Frame); // the wait runs down
        Assert.Equal(new Vector2(5, 5), rt.AnchoredPosition);
        Assert.False(go.ActiveSelf);

        World.Step(Frame); // the wait completes and adds the move
        Assert.Equal(new Vector2(0, 0), rt.AnchoredPosition);
        Assert.True(go.ActiveSelf);
        // The move still has its full 0.2 s: it was added during this pass and is not advanced
        // until the next.
        Assert.Equal(0.2f, Assert.Single(_tools.items).time);
    }

    /// <summary>
    /// Only a delay of 0 starts at once. A negative one also goes through a wait, which the first
    /// pass finds already finished, so the start placement comes one frame later.
    /// </summary>
    [Fact]
    public void A_negative_delay_waits_as_well()
    {
        var go = Ui("coin");
        _tools.MoveGameObject(go, Vector3.One, Vector3.Zero, 1f, null, -1f);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        World.Step(Dt);
        Assert.Equal(Vector3.One, go.Transform.LocalPosition);
    }

    /// <summary>
    /// The wait of 0.0625 s runs down in the first step and fires in the second. The move is
    /// dropped without its callback because its object is gone; a wait has no object to lose.
    /// </summary>
    [Fact]
    public void Jobs_of_destroyed_objects_vanish_without_callback_while_waits_always_run()
    {
        var go = Ui("coin");
        _tools.MoveGameObject(go, Vector2.Zero, new Vector2(10, 0), 1f, Done("move"), 0);
        _tools.WaitExecute(Done("wait"), 0.0625f);
        SceneObject.Destroy(go); // gone at the end of this frame
        World.Step(Dt);
        Assert.True(go.IsDestroyed);
        World.Step(Dt);
        Assert.Equal(["wait"], _done);
        Assert.Empty(_tools.items);
    }

    /// <summary>
    /// The time is distance / speed in floats, so dividing by zero does not throw: 100 / 0 is
    /// infinity, 0 / 0 is not a number, and neither ever counts as used up. 100 / -5 is -20 s,
    /// which is over at once and puts the object on its target.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, false)]  // infinite time: never completes and never moves
    [InlineData(0, 0f, false)]    // no distance: not a number, never completes
    [InlineData(-5, 100f, true)]  // negative time: completes in the first pass
    public void The_integer_speed_move_derives_its_time_from_the_signed_speed(int speed, float distance, bool completes)
    {
        var go = Ui("fish");
        _tools.MoveGameObject(go, Vector3.Zero, new Vector3(distance, 0, 0), speed, Done("fish"), 0);
        World.Step(Dt, 20);
        Assert.Equal(completes, _done.Count == 1);
        Assert.Equal(completes ? distance : 0, go.Transform.LocalPosition.X);
        if (!completes)
        {
            // RemoveData completes even a job whose time can never run out.
            _tools.RemoveData();
            Assert.Equal(["fish"], _done);
        }
    }

    [Fact]
    public void ClearData_drops_every_job_without_callbacks()
    {
        var go = Ui("coin");
        _tools.MoveGameObject(go, Vector3.Zero, Vector3.One, 1f, Done("a"), 0);
        _tools.WaitExecute(Done("b"), 1);
        _tools.ClearData();
        // 40 frames of 0.0625 s are 2.5 s, well past the one second of both jobs.
        World.Step(Dt, 40);
        Assert.Empty(_done);
        Assert.Empty(_tools.items);
        Assert.NotEqual(Vector3.One, go.Transform.LocalPosition);
    }

    /// <summary>
    /// The list is walked from its end: c, the wait, then a. The job of the destroyed object goes
    /// without a callback, and the finished ones put their objects on their targets first.
    /// </summary>
    [Fact]
    public void RemoveData_finishes_every_job_newest_first_and_drops_what_the_callbacks_add()
    {
        var a = Ui("a");
        var gone = Ui("gone");
        var c = Ui("c");
        _tools.MoveGameObject(a, Vector3.Zero, new Vector3(1, 2, 3), 10f, Done("a"), 0);
        _tools.MoveGameObject(gone, Vector2.Zero, Vector2.One, 10f, Done("gone"), 0);
        _tools.WaitExecute(() =>
        {
            _done.Add("wait");
            _tools.WaitExecute(Done("added by a callback"), 0);
        }, 5);
        _tools.ScaleGameObject(c, Vector3.One, new Vector3(3, 3, 3), 10f, Done("c"), 0);
        SceneObject.DestroyImmediate(gone);

        _tools.RemoveData();

        Assert.Equal(["c", "wait", "a"], _done);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(3, 3, 3), c.Transform.LocalScale);
        Assert.Empty(_tools.items);
        // Further frames show that the wait added by the callback was dropped and not merely
        // postponed.
        World.Step(Dt, 3);
        Assert.Equal(3, _done.Count);
    }

    /// <summary>
    /// Neither leg takes time, so just the rule for new jobs separates them: the second leg is
    /// placed at its start at once but not completed before the next frame.
    /// </summary>
    [Fact]
    public void Jobs_added_by_callbacks_during_a_pass_are_first_visited_in_the_next_frame()
    {
        var go = Ui("coin");
        _tools.MoveGameObject(go, Vector2.Zero, new Vector2(0, 10), 0f, () =>
        {
            _done.Add("first leg");
            _tools.MoveGameObject(go, new Vector2(0, 10), new Vector2(0, 20), 0f, Done("second leg"), 0);
        }, 0);
        World.Step(Dt);
        Assert.Equal(["first leg"], _done);
        Assert.Equal(new Vector2(0, 10), ((RectTransform)go.Transform).AnchoredPosition);
        World.Step(Dt);
        Assert.Equal(["first leg", "second leg"], _done);
        Assert.Equal(new Vector2(0, 20), ((RectTransform)go.Transform).AnchoredPosition);
    }

    [Fact]
    public void A_failing_callback_ends_the_pass_and_completes_again_next_frame()
    {
        using var log = new LogCapture();
        var front = Ui("front");
        _tools.MoveGameObject(front, Vector3.Zero, new Vector3(100, 0, 0), 1f, null, 0);
        var calls = 0;
        // Added last and therefore visited first, so its exception ends the pass before the front
        // job is reached.
        _tools.WaitExecute(() => { calls++; throw new InvalidOperationException("callback failed"); }, 0);

        World.Step(Dt);
        Assert.Equal(1, calls);
        Assert.Equal(0, front.Transform.LocalPosition.X); // not stepped in the frame of the error
        Assert.Contains(log.Texts, t => t.Contains("callback failed"));

        World.Step(Dt);
        // The exception came before the job was taken off the list, so it completes again in each
        // frame and keeps holding back the older job.
        Assert.Equal(2, calls);
        Assert.Equal(2, _tools.items.Count);
    }

    /// <summary>
    /// The two-dimensional move returns quietly for a null object or one without a RectTransform;
    /// the three-dimensional forms throw for null.
    /// </summary>
    [Fact]
    public void The_two_dimensional_move_adds_nothing_without_a_rectangle_transform()
    {
        var plain = new SceneObject("plain");
        _tools.MoveGameObject(plain, Vector2.Zero, Vector2.One, 1f, Done("x"), 0);
        _tools.MoveGameObject(null, Vector2.Zero, Vector2.One, 1f, Done("x"), 0);
        Assert.Empty(_tools.items);

        Assert.Throws<ArgumentNullException>(() => _tools.MoveGameObject(null!, Vector3.Zero, Vector3.One, 1f, null, 0));
        Assert.Throws<ArgumentNullException>(() => _tools.ScaleGameObject(null!, Vector3.Zero, Vector3.One, 1f, null, 0));
        Assert.Throws<ArgumentNullException>(() => _tools.RotateGameObject(null!, Vector3.One, 1f, null));
    }

    /// <summary>
    /// The kinds without the anchored one, which does not throw when the RectTransform is missing.
    /// </summary>
    public static TheoryData<string> ThreeDimensionalForms => new() { "position", "speed", "scale", "rotation" };

    /// <summary>
    /// The check comes before any change: no job is listed, and the object, made inactive
    /// beforehand, was not activated.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThreeDimensionalForms))]
    public void The_other_forms_fail_to_the_caller_without_a_rectangle_transform_and_add_nothing(string kind)
    {
        var plain = new SceneObject("plain");
        plain.SetActive(false);
        var ex = Assert.Throws<InvalidOperationException>(() => StartJob(kind, plain));
        Assert.Contains("RectTransform", ex.Message);
        Assert.Empty(_tools.items);
        Assert.False(plain.ActiveSelf);
        Assert.Equal(Vector3.Zero, plain.Transform.LocalPosition);
    }

    /// <summary>
    /// From 10 to 90 degrees in 0.25 s is 80 / 0.25 = 320 a second. Two frames, 0.125 s, turn 40
    /// degrees and give 50; of the next three, two reach 90 and the last runs the callback.
    /// </summary>
    [Fact]
    public void Rotation_moves_the_euler_angles_as_a_plain_vector()
    {
        var go = Ui("wheel");
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
        _tools.RotateGameObject(go, new Vector3(0, 0, 90), 0.25f, Done("turned"));
        Assert.Equal(320f, _tools.items[0].speed, 3);
        World.Step(Dt, 2);
        Assert.Equal(50f, go.Transform.LocalEulerAngles.Z, 2);
        World.Step(Dt, 3);
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(["turned"], _done);
    }

    /// <summary>
    /// From (0,0) to (3,4) is a distance of 5, so a step of 10 stops at 5. A step of -2 ends 2
    /// units behind the start, and with start and end equal even a step of -1 moves nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0, 4, 4)]
    [InlineData(0, 0, 3, 4, 10, 5)]
    [InlineData(0, 0, 0, 0, -1, 0)]
    [InlineData(0, 0, 10, 0, -2, -2)]
    [InlineData(0, 0, 10, 0, 0, 0)]
    public void Move_towards_stops_at_the_target_and_a_negative_step_moves_away(
        float cx, float cy, float ex, float ey, float step, float expectedDistanceFromStart)
    {
        var start = new Vector3(cx, cy, 0);
        var end = new Vector3(ex, ey, 0);
        var result = MoveTools.MoveTowards(start, end, step);
        // The signed distance travelled towards the end, so a move away comes out negative. Equal
        // points are handled apart, because normalizing a zero vector gives no usable direction.
        var along = Vector3.Distance(start, end) == 0 ? 0 : Vector3.Dot(result - start, Vector3.Normalize(end - start));
        Assert.Equal(expectedDistanceFromStart, along, 4);
    }
}
