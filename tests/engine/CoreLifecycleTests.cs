/*
 * Pins down when the engine calls a component's handlers and what a clone takes with it. Most
 * tests attach a small private component that logs its calls, step the world by hand and compare
 * the log with the exact expected order. Within a frame that order is start, update, late update,
 * and then the destroys that were asked for. Other tests cover application events, failing
 * handlers, routines, repeating timers and copying of object trees. Frame numbers count from 1 at
 * the first step, and several helper components act on frame 2.
 */
using System.Collections;
using Engine;
using Tests.Foundation;

namespace Tests.Engine;

public class CoreLifecycleTests : EngineTest
{
    private sealed class Recorder : Component
    {
        public List<string> Log = [];
        /// <summary>
        /// Put in front of later entries only: AddComponent has already run Awake and OnEnable by
        /// the time a test can set it.
        /// </summary>
        public string Tag = "";
        protected internal override void Awake() => Log.Add(Tag + "awake");
        protected internal override void OnEnable() => Log.Add(Tag + "enable");
        protected internal override void Start() => Log.Add(Tag + "start");
        protected internal override void Update() => Log.Add(Tag + "update");
        protected internal override void LateUpdate() => Log.Add(Tag + "late");
        protected internal override void OnDisable() => Log.Add(Tag + "disable");
        protected internal override void OnDestroy() => Log.Add(Tag + "destroy");
    }

    [Fact]
    public void A_component_wakes_at_once_and_starts_before_its_first_update()
    {
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(["awake", "enable"], r.Log);
        World.Step(Frame);
        Assert.Equal(["awake", "enable", "start", "update", "late"], r.Log);
    }

    [Fact]
    public void An_inactive_object_wakes_when_it_is_activated_and_destroy_waits_for_the_end_of_the_frame()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent);
        // The child is not switched off itself; the inactive parent alone holds back its Awake and
        // OnEnable.
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.Log);
        parent.SetActive(true);
        Assert.Equal(["awake", "enable"], r.Log);
        SceneObject.Destroy(parent);
        Assert.False(child.IsDestroyed);
        World.Step(Frame);
        Assert.True(child.IsDestroyed);
        // Destroy only marks the object, so it still gets its whole first frame, Start included,
        // before it is disabled and destroyed.
        Assert.Equal(["awake", "enable", "start", "update", "late", "disable", "destroy"], r.Log);
        Assert.Empty(World.Roots);
    }

    private sealed class Destroyer : Component
    {
        /// <summary>
        /// A function rather than a value, so one component can destroy either an object or a
        /// component, looked up in the frame where it acts.
        /// </summary>
        public Func<object>? Target;
        public int AtFrame = 2;
        public List<string> Seen = [];
        protected internal override void Update()
        {
            if (Time.FrameCount != AtFrame || Target is null) return;
            // Each destroy is asked for twice, to show that the repeat neither fails nor runs the
            // handlers again.
            switch (Target())
            {
                case SceneObject o: SceneObject.Destroy(o); SceneObject.Destroy(o); break;
                case Component c: SceneObject.Destroy(c); SceneObject.Destroy(c); break;
            }
        }

        protected internal override void LateUpdate()
        {
            // Runs after the Destroy call in the same frame, and shows that the victim can still
            // be found until the frame ends.
            if (Time.FrameCount == AtFrame) Seen.Add($"late: found={World.Current.Find("victim") is not null}");
        }
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    public void A_destroy_asked_during_an_update_takes_effect_at_the_end_of_that_frame_once(string what)
    {
        var victim = new SceneObject("victim");
        var child = new SceneObject("child", victim);
        var rec = victim.AddComponent<Recorder>();
        var childRec = child.AddComponent<Recorder>();
        childRec.Tag = "child.";
        var destroyer = new SceneObject("destroyer").AddComponent<Destroyer>();
        destroyer.Target = what == "object" ? () => victim : () => rec;
        var ended = new List<bool>();
        // Notes at each frame's end whether the recorder is gone. The expected false, true shows
        // that pending destroys are carried out before this event fires.
        World.FrameEnded += () => ended.Add(rec.IsDestroyed);
        // The first frame gets Start out of the way. The logs are then cleared, so they hold only
        // what happens from the frame of the destroy onwards.
        World.Step(Frame);
        rec.Log.Clear();
        childRec.Log.Clear();

        World.Step(Frame);
        Assert.Equal(["late: found=True"], destroyer.Seen);
        Assert.Equal(["update", "late", "disable", "destroy"], rec.Log);
        Assert.Equal([false, true], ended);
        Assert.True(rec.IsDestroyed);
        Assert.Null(victim.GetComponent<Recorder>());
        if (what == "object")
        {
            Assert.True(victim.IsDestroyed && child.IsDestroyed);
            Assert.Equal(["child.update", "child.late", "child.disable", "child.destroy"], childRec.Log);
            Assert.Null(World.Find("victim"));
            Assert.Equal(["destroyer"], World.Roots.Select(r => r.Name));
        }
        else
        {
            // only the component goes; its object and the rest of the tree stay
            Assert.False(victim.IsDestroyed);
            // The child logs no disable or destroy, because removing a component from its parent
            // object does not touch the tree below.
            Assert.Equal(["child.update", "child.late"], childRec.Log);
            Assert.Equal([typeof(Transform)], victim.Components.Select(c => c.GetType()));
        }

        // Two more frames add nothing to the log, so the second request left no destroy waiting.
        World.Step(Frame, 2);
        Assert.Equal(["update", "late", "disable", "destroy"], rec.Log);
    }

    [Fact]
    public void A_destroy_with_a_delay_waits_for_scaled_time()
    {
        var o = new SceneObject("later");
        SceneObject.Destroy(o, 0.5f);
        Time.TimeScale = 0.5f;
        // At half speed a 0.25 s step counts as 0.125 s, so three steps reach 0.375 s and the
        // fourth reaches the 0.5 s delay exactly.
        World.Step(0.25f, 3);
        Assert.False(o.IsDestroyed);
        World.Step(0.25f);
        Assert.True(o.IsDestroyed);
    }

    private sealed class Spawner : Component
    {
        public Recorder? Made;
        protected internal override void Update()
        {
            // Adds the recorder while the frame's updates are running. It wakes inside this call
            // but gets no Start, Update or LateUpdate until frame 3.
            if (Time.FrameCount == 2) Made = Object.AddComponent<Recorder>();
        }
    }

    [Fact]
    public void A_component_added_during_an_update_wakes_at_once_and_starts_in_the_next_frame()
    {
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        World.Step(Frame, 2);
        Assert.Equal(["awake", "enable"], spawner.Made!.Log);
        World.Step(Frame);
        Assert.Equal(["awake", "enable", "start", "update", "late"], spawner.Made.Log);
    }

    private sealed class AppEvents : Component
    {
        public List<string> Heard = [];
        protected internal override void OnApplicationPause(bool paused) => Heard.Add("pause " + paused);
        protected internal override void OnApplicationFocus(bool focused) => Heard.Add("focus " + focused);
        protected internal override void OnApplicationQuit() => Heard.Add("quit");
    }

    [Fact]
    public void Pause_focus_and_quit_reach_active_enabled_components_once_per_change()
    {
        var on = new SceneObject("on").AddComponent<AppEvents>();
        var disabled = new SceneObject("disabled").AddComponent<AppEvents>();
        // This component is switched off by its own flag and the next one through its object;
        // either is enough to keep the events away.
        disabled.Enabled = false;
        var hidden = new SceneObject("hidden").AddComponent<AppEvents>();
        hidden.Object.SetActive(false);

        World.SetPaused(true);
        // Repeats the current state, so no second event is sent. SetFocus and Quit are repeated
        // below for the same reason.
        World.SetPaused(true);
        World.SetFocus(false);
        World.SetPaused(false);
        World.SetFocus(true);
        World.SetFocus(true);
        World.Quit();
        World.Quit();

        Assert.Equal(["pause True", "focus False", "pause False", "focus True", "quit"], on.Heard);
        Assert.Empty(disabled.Heard);
        Assert.Empty(hidden.Heard);
        Assert.True(World.IsQuitting && World.QuitRequested);
    }

    [Fact]
    public void An_exception_in_one_handler_is_logged_and_does_not_stop_the_frame()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        var o = new SceneObject("a");
        // Added before the recorder on the same object, so an exception that escaped the update
        // loop would cost the recorder its own update.
        o.AddComponent<Thrower>();
        var r = o.AddComponent<Recorder>();
        World.Step(Frame, 2);
        Assert.Equal(["awake", "enable", "start", "update", "late", "update", "late"], r.Log);
        // One error for each of the two frames: a component that throws is not switched off and is
        // called again in the next frame.
        Assert.Equal(2, log.Entries.Count(l => l.StartsWith("Error Thrower: System.InvalidOperationException: boom", StringComparison.Ordinal)));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class RoutineHost : Component
    {
        public List<string> Steps = [];

        public IEnumerator Outer()
        {
            Steps.Add("outer0");
            // Yielding another enumerator runs it to its end before this routine goes on.
            yield return Inner();
            Steps.Add("outer1");
            try
            {
                yield return Wait.Seconds(0.5);
                Steps.Add("outer2");
                // A wait much longer than the tests run, so that Stop finds the routine suspended
                // inside the try block.
                yield return Wait.Seconds(10);
            }
            finally
            {
                Steps.Add("finally");
            }
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner0");
            yield return null;
            Steps.Add("inner1");
        }
    }

    [Fact]
    public void A_nested_routine_resumes_on_the_right_frames_and_its_finally_runs_on_stop()
    {
        var host = new SceneObject("h").AddComponent<RoutineHost>();
        var routine = host.StartRoutine(host.Outer());
        // StartRoutine runs at once up to the first real wait, going through the nested routine on
        // the way.
        Assert.Equal(["outer0", "inner0"], host.Steps);
        World.Step(0.1f);
        // The nested routine ends and the outer one goes on within the same frame; no extra frame
        // is lost on the return. The 0.5 s wait starts here, so the two steps of 0.25 s below
        // complete it.
        Assert.Equal(["outer0", "inner0", "inner1", "outer1"], host.Steps);
        World.Step(0.25f);
        Assert.Equal(4, host.Steps.Count);
        World.Step(0.25f);
        Assert.Equal("outer2", host.Steps[^1]);
        // Stopping disposes the suspended enumerator, which is what makes C# run its finally
        // block, and it does so before Stop returns.
        routine.Stop();
        Assert.Equal("finally", host.Steps[^1]);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Routines_stop_with_their_object()
    {
        var host = new SceneObject("h").AddComponent<RoutineHost>();
        var routine = host.StartRoutine(host.Outer());
        // Takes the routine into its try block. Without this step there would be no finally to run
        // when the object goes.
        World.Step(0.1f);
        SceneObject.Destroy(host.Object);
        World.Step(0.1f);
        Assert.False(routine.IsRunning);
        Assert.Equal("finally", host.Steps[^1]);
    }

    private sealed class Linked : Component
    {
        public SceneObject? Other;
        public Recorder? Rec;
        public List<int> Values = [];
    }

    [Fact]
    public void A_clone_keeps_names_and_order_and_points_inner_references_at_the_copies()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", root);
        var rec = b.AddComponent<Recorder>();
        var link = a.AddComponent<Linked>();
        // The link points from a to its later sibling b, so it can be redirected only by matching
        // originals to copies across the whole tree, not within a alone.
        link.Other = b;
        link.Rec = rec;
        link.Values.Add(7);
        var outside = new SceneObject("outside");
        var link2 = b.AddComponent<Linked>();
        // This object is not under the cloned root and has no copy, so the clone must keep
        // pointing at the original.
        link2.Other = outside;

        var copy = SceneObject.Instantiate(root);
        Assert.Equal(["a", "b"], copy.Children.Select(c => c.Name));
        var copiedLink = copy.Find("a")!.GetComponent<Linked>()!;
        Assert.Same(copy.Find("b"), copiedLink.Other);
        Assert.Same(copy.Find("b")!.GetComponent<Recorder>(), copiedLink.Rec);
        Assert.NotSame(link.Values, copiedLink.Values);
        Assert.Equal([7], copiedLink.Values);
        Assert.Same(outside, copy.Find("b")!.GetComponent<Linked>()!.Other);
    }

    private sealed class Registry : Component
    {
        public Dictionary<string, int> ByName = new();
        public HashSet<int> Seen = [];
        public Queue<string> Pending = new();
        public List<int> Values = [];
        protected internal override void Awake()
        {
            // Add throws on a key that is already present. A clone that brought the original's
            // "fish" entry along would fail here, since it wakes under the same name.
            ByName.Add(Name, 1);
            Seen.Add(1);
            Pending.Enqueue(Name);
        }
    }

    [Fact]
    public void A_clone_of_a_live_object_has_its_own_runtime_collections_and_wakes_without_clashes()
    {
        var prefab = new SceneObject("fish");
        var original = prefab.AddComponent<Registry>();
        original.Values.Add(3);

        var copy = SceneObject.Instantiate(prefab).GetComponent<Registry>()!;
        // The rename comes after the clone has woken, so its dictionary key is still "fish".
        copy.Name = "fish 2";
        copy.ByName["extra"] = 2;
        copy.Values.Add(4);

        Assert.Equal(["fish"], original.ByName.Keys);
        Assert.Equal(["fish", "extra"], copy.ByName.Keys);
        Assert.NotSame(original.Seen, copy.Seen);
        Assert.NotSame(original.Pending, copy.Pending);
        Assert.Equal([1], copy.Seen);
        Assert.Equal([3], original.Values);
        // The list is treated differently from the dictionary, set and queue: its content is
        // copied into a new list, so the clone starts with 3 and its added 4 stays out of the
        // original.
        Assert.Equal([3, 4], copy.Values);
    }

    [Fact]
    public void Repeating_timers_fire_after_the_delay_and_every_period()
    {
        var host = new SceneObject("h").AddComponent<RoutineHost>();
        var times = new List<int>();
        host.InvokeRepeating(() => times.Add(Time.FrameCount), 0.1f, 0.05f);
        World.Step(0.05f, 6);
        // The 0.1 s delay ends on the second step of 0.05 s. From then on the period equals one
        // step, so the timer fires in each frame up to the sixth.
        Assert.Equal([2, 3, 4, 5, 6], times);
    }
}
