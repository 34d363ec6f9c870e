using System.Collections;

namespace Engine;

/// <summary>
/// A resumable routine over an <see cref="IEnumerator"/>. It runs at once up to its first wait; the
/// world resumes it each frame once that wait is over. Stopping it disposes every enumerator of its
/// nested stack, so their <c>finally</c> blocks run.
/// </summary>
public sealed class Routine
{
    // the running enumerator, and below it those that started it (made on the first nested one)
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;
    private enum Phase { Frame, Fixed, EndOfFrame }
    private Phase _phase;
    private double _resumeAt;
    private bool _scaledWait;
    private Wait.ConditionWait? _condition;
    private Routine? _awaited;
    private int _suspendedInFrame = -1;

    internal Routine(IEnumerator body, Component? owner)
    {
        _top = body;
        Owner = owner;
    }

    /// <summary>The component that started it; none for routines of the world itself.</summary>
    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Raised once when the routine ends, whether it ran to its end or was stopped.</summary>
    public event Action<Routine>? Finished;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        while (Pop() is { } e)
        {
            try
            {
                (e as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "routine clean-up");
            }
        }
        RaiseFinished();
    }

    /// <summary>Resumes the routine if its wait is over; the world calls this in the right phase.</summary>
    internal void Tick(World world, int phase)
    {
        if (!IsRunning || (int)_phase != phase) return;
        // a wait begun in this frame (in an update, a start, a click) lasts at least until the next one
        if (_phase == Phase.Frame && world.Clock.FrameCount == _suspendedInFrame) return;
        if (_awaited is { IsRunning: true }) return;
        if (_condition is not null && !Guard(_condition.Done)) return;
        if (_resumeAt > 0)
        {
            var now = _scaledWait ? world.Clock.Elapsed : world.Clock.UnscaledElapsed;
            if (now + 1e-9 < _resumeAt) return;
        }
        Advance(world);
    }

    internal void Advance(World world)
    {
        _awaited = null;
        _condition = null;
        _resumeAt = 0;
        _phase = Phase.Frame;
        while (IsRunning && _top is { } top)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "routine");
                Stop();
                return;
            }
            if (!IsRunning) return; // stopped from inside its own body
            if (!moved)
            {
                Pop();
                (top as IDisposable)?.Dispose();
                continue;
            }
            if (Accept(world, top.Current))
            {
                _suspendedInFrame = world.Clock.FrameCount;
                return;
            }
        }
        if (IsRunning && _top is null)
        {
            IsRunning = false;
            RaiseFinished();
        }
    }

    /// <summary>Takes a yielded value; true when the routine now waits, false to keep running.</summary>
    private bool Accept(World world, object? yielded)
    {
        switch (yielded)
        {
            case null:
                return true;
            case Wait.SecondsWait s:
                _scaledWait = s.Scaled;
                _resumeAt = (s.Scaled ? world.Clock.Elapsed : world.Clock.UnscaledElapsed) + Math.Max(0, s.Duration);
                if (_resumeAt <= 0) _resumeAt = 1e-12;
                return true;
            case Wait.ConditionWait c:
                if (Guard(c.Done)) return false;
                _condition = c;
                return true;
            case Wait.FixedStepWait:
                _phase = Phase.Fixed;
                return true;
            case Wait.EndOfFrameWait:
                _phase = Phase.EndOfFrame;
                return true;
            case Routine r:
                if (!r.IsRunning) return false;
                _awaited = r;
                return true;
            case Wait.AtWait at:
                if (world.Clock.Elapsed + 1e-9 >= at.Due) return false;
                _scaledWait = true;
                _resumeAt = at.Due;
                return true;
            case IEnumerator nested:
                if (_top is not null) (_below ??= new Stack<IEnumerator>()).Push(_top);
                _top = nested;
                return false;
            default:
                return true; // any other value waits one frame
        }
    }

    /// <summary>Takes the running enumerator off the stack; the one below runs next.</summary>
    private IEnumerator? Pop()
    {
        var top = _top;
        _top = _below is { Count: > 0 } below ? below.Pop() : null;
        return top;
    }

    private bool Guard(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "routine wait condition");
            Stop();
            return false;
        }
    }

    private void RaiseFinished()
    {
        Owner?.Routines?.Remove(this);
        try
        {
            Finished?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "routine finished handler");
        }
    }
}
