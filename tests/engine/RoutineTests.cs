/*
 * Pins down in which frame a routine resumes, and how it ends when it is stopped, fails or loses
 * its owner. Test routines write name@frame marks into the shared _marks list, World.Step moves
 * time on, and the assertions compare the list with the expected frames. A routine runs up to its
 * first yield inside StartRoutine, so marks exist before any step. Private components host the
 * routines or start them from a chosen point of the frame.
 */
using System.Collections;
using Engine;

namespace Tests.Engine;

public class RoutineTests : EngineTest
{
    // quarter-second frames keep every sum of times exact
    private const float Quarter = 0.25f;

    private readonly List<string> _marks = [];

    private void Mark(string what) => _marks.Add($"{what}@{Time.FrameCount}");

    private sealed class Host : Component;

    private bool _flag;

    private IEnumerator Outer()
    {
        Mark("start");
        yield return null;
        Mark("after-null");
        yield return Middle();
        Mark("after-middle");
        yield return Wait.Until(() => _flag);
        Mark("after-until");
        // From here only real time moves, so the next wait must end while the scaled wait after it
        // hangs until the test restores the scale.
        Time.TimeScale = 0;
        yield return Wait.RealSeconds(0.5);
        Mark("after-real");
        yield return Wait.Seconds(0.25);
        Mark("after-scaled");
    }

    private IEnumerator Middle()
    {
        Mark("middle");
        yield return Wait.Seconds(0.5);
        Mark("middle-after-seconds");
        yield return Inner();
        Mark("middle-end");
    }

    private IEnumerator Inner()
    {
        Mark("inner");
        yield return null;
        Mark("inner-end");
    }

    [Fact]
    public void Nested_waits_resume_on_the_frames_they_name()
    {
        var routine = new SceneObject("h").AddComponent<Host>().StartRoutine(Outer());
        Assert.Equal(["start@0"], _marks);

        World.Step(Quarter, 5);
        // Middle waits 0.5 s from frame 1, which is two quarter-second frames, so it goes on in
        // frame 3. Inner's null costs one more frame, but returning from a finished nested routine
        // costs none: inner-end, middle-end and after-middle share frame 4.
        Assert.Equal(
            ["start@0", "after-null@1", "middle@1", "middle-after-seconds@3", "inner@3", "inner-end@4", "middle-end@4", "after-middle@4"],
            _marks);

        _flag = true;
        World.Step(Quarter);
        Assert.Equal("after-until@6", _marks[^1]);

        // scaled time stands still at scale 0; real seconds go on
        World.Step(Quarter, 6);
        // Frame 6 plus 0.5 real seconds gives frame 8. The scaled wait begun there makes no
        // progress through frame 12, so the mark stays last.
        Assert.Equal("after-real@8", _marks[^1]);
        Assert.True(routine.IsRunning);
        Time.TimeScale = 1;
        World.Step(Quarter);
        Assert.Equal("after-scaled@13", _marks[^1]);
        Assert.False(routine.IsRunning);
    }

    private IEnumerator Guarded(string name, IEnumerator? nested)
    {
        try
        {
            Mark(name);
            if (nested is not null) yield return nested;
            yield return Wait.Seconds(100);
        }
        finally
        {
            // No frame number here, so the same expected list fits stops that act at once and
            // those that need another step.
            _marks.Add(name + "-finally");
        }
    }

    public static TheoryData<string> Stops => ["stop", "stop-all-of-owner", "destroy-owner-object", "deactivate-owner-object", "quit", "throw"];

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_routine_stopped_inside_nested_routines_runs_every_finally_innermost_first_once(string how)
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var other = new SceneObject("other").AddComponent<Host>();
        var otherSteps = 0;
        // A routine on a second object serves as the control: stopping the first host must not
        // disturb it.
        other.StartRoutine(Count(() => otherSteps++));
        // "throw": the innermost body fails when it resumes in the next frame
        var routine = host.StartRoutine(Guarded("outer", Guarded("middle", how == "throw" ? Failing() : Guarded("inner", null))));
        var finished = 0;
        routine.Finished += _ => finished++;
        // Nested routines enter in the same call, so the whole chain is already suspended at frame
        // 0. Failing leaves no mark of its own.
        Assert.Equal(how == "throw" ? ["outer@0", "middle@0"] : ["outer@0", "middle@0", "inner@0"], _marks);
        World.Step(Frame);

        switch (how)
        {
            case "stop": routine.Stop(); break;
            case "stop-all-of-owner": host.StopAllRoutines(); break;
            case "destroy-owner-object":
                SceneObject.Destroy(host.Object);
                // Destroy only takes effect during the next step; until then the routine still
                // counts as running.
                Assert.True(routine.IsRunning);
                World.Step(Frame);
                break;
            case "deactivate-owner-object": host.Object.SetActive(false); break;
            case "quit": World.Quit(); break;
        }

        string[] Finallies() => _marks.Where(m => m.EndsWith("-finally", StringComparison.Ordinal)).ToArray();
        // In the throw case the chain is outer, middle, Failing, so just two finally blocks exist.
        // They still run from the inside out, although nobody called Stop.
        Assert.Equal(how == "throw" ? ["middle-finally", "outer-finally"] : ["inner-finally", "middle-finally", "outer-finally"], Finallies());
        Assert.False(routine.IsRunning);
        Assert.Equal(1, finished);

        var otherBefore = otherSteps;
        // Stopping a finished routine must do nothing: no second finally and no second Finished
        // call.
        routine.Stop();
        World.Step(Frame, 3);
        Assert.Equal(how == "throw" ? 2 : 3, Finallies().Length);
        Assert.Equal(1, finished);
        // a routine of another object goes on, unless the whole world quit
        Assert.Equal(how == "quit" ? otherBefore : otherBefore + 3, otherSteps);
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private static IEnumerator Count(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    private sealed class Starter : Component
    {
        public string StartIn = "";
        public Func<IEnumerator> Body = null!;
        protected internal override void Start()
        {
            if (StartIn == "start") StartRoutine(Body());
        }

        protected internal override void Update()
        {
            // The test has already stepped once before adding the component, so frame 2 is the
            // first one it takes part in.
            if (StartIn == "update" && Time.FrameCount == 2) StartRoutine(Body());
        }
    }

    private sealed class ClickSystem(Action click) : IFrameSystem
    {
        public void EarlyUpdate()
        {
            if (Time.FrameCount == 2) click();
        }
    }

    private IEnumerator FrameByFrame()
    {
        Mark("begin");
        yield return null;
        Mark("after-null");
        yield return Wait.Seconds(0);
        Mark("after-zero-seconds");
        yield return Wait.EndOfFrame;
        Mark("end-of-frame");
        yield return null;
        Mark("next");
    }

    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("click")]
    public void A_wait_begun_inside_a_frame_lasts_until_the_next_frame(string startIn)
    {
        var o = new SceneObject("s");
        World.Step(Frame);
        var starter = new Starter { StartIn = startIn, Body = FrameByFrame };
        // The lambda may capture starter before it is attached, because the click fires only in
        // frame 2, after AddComponent has run.
        if (startIn == "click") World.AddSystem(new ClickSystem(() => starter.StartRoutine(FrameByFrame())));
        o.AddComponent(starter);
        World.Step(Frame, 4);
        // Wherever in frame 2 the routine begins, its first null ends in frame 3. Zero seconds
        // still costs a whole frame (3 to 4), while EndOfFrame resumes within the frame that asked
        // for it (4 to 4).
        Assert.Equal(["begin@2", "after-null@3", "after-zero-seconds@4", "end-of-frame@4", "next@5"], _marks);
    }
}
