using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. Handlers are called by the world in this order:
/// <see cref="Awake"/> when the object is first active, <see cref="OnEnable"/>, <see cref="Start"/>
/// before the first update, then each frame <see cref="FixedUpdate"/> (0.02 s steps),
/// <see cref="Update"/>, routines, <see cref="LateUpdate"/>; <see cref="OnDisable"/> and
/// <see cref="OnDestroy"/> at the end of the frame in which the component or its object was destroyed.
/// An exception in one handler is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal List<Routine>? Routines;
    internal readonly FrameCall FrameCalls;

    private static readonly ConcurrentDictionary<Type, FrameCall> FrameCallsByType = new();

    protected Component()
    {
        FrameCalls = FrameCallsByType.GetOrAdd(GetType(), static type =>
        {
            var calls = FrameCall.None;
            if (Overrides(type, nameof(Update))) calls |= FrameCall.Update;
            if (Overrides(type, nameof(LateUpdate))) calls |= FrameCall.LateUpdate;
            if (Overrides(type, nameof(FixedUpdate))) calls |= FrameCall.FixedUpdate;
            return calls;
        });
    }

    /// <summary>The per-frame handlers a type overrides; the world calls only those.</summary>
    [Flags]
    internal enum FrameCall : byte
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    /// <summary>
    /// Whether the component plays a part in what a canvas draws (a graphic, a canvas, a canvas group, a mask, a
    /// text effect, a transform): its coming, going and switching on or off marks its object as changed.
    /// </summary>
    internal virtual bool DrawsOrPlaces => false;

    /// <summary>Stores a setting that changes what is drawn and, when it changed, marks the object (see <see cref="SceneObject.MarkDrawChanged"/>).</summary>
    internal void SetDrawn<T>(ref T store, T value)
    {
        if (EqualityComparer<T>.Default.Equals(store, value)) return;
        store = value;
        Object?.MarkDrawChanged();
    }

    /// <summary>The object this component sits on.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    public string Name
    {
        get => Object.Name;
        set => Object.Name = value;
    }

    /// <summary>A disabled component gets no frame calls; its routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object is null) return;
            if (DrawsOrPlaces) Object.MarkDrawChanged();
            World.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && Object is { ActiveInHierarchy: true };

    /// <summary>True once the component was destroyed (or its object was).</summary>
    public bool IsDestroyed => Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Whether the world should call Update, FixedUpdate or LateUpdate on this type at all.</summary>
    internal virtual bool WantsFrameCalls => true;

    /// <summary>
    /// Called on the copy right after it was cloned from <paramref name="source"/>; the fields were
    /// copied and references into the cloned tree already point at the copies.
    /// </summary>
    protected internal virtual void OnCloned(Component source, CloneContext context) { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Current.StartRoutine(body, this);

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        if (routine.Owner != this) throw new InvalidOperationException("the routine belongs to another component");
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines is not { Count: > 0 } routines) return;
        // those running now are stopped; their clean-up may end or start others
        var n = routines.Count;
        var running = Pooled<Routine>.Rent(n);
        routines.CopyTo(running);
        try
        {
            for (var i = 0; i < n; i++) running[i].Stop();
        }
        finally
        {
            Pooled<Routine>.Return(running, n);
        }
        routines.Clear();
    }

    /// <summary>Calls the action once after a delay in scaled seconds, while this component lives.</summary>
    public Routine Invoke(Action action, float delay) => StartRoutine(InvokeBody(action, delay, -1));

    /// <summary>Calls the action after a delay and then every period (scaled seconds).</summary>
    public Routine InvokeRepeating(Action action, float delay, float period) =>
        StartRoutine(InvokeBody(action, delay, period));

    private static IEnumerator InvokeBody(Action action, float delay, float period)
    {
        var due = Time.Elapsed + Math.Max(0, delay);
        var at = new Wait.AtWait { Due = due };
        if (delay > 0) yield return at;
        while (true)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "timer");
            }
            if (period < 0) yield break;
            due += Math.Max(period, 1e-4f);
            // a period shorter than a frame fires as often as it was due
            while (Time.Elapsed + 1e-9 >= due)
            {
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "timer");
                }
                due += Math.Max(period, 1e-4f);
            }
            at.Due = due;
            yield return at;
        }
    }

    public override string ToString() => $"{GetType().Name} on {Object?.Name}";
}
