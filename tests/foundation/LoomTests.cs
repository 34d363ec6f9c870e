/*
 * Checks how Loom runs work posted to it. Posted actions and delayed actions wait in lists until
 * World.Step runs a frame on the main thread, while InvokeAsync starts jobs on other threads under
 * a bound. The constructor gives each test a fresh dispatcher, and Dispose puts the static state
 * of Loom back, because that state outlives a test. Most tests post named actions, step the world
 * and compare the order collected in _ran. The job tests watch Loom.numThreads instead and replace
 * Loom.Nap to see or steer a caller that has to wait.
 */
using Engine;
using Game.Default;
using Tests.Engine;

namespace Tests.Foundation;

public class LoomTests : EngineTest
{
    /// <summary>
    /// The dispatcher of the running test; kept so that its lists can still be read after its
    /// object is destroyed.
    /// </summary>
    private readonly Loom _loom;
    /// <summary>
    /// A plain list suffices, because the actions that add to it run inside World.Step, on the
    /// thread that also reads it.
    /// </summary>
    private readonly List<string> _ran = [];

    /// <summary>
    /// The component makes itself Loom.Instance when it is added, so the static posting methods
    /// work from here on.
    /// </summary>
    public LoomTests()
    {
        _loom = new SceneObject("Loom").AddComponent<Loom>();
    }

    /// <summary>
    /// Instance, numThreads and Nap are static: a left-over job count or a fake nap would change
    /// how the next test's jobs are admitted.
    /// </summary>
    public override void Dispose()
    {
        Loom.Instance = null;
        Loom.numThreads = 0;
        Loom.Nap = Thread.Sleep;
        base.Dispose();
    }

    /// <summary>
    /// Posts an action that records its name followed by its arguments, so the text shows which
    /// overload ran: kind 1 with name C gives "Ca", kind 2 with name B gives "Bab". The kinds d and
    /// d1 use a delay of 0, which still waits for a step.
    /// </summary>
    private void Post(string kind, string name)
    {
        switch (kind)
        {
            case "0": Loom.InvokeSync(() => _ran.Add(name)); break;
            case "1": Loom.InvokeSync(p => _ran.Add(name + p), "a"); break;
            case "2": Loom.InvokeSync((p, q) => _ran.Add(name + p + q), "a", "b"); break;
            case "3": Loom.InvokeSync((p, q, r) => _ran.Add(name + p + q + r), "a", "b", "c"); break;
            case "d": Loom.InvokeDelay(() => _ran.Add(name), 0); break;
            case "d1": Loom.InvokeDelay(p => _ran.Add(name + p), 0, "a"); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// One pass walks the lists in a fixed order: no argument, one, two, three, then delays without
    /// and with an argument. So "d:A 0:B d1:C 1:D" gives B, Da, A, Ca whatever the posting order
    /// between kinds; within one kind of sync action the first posted runs first.
    /// </summary>
    [Theory]
    [InlineData("0:A 0:B", "A B")]
    [InlineData("1:A 0:B", "B Aa")]
    [InlineData("3:A 2:B 1:C 0:D", "D Ca Bab Aabc")]
    [InlineData("d:A 0:B d1:C 1:D", "B Da A Ca")]
    [InlineData("0:A 1:B 0:C 1:D", "A C Ba Da")]
    public void Posted_actions_run_in_the_next_frame_grouped_by_kind_in_posting_order(string posts, string expected)
    {
        foreach (var post in posts.Split(' '))
        {
            var parts = post.Split(':');
            Post(parts[0], parts[1]);
        }
        // Posting must not run anything by itself, not even on the main thread.
        Assert.Empty(_ran);
        World.Step(Frame);
        Assert.Equal(expected.Split(' '), _ran);
        // A second frame shows that the first one emptied the lists: the count must not grow.
        World.Step(Frame);
        Assert.Equal(expected.Split(' ').Length, _ran.Count);
    }

    [Fact]
    public void Actions_posted_from_worker_threads_run_on_the_main_thread_at_the_next_step()
    {
        // Neither list needs a lock: the workers only post the lambdas, which fill the lists
        // during the step after the workers were joined.
        var onMain = new List<bool>();
        var seen = new List<int>();
        var workers = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Gives each post its own number from 0 to 799: worker 3 at i = 7 posts 307. The
                // offsets 10,000 and 20,000 below mark the kind.
                var n = t * 100 + i;
                Loom.InvokeSync(() => { seen.Add(n); onMain.Add(World.IsMainThread); });
                Loom.InvokeSync(p => seen.Add((int)p! + 10_000), n);
                Loom.InvokeDelay(() => seen.Add(n + 20_000), 0);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => Assert.True(w.Join(TimeSpan.FromSeconds(30))));
        Assert.Empty(seen);

        World.Step(Frame);

        // 8 workers with 100 rounds of 3 posts make 2400; a lost or doubled post would change the
        // count.
        Assert.Equal(2400, seen.Count);
        Assert.All(onMain, Assert.True);
        // The workers interleave freely, so each block of 800 is sorted before comparing; the
        // blocks themselves must follow the order of the kinds.
        Assert.Equal(Enumerable.Range(0, 800), seen.Take(800).Order());
        Assert.Equal(Enumerable.Range(10_000, 800), seen.Skip(800).Take(800).Order());
        Assert.Equal(Enumerable.Range(20_000, 800), seen.Skip(1600).Order());
        // each worker's own posts keep their order within a kind
        var firstWorker = seen.Take(800).Where(n => n < 100).ToList();
        Assert.Equal(Enumerable.Range(0, 100), firstWorker);
    }

    [Theory]
    // what a running no-argument action posts: into the list already emptied -> next frame,
    // into a later list of the pass or a delay of 0 -> this frame
    [InlineData("0", 2)]
    [InlineData("1", 1)]
    [InlineData("3", 1)]
    [InlineData("d", 1)]
    [InlineData("d1", 1)]
    public void Work_posted_by_a_running_action_runs_this_frame_only_when_its_list_comes_later(string kind, int frame)
    {
        // The outer action records nothing itself, so _ran counts only the inner one.
        Loom.InvokeSync(() => Post(kind, "inner"));
        World.Step(Frame);
        // Frame 1 means the inner action has already run in the same step as the outer one; frame
        // 2 means it is still waiting here.
        Assert.Equal(frame == 1 ? 1 : 0, _ran.Count);
        World.Step(Frame);
        Assert.Single(_ran);
    }

    /// <summary>
    /// The no-argument list has been walked by the time a one-argument action runs, so the new post
    /// finds its list already passed.
    /// </summary>
    [Fact]
    public void Work_posted_by_a_one_argument_action_into_the_no_argument_list_waits_a_frame()
    {
        Loom.InvokeSync(_ => Post("0", "inner"), null);
        World.Step(Frame);
        Assert.Empty(_ran);
        World.Step(Frame);
        Assert.Equal(["inner"], _ran);
    }

    /// <summary>
    /// The steps bring the time to 0.05, 0.1, 0.2 and 0.3 s. At 0.1 s X and Y are both due and come
    /// out in reverse, Y first; P1 sits in the one-argument delay list, which is walked afterwards.
    /// Z stays until 0.3 s.
    /// </summary>
    [Fact]
    public void Delayed_actions_that_fall_due_together_run_the_last_posted_first()
    {
        Loom.InvokeDelay(() => _ran.Add("X"), 0.1f);
        Loom.InvokeDelay(() => _ran.Add("Y"), 0.1f);
        Loom.InvokeDelay(p => _ran.Add("P" + p), 0.1f, 1);
        Loom.InvokeDelay(() => _ran.Add("Z"), 0.3f);
        World.Step(0.05f);
        Assert.Empty(_ran);
        World.Step(0.05f);
        Assert.Equal(["Y", "X", "P1"], _ran);
        World.Step(0.1f);
        Assert.Equal(3, _ran.Count);
        World.Step(0.1f);
        Assert.Equal(["Y", "X", "P1", "Z"], _ran);
    }

    [Fact]
    public void The_delay_counts_scaled_time_and_stops_while_time_is_frozen()
    {
        Loom.InvokeDelay(() => _ran.Add("A"), 0.5f);
        Time.TimeScale = 0;
        // Ten seconds of frames at scale 0 must take nothing off the 0.5 s delay.
        World.Step(1f, 10);
        Assert.Empty(_ran);
        Time.TimeScale = 0.5f;
        World.Step(0.5f); // 0.25 s scaled
        Assert.Empty(_ran);
        // The second 0.25 s of scaled time completes the 0.5 s.
        World.Step(0.5f);
        Assert.Equal(["A"], _ran);
    }

    /// <summary>
    /// An entry added to the delay list being walked is not visited in that walk, even with a delay
    /// of 0; otherwise an action that reposts itself could keep the pass from ending.
    /// </summary>
    [Fact]
    public void A_delayed_action_posting_a_delay_is_counted_down_from_the_next_frame()
    {
        Loom.InvokeDelay(() =>
        {
            _ran.Add("outer");
            Loom.InvokeDelay(() => _ran.Add("inner"), 0);
            Loom.InvokeDelay(p => _ran.Add("one" + p), 0, 1);
        }, 0);
        World.Step(Frame);
        // the one-argument list is walked after the outer action ran, so its new entry is due at once
        Assert.Equal(["outer", "one1"], _ran);
        World.Step(Frame);
        Assert.Equal(["outer", "one1", "inner"], _ran);
    }

    /// <summary>
    /// The kind decides, not the posting order: the worker posts the delay first, yet the sync
    /// action runs first.
    /// </summary>
    [Fact]
    public void A_delay_of_zero_from_a_worker_runs_after_the_sync_actions_of_its_frame()
    {
        var t = new Thread(() =>
        {
            Loom.InvokeDelay(() => _ran.Add("delay"), 0);
            Loom.InvokeSync(() => _ran.Add("sync"));
        });
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(30)));
        World.Step(Frame);
        Assert.Equal(["sync", "delay"], _ran);
    }

    [Fact]
    public void Failing_actions_are_logged_and_the_pass_goes_on_and_a_failed_delay_is_not_retried()
    {
        using var log = new LogCapture();
        Loom.InvokeSync(() => throw new InvalidOperationException("boom-sync"));
        Loom.InvokeSync(() => _ran.Add("after"));
        Loom.InvokeSync((_, _) => throw new InvalidOperationException("boom-two"), null, null);
        Loom.InvokeDelay(() => throw new InvalidOperationException("boom-delay"), 0);
        Loom.InvokeDelay(() => _ran.Add("other delay"), 0);
        // Three frames, so that a failed action that stayed in its list would log again and break
        // the counts below.
        World.Step(Frame, 3);

        Assert.Equal(["after", "other delay"], _ran);
        var errors = log.StartingWith("loom error:");
        // The messages come in pass order: the no-argument list is walked before the two-argument
        // one.
        Assert.Equal(2, errors.Count);
        Assert.Contains("boom-sync", errors[0]);
        Assert.Contains("boom-two", errors[1]);
        var delayError = Assert.Single(log.StartingWith("loom delay error:"));
        Assert.Contains("boom-delay", delayError);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("loom delay error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// A is dropped, while B in the one-argument list and C in the delay list still run.
    /// </summary>
    [Fact]
    public void Clear_drops_only_the_pending_no_argument_actions()
    {
        Post("0", "A");
        Post("1", "B");
        Post("d", "C");
        Loom.Clear();
        World.Step(Frame);
        Assert.Equal(["Ba", "C"], _ran);
    }

    [Fact]
    public void Destroying_the_dispatcher_drops_its_no_argument_actions()
    {
        Post("0", "A");
        Post("1", "B");
        // Destroying the dispatcher empties the same list that Clear empties; the one-argument
        // post is left in its list.
        SceneObject.DestroyImmediate(_loom.Object);
        Assert.Empty(_loom.syncActions);
        Assert.Single(_loom.syncActionsOnePara);
    }

    [Fact]
    public void The_dispatcher_becomes_the_instance_and_survives_scene_loads()
    {
        Assert.Same(_loom, Loom.Instance);
        World.DestroySceneObjects();
        Assert.False(_loom.Object.IsDestroyed);
        Post("0", "A");
        World.Step(Frame);
        Assert.Equal(["A"], _ran);
    }

    /// <summary>
    /// The plain post catches its failure and logs it, so its caller goes on; the other overloads
    /// let the exception through. Clear must not throw without an instance either.
    /// </summary>
    [Fact]
    public void Without_a_dispatcher_the_plain_post_logs_and_the_others_fail_to_the_caller()
    {
        Loom.Instance = null;
        using var log = new LogCapture();
        Loom.InvokeSync(() => _ran.Add("lost"));
        Assert.Single(log.StartingWith("loom try error :"));
        Assert.Throws<InvalidOperationException>(() => Loom.InvokeSync(_ => { }, 1));
        Assert.Throws<InvalidOperationException>(() => Loom.InvokeSync((_, _) => { }, 1, 2));
        Assert.Throws<InvalidOperationException>(() => Loom.InvokeSync((_, _, _) => { }, 1, 2, 3));
        Assert.Throws<InvalidOperationException>(() => Loom.InvokeDelay(() => { }, 1));
        Assert.Throws<InvalidOperationException>(() => Loom.InvokeDelay(_ => { }, 1, 2));
        Loom.Clear();
        World.Step(Frame);
        Assert.Empty(_ran);
    }

    /// <summary>
    /// A caller naps while the count is above 8, so a job that finds 8 running is still let in as
    /// the ninth. With 11 running it takes three naps, 11 to 10 to 9 to 8, before the job starts.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(11, 3)]
    public void A_job_is_admitted_while_at_most_eight_run(int running, int jobsThatMustEndFirst)
    {
        // the count stands in for running jobs; each nap of the waiting caller lets one of them end
        Loom.numThreads = running;
        var naps = 0;
        Loom.Nap = _ => { naps++; Interlocked.Decrement(ref Loom.numThreads); };
        using var ran = new ManualResetEventSlim();
        Loom.InvokeAsync(() => ran.Set());
        Assert.Equal(jobsThatMustEndFirst, naps);
        Assert.True(ran.Wait(TimeSpan.FromSeconds(30)));
        // The job sets the event before its place is given back, so the count is polled. For 11
        // running it settles at 8.
        Assert.True(SpinWait.SpinUntil(() => Loom.numThreads == running - naps, TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void Nine_jobs_run_at_once_and_a_tenth_waits_until_one_ends()
    {
        using var gate = new ManualResetEventSlim();
        var started = 0;
        var finished = new CountdownEvent(10);
        for (var i = 0; i < 9; i++)
        {
            Loom.InvokeAsync(p => { Interlocked.Increment(ref started); gate.Wait(); finished.Signal(); }, i);
        }
        // Read without waiting: the count has gone up by the time InvokeAsync returns, and the
        // closed gate keeps the jobs from ending.
        Assert.Equal(9, Loom.numThreads);

        var waited = 0;
        // The nap opens the gate, since this thread is stuck inside InvokeAsync and could not do
        // so itself; without it the tenth call would wait forever.
        Loom.Nap = ms =>
        {
            if (Interlocked.Increment(ref waited) == 1) gate.Set(); // the tenth is held back: let the nine end
            Thread.Sleep(ms);
        };
        Loom.InvokeAsync(() => finished.Signal());

        Assert.True(waited > 0);
        Assert.True(finished.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(9, started);
        Assert.True(SpinWait.SpinUntil(() => Loom.numThreads == 0, TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void Concurrent_callers_never_pass_the_bound_together()
    {
        using var gate = new ManualResetEventSlim();
        var running = 0;
        var peak = 0;
        using var done = new CountdownEvent(40);
        // Each call needs its own thread, because InvokeAsync blocks its caller while the places
        // are taken.
        var callers = Enumerable.Range(0, 40).Select(_ => new Thread(() => Loom.InvokeAsync(() =>
        {
            var now = Interlocked.Increment(ref running);
            int before;
            // Raises peak to now without a lock: if another job changed peak between the read and
            // the exchange, the loop reads it again, and it ends once peak is at least now.
            do { before = peak; } while (now > before && Interlocked.CompareExchange(ref peak, now, before) != before);
            gate.Wait();
            Interlocked.Decrement(ref running);
            done.Signal();
        }))).ToList();
        callers.ForEach(c => c.Start());
        // With the gate shut nine jobs hold their places and the other 31 callers nap, so the
        // count has to stop at 9.
        Assert.True(SpinWait.SpinUntil(() => Loom.numThreads == 9, TimeSpan.FromSeconds(30)));
        Assert.Equal(9, Loom.numThreads);
        gate.Set();
        callers.ForEach(c => Assert.True(c.Join(TimeSpan.FromSeconds(30))));
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(peak <= 9);
        Assert.True(SpinWait.SpinUntil(() => Loom.numThreads == 0, TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// The place and the log line are awaited separately, so the test does not depend on which of
    /// them comes first.
    /// </summary>
    [Fact]
    public void A_failing_job_is_logged_and_gives_back_its_place()
    {
        using var log = new LogCapture();
        Loom.InvokeAsync(_ => throw new InvalidOperationException("job failed"), 1);
        Assert.True(SpinWait.SpinUntil(() => Loom.numThreads == 0, TimeSpan.FromSeconds(30)));
        Assert.True(SpinWait.SpinUntil(() => log.Texts.Any(t => t.Contains("job failed")), TimeSpan.FromSeconds(30)));
    }
}
