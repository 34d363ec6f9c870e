using Engine;

namespace Game.Default;

/// <summary>
/// Moves work between threads: actions posted from any thread run on the main thread in the next
/// frame (with up to three arguments), delayed actions run once their delay has run down, and
/// background jobs go to the thread pool with a bound on how many are admitted at once.
/// Lives on the scene object "Loom", which survives scene loads once this component has woken.
/// </summary>
public sealed class Loom : Component
{
    public readonly record struct SyncActionOnePara(Action<object?> action, object? para1);

    public readonly record struct SyncActionTwoPara(Action<object?, object?> action, object? para1, object? para2);

    public readonly record struct SyncActionThreePara(
        Action<object?, object?, object?> action, object? para1, object? para2, object? para3);

    public record struct DelayAction(Action action, float time);

    public record struct DelayActionOnePara(Action<object?> action, object? para1, float time);

    public readonly record struct AsyncActionOnePara(Action<object?> action, object? para1);

    /// <summary>The dispatcher of the app, set when it wakes.</summary>
    public static Loom? Instance { get; internal set; }

    /// <summary>Admission limit of the worker pool: a job is admitted while at most this many run.</summary>
    public static int maxThreads = 8;

    /// <summary>Jobs admitted and not yet finished; changed only atomically.</summary>
    public static int numThreads;

    /// <summary>How an admission that must wait passes its time (1 ms naps); replaceable by tests.</summary>
    internal static Action<int> Nap = Thread.Sleep;

    // Each list is its own lock.
    public readonly List<Action> syncActions = [];
    public readonly List<SyncActionOnePara> syncActionsOnePara = [];
    public readonly List<SyncActionTwoPara> syncActionTwoPara = [];
    public readonly List<SyncActionThreePara> syncActionThreePara = [];
    public readonly List<DelayAction> delayActions = [];
    public readonly List<DelayActionOnePara> delayActionsOnePara = [];

    private static Loom Current =>
        Instance ?? throw new InvalidOperationException("there is no Loom in the scene");

    // ---- posting (any thread) --------------------------------------------------------------------

    /// <summary>Queues an action for the main thread; never fails (a failure is logged and the action dropped).</summary>
    public static void InvokeSync(Action action)
    {
        try
        {
            var loom = Current;
            lock (loom.syncActions) loom.syncActions.Add(action);
        }
        catch (Exception ex)
        {
            Log.Error("loom try error :" + ex);
        }
    }

    public static void InvokeSync(Action<object?> action, object? para1)
    {
        var loom = Current;
        lock (loom.syncActionsOnePara) loom.syncActionsOnePara.Add(new SyncActionOnePara(action, para1));
    }

    public static void InvokeSync(Action<object?, object?> action, object? para1, object? para2)
    {
        var loom = Current;
        lock (loom.syncActionTwoPara) loom.syncActionTwoPara.Add(new SyncActionTwoPara(action, para1, para2));
    }

    public static void InvokeSync(Action<object?, object?, object?> action, object? para1, object? para2, object? para3)
    {
        var loom = Current;
        lock (loom.syncActionThreePara)
        {
            loom.syncActionThreePara.Add(new SyncActionThreePara(action, para1, para2, para3));
        }
    }

    /// <summary>Runs the action on the main thread once <paramref name="time"/> scaled seconds have run down.</summary>
    public static void InvokeDelay(Action action, float time)
    {
        var loom = Current;
        lock (loom.delayActions) loom.delayActions.Add(new DelayAction(action, time));
    }

    public static void InvokeDelay(Action<object?> action, float time, object? para1)
    {
        var loom = Current;
        lock (loom.delayActionsOnePara) loom.delayActionsOnePara.Add(new DelayActionOnePara(action, para1, time));
    }

    /// <summary>Runs a job on the thread pool; the caller waits while more than <see cref="maxThreads"/> run.</summary>
    public static void InvokeAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Admit();
        ThreadPool.QueueUserWorkItem(static a => RunJob(a), action, preferLocal: false);
    }

    public static void InvokeAsync(Action<object?> action, object? para1)
    {
        ArgumentNullException.ThrowIfNull(action);
        Admit();
        ThreadPool.QueueUserWorkItem(static job => RunJob(job), new AsyncActionOnePara(action, para1), preferLocal: false);
    }

    /// <summary>Drops the pending no-argument actions; the other lists are kept.</summary>
    public static void Clear()
    {
        var loom = Instance;
        if (loom is null) return;
        loom.ClearSyncActions();
    }

    /// <summary>Kept for the scripts; there is nothing to set up.</summary>
    public static void Init() { }

    private static void Admit()
    {
        // the test and the increment are one step: a job is admitted while at most maxThreads run
        while (true)
        {
            var running = Volatile.Read(ref numThreads);
            if (running > maxThreads)
            {
                Nap(1);
                continue;
            }
            if (Interlocked.CompareExchange(ref numThreads, running + 1, running) == running) return;
        }
    }

    private static void RunJob(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error("loom async error:" + ex);
        }
        finally
        {
            Interlocked.Decrement(ref numThreads);
        }
    }

    private static void RunJob(AsyncActionOnePara job)
    {
        try
        {
            job.action(job.para1);
        }
        catch (Exception ex)
        {
            Log.Error("loom async error:" + ex);
        }
        finally
        {
            Interlocked.Decrement(ref numThreads);
        }
    }

    // ---- life ----------------------------------------------------------------------------------

    protected override void Awake()
    {
        Instance = this;
        Object.MarkKeepAcrossScenes();
    }

    protected override void OnDestroy() => ClearSyncActions();

    private void ClearSyncActions()
    {
        lock (syncActions) syncActions.Clear();
    }

    // ---- the frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        SyncPass();
        DelayPass(Time.DeltaTime);
    }

    private void SyncPass()
    {
        foreach (var a in Take(syncActions)) Run(static a => a(), a);
        foreach (var e in Take(syncActionsOnePara)) Run(static e => e.action(e.para1), e);
        foreach (var e in Take(syncActionTwoPara)) Run(static e => e.action(e.para1, e.para2), e);
        foreach (var e in Take(syncActionThreePara)) Run(static e => e.action(e.para1, e.para2, e.para3), e);
    }

    private static T[] Take<T>(List<T> list)
    {
        lock (list)
        {
            if (list.Count == 0) return [];
            var copy = list.ToArray();
            list.Clear();
            return copy;
        }
    }

    private static void Run<T>(Action<T> call, T entry)
    {
        try
        {
            call(entry);
        }
        catch (Exception ex)
        {
            Log.Error("loom error:" + ex);
        }
    }

    private void DelayPass(float d)
    {
        // The countdown walks each list from the back under its lock; the due entries run after the
        // walk, outside the lock, in the order the walk met them (the one posted last first). An
        // action that posts a new delay thereby never waits on a lock, and the new entry is first
        // counted down in the next frame.
        foreach (var e in TakeDue(delayActions, d, static e => e.time, static (e, t) => e with { time = t }))
        {
            RunDelayed(static e => e.action(), e);
        }
        foreach (var e in TakeDue(delayActionsOnePara, d, static e => e.time, static (e, t) => e with { time = t }))
        {
            RunDelayed(static e => e.action(e.para1), e);
        }
    }

    private static List<T> TakeDue<T>(List<T> list, float d, Func<T, float> time, Func<T, float, T> withTime)
    {
        List<T>? due = null;
        lock (list)
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var r = time(list[i]) - d;
                if (r <= 0)
                {
                    (due ??= []).Add(list[i]);
                    list.RemoveAt(i);
                }
                else
                {
                    list[i] = withTime(list[i], r);
                }
            }
        }
        return due ?? NoneDue<T>.List;
    }

    private static class NoneDue<T>
    {
        public static readonly List<T> List = [];
    }

    private static void RunDelayed<T>(Action<T> call, T entry)
    {
        try
        {
            call(entry);
        }
        catch (Exception ex)
        {
            Log.Error("loom delay error:" + ex);
        }
    }
}
