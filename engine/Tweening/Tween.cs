namespace Engine.Tweening;

/// <summary>
/// A value animation on the engine clock: a delay, then one or more rounds of <see cref="Duration"/>
/// seconds. Top-level animations are advanced by the world's <see cref="TweenManager"/> each frame
/// (scaled time unless <see cref="IsUnscaled"/>); an animation inside a <see cref="Sequence"/> is
/// driven by the sequence. Start values are read when the delay has run out, not when it is made.
/// A killed animation never touches its value again; one whose target object was destroyed kills
/// itself without touching it.
/// </summary>
public abstract class Tween
{
    private double _elapsed;
    private int _loop;
    private bool _started;
    private bool _complete;

    internal Tween() { }

    /// <summary>The object the animation changes (for <see cref="Tweens.Kill(object, bool)"/>); may be null.</summary>
    public object? Target { get; internal set; }

    /// <summary>A free key to find the animation by, like <see cref="Target"/>.</summary>
    public object? Id { get; set; }

    public float Delay { get; internal set; }

    /// <summary>Seconds of one round.</summary>
    public float Duration { get; protected internal set; }

    /// <summary>Rounds to play; -1 repeats for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; } = LoopType.Restart;

    public Ease Ease { get; internal set; } = Ease.Unset;

    /// <summary>Runs on unscaled time (it ignores <see cref="Time.TimeScale"/>).</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>Killed as soon as it completes (the default).</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>The sequence this animation was put in, if any.</summary>
    public Sequence? Parent { get; internal set; }

    internal bool Alive { get; private set; } = true;
    internal bool Playing { get; private set; } = true;
    internal TweenManager? Manager { get; set; }

    internal Action? StartHandler;
    internal Action? UpdateHandler;
    internal Action? StepCompleteHandler;
    internal Action? CompleteHandler;
    internal Action? KillHandler;

    /// <summary>Delay plus every round; infinity for endless loops.</summary>
    public double FullDuration =>
        Loops < 0 && Duration > 0 ? double.PositiveInfinity : Delay + (double)Duration * Math.Max(1, Duration > 0 ? Loops : 1);

    /// <summary>Seconds played so far, the delay included.</summary>
    public double Elapsed => _elapsed;

    /// <summary>Rounds completed so far.</summary>
    public int CompletedLoops => _complete ? Math.Max(1, Loops) : _loop;

    /// <summary>True until the animation is killed (by itself on completion, or by a call).</summary>
    public bool IsActive() => Alive;

    public bool IsPlaying() => Alive && Playing && !_complete;

    public bool IsComplete() => _complete;

    public void Pause() => Playing = false;

    public void Play()
    {
        if (Alive) Playing = true;
    }

    public void TogglePause() => Playing = !Playing;

    /// <summary>Back to the start values, the delay played again, then playing.</summary>
    public void Restart()
    {
        if (!Alive) return;
        Rewind();
        Playing = true;
    }

    /// <summary>Jumps to the end values, raises the completion once and, with <see cref="AutoKill"/>, kills.</summary>
    public void Complete()
    {
        if (!Alive || _complete) return;
        if (double.IsPositiveInfinity(FullDuration))
        {
            // an endless animation completes at the end of its current round
            GotoElapsed(Delay + (double)Duration * (_loop + 1) - 1e-7);
            Render(_loop, Duration, false);
            Finish();
            return;
        }
        GotoElapsed(FullDuration);
    }

    /// <summary>Stops the animation for good; with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (!Alive) return;
        if (complete)
        {
            var autoKill = AutoKill;
            AutoKill = false;
            Complete();
            AutoKill = autoKill;
        }
        if (!Alive) return;
        Alive = false;
        Playing = false;
        Invoke(KillHandler);
        OnKilled();
    }

    /// <summary>Moves the animation to <paramref name="elapsed"/> seconds from its start (delay included).</summary>
    internal void GotoElapsed(double elapsed)
    {
        if (!Alive) return;
        if (TargetGone())
        {
            Kill();
            return;
        }
        var full = FullDuration;
        elapsed = Math.Clamp(elapsed, 0, full);
        _elapsed = elapsed;
        if (elapsed < Delay)
        {
            if (_started) RenderStart();
            _complete = false;
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
            Invoke(StartHandler);
            if (!Alive) return;
        }

        var t = elapsed - Delay;
        int loop;
        float local;
        if (Duration <= 0)
        {
            loop = 0;
            local = 0;
        }
        else
        {
            loop = (int)Math.Floor(t / Duration + 1e-9);
            var rounds = Loops < 0 ? int.MaxValue : Math.Max(1, Loops);
            if (loop >= rounds)
            {
                loop = rounds - 1;
                local = Duration;
            }
            else
            {
                local = (float)Math.Max(0, t - (double)loop * Duration);
            }
        }

        if (loop > _loop)
        {
            for (var l = _loop; l < loop; l++)
            {
                Render(l, Duration, l != _loop);
                if (!Alive) return;
                Invoke(StepCompleteHandler);
                if (!Alive) return;
            }
            _loop = loop;
            Render(loop, local, true);
        }
        else if (loop < _loop)
        {
            _loop = loop;
            Render(loop, local, true);
        }
        else
        {
            Render(loop, local, false);
        }
        if (!Alive) return;
        Invoke(UpdateHandler);
        if (!Alive) return;

        if (elapsed >= full && !_complete)
        {
            Finish();
        }
        else if (elapsed < full)
        {
            _complete = false;
        }
    }

    private void Finish()
    {
        _complete = true;
        Invoke(StepCompleteHandler);
        if (!Alive) return;
        Invoke(CompleteHandler);
        if (Alive && AutoKill && Parent is null) Kill();
    }

    /// <summary>Back to the start: values at their start (when they were read), nothing raised.</summary>
    internal void Rewind()
    {
        if (_started) RenderStart();
        _elapsed = 0;
        _loop = 0;
        _complete = false;
    }

    internal bool TargetGone() => Target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    /// <summary>Reads the start values (once, when the delay is over).</summary>
    protected abstract void Startup();

    /// <summary>Shows round <paramref name="loop"/> at <paramref name="local"/> seconds into it.</summary>
    /// <param name="enteredLoop">The round was just entered from another round.</param>
    protected abstract void Render(int loop, float local, bool enteredLoop);

    /// <summary>Shows the start values again (rewind).</summary>
    protected abstract void RenderStart();

    protected virtual void OnKilled() { }

    /// <summary>The fraction 0..1 of a round, eased, with yoyo rounds mirrored.</summary>
    protected float EasedFraction(int loop, float local)
    {
        var p = Duration > 0 ? Math.Clamp(local / Duration, 0f, 1f) : 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        return EaseMath.Evaluate(Ease, p);
    }

    internal static void Invoke(Action? handler)
    {
        if (handler is null) return;
        try
        {
            handler();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween callback");
        }
    }
}
