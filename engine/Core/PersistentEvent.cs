namespace Engine;

/// <summary>
/// An event whose listeners are part of the data: a list of calls, each naming a component of the
/// same tree, a public method of it and an optional fixed argument, as a template stores them (a
/// button's click). Listeners added in code run after them and are neither stored nor cloned.
/// </summary>
public class PersistentEvent : ICloneFixup
{
    /// <summary>The stored calls, in order.</summary>
    public List<PersistentCall> Calls = [];

    [NonSerialized, NonCloned]
    private List<Action>? _listeners;

    public int PersistentCallCount => Calls.Count;

    /// <summary>The listeners added in code (the stored calls not counted).</summary>
    public int ListenerCount => _listeners?.Count ?? 0;

    /// <summary>Adds a stored call of a method without argument.</summary>
    public PersistentCall AddPersistentCall(Component target, string methodName) =>
        Add(new PersistentCall { Target = target, MethodName = methodName });

    public PersistentCall AddPersistentCall(Component target, string methodName, string argument) =>
        Add(new PersistentCall { Target = target, MethodName = methodName, Argument = PersistentArgument.String, StringArgument = argument });

    public PersistentCall AddPersistentCall(Component target, string methodName, int argument) =>
        Add(new PersistentCall { Target = target, MethodName = methodName, Argument = PersistentArgument.Int, IntArgument = argument });

    public PersistentCall AddPersistentCall(Component target, string methodName, float argument) =>
        Add(new PersistentCall { Target = target, MethodName = methodName, Argument = PersistentArgument.Float, FloatArgument = argument });

    public PersistentCall AddPersistentCall(Component target, string methodName, bool argument) =>
        Add(new PersistentCall { Target = target, MethodName = methodName, Argument = PersistentArgument.Bool, BoolArgument = argument });

    /// <summary>Adds a listener in code (not stored in templates, not copied by clones).</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (_listeners ??= []).Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    /// <summary>Removes the listeners added in code; the stored calls stay.</summary>
    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Runs the stored calls, then the listeners; a failing one is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var call in Calls.ToArray()) call.Invoke();
        if (_listeners is null) return;
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "event listener");
            }
        }
    }

    object ICloneFixup.CloneFor(CloneContext context)
    {
        var copy = CreateEmpty();
        copy.Calls = Calls.Select(c => c.CopyFor(context)).ToList();
        return copy;
    }

    /// <summary>A new event of the same kind, for clones.</summary>
    protected virtual PersistentEvent CreateEmpty() => new();

    private PersistentCall Add(PersistentCall call)
    {
        ArgumentNullException.ThrowIfNull(call.Target);
        Calls.Add(call);
        return call;
    }
}
