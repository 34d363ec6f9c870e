namespace Engine.Tweening;

/// <summary>Chainable settings of an animation; set them before it starts.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.Ease = ease;
        return t;
    }

    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        t.Delay = Math.Max(0, delay);
        return t;
    }

    /// <summary>Rounds to play (-1: for ever) and how each next round starts.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopType = loopType;
        return t;
    }

    /// <summary>With true the animation ignores the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween
    {
        t.IsUnscaled = unscaled;
        return t;
    }

    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t.AutoKill = autoKill;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    /// <summary>The end value is taken as a change from the start value.</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> t, bool relative = true)
    {
        t.IsRelative = relative;
        return t;
    }

    public static T OnStart<T>(this T t, Action action) where T : Tween
    {
        t.StartHandler = action;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action action) where T : Tween
    {
        t.UpdateHandler = action;
        return t;
    }

    /// <summary>Called at the end of every round.</summary>
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween
    {
        t.StepCompleteHandler = action;
        return t;
    }

    public static T OnComplete<T>(this T t, Action action) where T : Tween
    {
        t.CompleteHandler = action;
        return t;
    }

    public static T OnKill<T>(this T t, Action action) where T : Tween
    {
        t.KillHandler = action;
        return t;
    }
}
