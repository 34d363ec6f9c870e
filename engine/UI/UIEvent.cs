namespace Engine.UI;

/// <summary>
/// A UI event: the stored calls of its template (each naming a component of the same tree, a public
/// method and an optional fixed argument, as an editor wires a button), then the listeners added in
/// code, in the order they were added. A call or listener that throws is logged and the others still
/// run. A clone keeps the stored calls, pointed at the copies, and starts with no runtime listeners.
/// </summary>
public class UIEvent : ICloneFixup
{
    /// <summary>The stored calls, run before the runtime listeners.</summary>
    public List<PersistentCall> Calls = [];

    [NonSerialized, NonCloned]
    private readonly List<Action> _listeners = [];

    /// <summary>The runtime listeners (the stored calls not counted).</summary>
    public int ListenerCount => _listeners.Count;

    public int PersistentCallCount => Calls.Count;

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

    private PersistentCall Add(PersistentCall call)
    {
        ArgumentNullException.ThrowIfNull(call.Target);
        Calls.Add(call);
        return call;
    }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (Calls.Count > 0)
        {
            foreach (var call in Calls.ToArray()) call.Invoke();
        }
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI event listener");
            }
        }
    }

    object ICloneFixup.CloneFor(CloneContext context) => new UIEvent { Calls = Calls.Select(c => c.CopyFor(context)).ToList() };
}
