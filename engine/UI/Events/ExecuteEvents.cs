namespace Engine.UI;

/// <summary>Sends UI events to the handler components of an object or of its nearest handling parent.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on each active handler of type <typeparamref name="T"/> on the object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class, IEventSystemHandler =>
        Execute(target, call, static (T h, Action<T> c) => c(h));

    /// <summary>As <see cref="Execute{T}(SceneObject?, Action{T})"/>, the call given <paramref name="state"/> (so that it need capture nothing).</summary>
    public static bool Execute<T, TState>(SceneObject? target, TState state, Action<T, TState> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.ActiveInHierarchy) return false;
        // the handlers as they are now: a handler may add or remove components
        var components = target.Components;
        var handlers = Pooled<T>.Rent(Math.Max(1, components.Count));
        var n = 0;
        try
        {
            foreach (var c in components)
            {
                if (c is T t && c.IsActiveAndEnabled) handlers[n++] = t;
            }
            for (var i = 0; i < n; i++)
            {
                try
                {
                    call(handlers[i], state);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"UI event {typeof(T).Name} on {target.Path}");
                }
            }
        }
        finally
        {
            Pooled<T>.Return(handlers, n);
        }
        return n > 0;
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upwards that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, call);
        return target;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an active handler of type <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var o = root; o is not null; o = o.Parent)
        {
            if (CanHandle<T>(o)) return o;
        }
        return null;
    }

    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        if (!obj.ActiveInHierarchy) return false;
        foreach (var c in obj.Components)
        {
            if (c is T && c.IsActiveAndEnabled) return true;
        }
        return false;
    }
}
