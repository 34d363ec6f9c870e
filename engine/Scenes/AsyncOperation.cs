using System.Collections;

namespace Engine;

/// <summary>
/// A scene load in progress. <see cref="Progress"/> goes to 0.9 once the scene is ready and stops
/// there while <see cref="AllowSceneActivation"/> is false; activation then brings it to 1 and sets
/// <see cref="IsDone"/>. A routine can yield it to wait for the end.
/// </summary>
public sealed class AsyncOperation : IEnumerator
{
    public const float ReadyProgress = 0.9f;
    private Action<AsyncOperation>? _completed;

    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>While false, the load waits at <see cref="ReadyProgress"/> and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the load is done; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) Call(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList()) Call((Action<AsyncOperation>)h);
    }

    private void Call(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "scene load completed handler");
        }
    }

    // yielded from a routine: waits a frame at a time until done
    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !IsDone;
    void IEnumerator.Reset() { }
}
