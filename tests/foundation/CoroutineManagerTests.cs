/*
 * Checks the CoroutineManager's work queue frame by frame on the hand-driven clock. Test routines
 * add a line to _steps whenever they advance, and Frames turns that list into one entry per frame,
 * so an expected list shows both the order and the timing. EnqueueWork only queues; the steps are
 * taken when World.Step runs a frame. The tests cover normal order, yielded values and nested
 * routines, failures, and Stop and Continue called from outside or from within a running routine.
 */
using System.Collections;
using Engine;
using Tests.Engine;

namespace Tests.Foundation;

public class CoroutineManagerTests : EngineTest
{
    private readonly CoroutineManager _manager;
    private readonly List<string> _steps = [];

    public CoroutineManagerTests()
    {
        // Adding the component wakes it, which also makes it CoroutineManager.Instance.
        _manager = new SceneObject("tasks").AddComponent<CoroutineManager>();
    }

    /// <summary>
    /// Notes its step before it yields, and its end on the advance after the last yield. A routine
    /// with count 2 therefore takes three frames, and one with count 0 only notes its end, in a
    /// single frame.
    /// </summary>
    private IEnumerator Steps(string name, int count, object? yielded = null)
    {
        for (var i = 0; i < count; i++)
        {
            _steps.Add($"{name}{i}");
            yield return yielded;
        }
        _steps.Add(name + " end");
    }

    /// <summary>The steps taken in each of <paramref name="frames"/> frames, frame by frame.</summary>
    private List<string> Frames(int frames)
    {
        var perFrame = new List<string>();
        for (var f = 0; f < frames; f++)
        {
            // Remembers where the list stood, so that only the steps of this frame are joined. A
            // frame in which nothing ran gives an empty string.
            var before = _steps.Count;
            World.Step(Frame);
            perFrame.Add(string.Join(",", _steps.Skip(before)));
        }
        return perFrame;
    }

    [Fact]
    public void Waking_makes_it_the_instance_kept_across_scenes_and_ready()
    {
        Assert.Same(_manager, CoroutineManager.Instance);
        Assert.True(_manager.isContinue);
        // The manager has to survive the clearing of the scene.
        World.DestroySceneObjects();
        Assert.False(_manager.Object.IsDestroyed);
    }

    [Fact]
    public void Queued_routines_run_one_after_another_one_step_a_frame()
    {
        _manager.EnqueueWork(Steps("a", 2));
        _manager.EnqueueWork(Steps("b", 1));
        // The next routine starts in the frame after the previous one ended, not in the same
        // frame: "a end" and "b0" are separate entries.
        Assert.Equal(["a0", "a1", "a end", "b0", "b end", ""], Frames(6));
    }

    public static TheoryData<string, object> Waits => new()
    {
        { "seconds", Wait.Seconds(1) },
        { "real seconds", Wait.RealSeconds(5) },
        { "condition", Wait.Until(() => false) },
        { "value", 42 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_are_not_honoured(string kind, object wait)
    {
        Assert.NotNull(kind);
        _manager.EnqueueWork(Steps("w", 2, wait));
        // The queue advances by one step a frame whatever was yielded, so even the five-second
        // wait is over after one frame.
        Assert.Equal(["w0", "w1", "w end"], Frames(3));
    }

    private IEnumerator Outer()
    {
        _steps.Add("outer begins");
        yield return Steps("inner", 1);
        _steps.Add("outer resumed");
    }

    [Fact]
    public void A_yielded_routine_replaces_the_one_that_yielded_it()
    {
        _manager.EnqueueWork(Outer());
        _manager.EnqueueWork(Steps("next", 0));
        // The yielded routine takes over in the next frame. When it ends, the queue goes on to
        // "next" and does not return to the outer routine, so code after such a yield does not
        // run.
        Assert.Equal(["outer begins", "inner0", "inner end", "next end", ""], Frames(5));
        Assert.DoesNotContain("outer resumed", _steps);
    }

    /// <summary>
    /// Succeeds on its first advance and throws on the second, so the failure falls in the frame
    /// after its name is noted.
    /// </summary>
    private IEnumerator Failing(string name)
    {
        _steps.Add(name);
        yield return null;
        throw new InvalidOperationException("step failed");
    }

    [Fact]
    public void A_failing_routine_is_logged_and_the_next_one_runs_from_the_following_frame()
    {
        using var log = new LogCapture();
        _manager.EnqueueWork(Failing("f"));
        _manager.EnqueueWork(Steps("b", 1));
        // The empty second entry is the frame of the exception; the queue uses the rest of that
        // frame for nothing else, and b starts in the third.
        Assert.Equal(["f", "", "b0", "b end"], Frames(4));
        var line = Assert.Single(log.StartingWith("携程队列某个携程出现异常,直接跳过,执行下一个携程         "));
        Assert.Contains("step failed", line);
    }

    [Fact]
    public void A_failing_last_routine_is_cleared_a_frame_later()
    {
        using var log = new LogCapture();
        _manager.EnqueueWork(Failing("f"));
        Assert.Equal(["f", ""], Frames(2));
        // The failed routine is still the current work after the frame in which it threw. With
        // nothing queued behind it, it takes one more frame to be cleared, and the queue then
        // accepts new work as usual.
        Assert.NotNull(_manager.mCurrentWork);
        Assert.Equal([""], Frames(1));
        Assert.Null(_manager.mCurrentWork);
        _manager.EnqueueWork(Steps("b", 0));
        Assert.Equal(["b end"], Frames(1));
        Assert.Single(log.StartingWith("携程队列"));
    }

    [Fact]
    public void After_stop_nothing_is_queued_or_stepped_until_continue()
    {
        _manager.EnqueueWork(Steps("a", 3));
        World.Step(Frame);
        // StartRoutine runs a routine beside the queue, and Stop ends that one too.
        var hosted = _manager.StartRoutine(Steps("hosted", 5));
        _manager.Stop();
        Assert.False(hosted.IsRunning);
        // Work handed over while stopped is discarded, not kept for later, as the empty queue
        // shows.
        _manager.EnqueueWork(Steps("dropped", 1));
        Assert.Empty(_manager.mCoroutineQueue);
        Assert.Equal(["", ""], Frames(2));

        _manager.Continue();
        _manager.EnqueueWork(Steps("c", 0));
        // Only c runs: Continue does not bring back the remaining steps of a.
        Assert.Equal(["c end"], Frames(1));
    }

    /// <summary>
    /// Changes the manager's state in the middle of its own step and then yields a nested routine.
    /// Neither "nested" nor "resumed" may show up, because the routine is no longer the current
    /// work by the time it yields.
    /// </summary>
    private IEnumerator StopsTheQueue(bool restart)
    {
        _steps.Add(restart ? "restarts" : "stops");
        if (restart)
        {
            _manager.Continue();
            _manager.EnqueueWork(Steps("after", 0));
        }
        else
        {
            _manager.Stop();
        }
        yield return Steps("nested", 1);
        _steps.Add("resumed");
    }

    [Theory]
    [InlineData(false, new[] { "stops", "", "" })]
    [InlineData(true, new[] { "restarts", "after end", "" })]
    public void A_routine_that_stops_or_restarts_the_queue_is_not_reported_as_failed(bool restart, string[] frames)
    {
        using var log = new LogCapture();
        _manager.EnqueueWork(StopsTheQueue(restart));
        // Queued before the first frame, so both Stop and Continue throw it away. With a restart,
        // only "after", which is queued after Continue, runs in the second frame.
        _manager.EnqueueWork(Steps("dropped", 0));
        Assert.Equal(frames, Frames(3));
        Assert.Empty(log.StartingWith("携程队列"));
        Assert.Null(_manager.mCurrentWork);
        Assert.Equal(restart, _manager.isContinue);
    }

    [Fact]
    public void Continue_drops_what_was_queued_before()
    {
        _manager.EnqueueWork(Steps("a", 1));
        _manager.EnqueueWork(Steps("b", 1));
        World.Step(Frame);
        _manager.Continue();
        Assert.Null(_manager.mCurrentWork);
        Assert.Equal(["", ""], Frames(2));
        // a had one step left and b had not begun; Continue drops both.
        Assert.Equal(["a0"], _steps);
    }

    [Fact]
    public void The_holder_keeps_its_routine()
    {
        var routine = Steps("x", 1);
        Assert.Same(routine, new IEnumeratorHolder(routine).Routine);
        Assert.NotNull(new SceneObject("runner").AddComponent<Coroutine_Runner>().StartRoutine(Steps("r", 1)));
        // No frame has been run, so StartRoutine takes the first step at once, unlike EnqueueWork.
        Assert.Equal(["r0"], _steps);
    }
}
