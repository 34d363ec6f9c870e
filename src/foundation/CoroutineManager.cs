using System.Collections;
using Engine;

/// <summary>
/// Runs queued routines one after another, one step a frame. Yielded values are not waited on:
/// every step takes one frame, and a yielded routine replaces the one that yielded it.
/// </summary>
public sealed class CoroutineManager : Component
{
    private static CoroutineManager? instance;

    public readonly Queue<IEnumerator> mCoroutineQueue = new();
    public IEnumerator? mCurrentWork;

    /// <summary>While clear, nothing is stepped and nothing can be queued.</summary>
    public bool isContinue;

    /// <summary>The manager that woke last; none is made on demand.</summary>
    public static CoroutineManager? Instance => instance;

    protected override void Awake()
    {
        isContinue = true;
        instance = this;
        Object.MarkKeepAcrossScenes();
    }

    public void EnqueueWork(IEnumerator work)
    {
        if (isContinue) mCoroutineQueue.Enqueue(work);
    }

    public void Stop()
    {
        isContinue = false;
        mCoroutineQueue.Clear();
        StopAllRoutines();
        mCurrentWork = null;
    }

    /// <summary>Starts afresh: whatever was queued before is lost.</summary>
    public void Continue()
    {
        mCoroutineQueue.Clear();
        StopAllRoutines();
        mCurrentWork = null;
        isContinue = true;
    }

    protected override void Update()
    {
        if (!isContinue) return;
        if (mCurrentWork is null)
        {
            if (!mCoroutineQueue.TryDequeue(out var next)) return;
            mCurrentWork = next;
        }
        var work = mCurrentWork;
        try
        {
            var more = work.MoveNext();
            // A step that stopped or restarted the queue has already replaced the current work.
            if (!ReferenceEquals(mCurrentWork, work)) return;
            if (!more)
            {
                mCurrentWork = null;
            }
            else if (work.Current is IEnumerator nested)
            {
                mCurrentWork = nested;
            }
        }
        catch (Exception ex)
        {
            Log.Error("携程队列某个携程出现异常,直接跳过,执行下一个携程         " + ex);
            if (mCoroutineQueue.TryDequeue(out var next)) mCurrentWork = next;
        }
    }
}
