using System.Collections;

namespace Engine;

/// <summary>
/// The running engine: every scene object, the clock and the frame loop. One world is current per
/// process; tests make a fresh one with <see cref="Reset"/> and drive it by hand with <see cref="Step(float)"/>.
/// Everything here runs on the main thread (the thread that made the world).
/// </summary>
public sealed class World
{
    private static World _current = new();

    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _live = [];
    private Component[] _liveSnapshot = [];
    private int _liveCount;
    private int _livePasses;
    private bool _liveChanged;
    private readonly List<Component> _startQueue = [];
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _newRoutines = [];
    private readonly List<object> _destroyQueue = [];
    private readonly List<(SceneObject obj, double at)> _delayedDestroys = [];
    private readonly List<IFrameSystem> _systems = [];
    private IFrameSystem[] _systemsSnapshot = [];
    private readonly Dictionary<Type, object> _services = [];

    public World()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        Scenes = new SceneLoader(this);
    }

    public static World Current => _current;

    /// <summary>Replaces the current world with a fresh one (tests, and the app at start).</summary>
    public static World Reset()
    {
        var old = _current;
        _current = new World();
        old.IsDisposed = true;
        return _current;
    }

    public Clock Clock { get; } = new();

    /// <summary>The scene loading of this world.</summary>
    public SceneLoader Scenes { get; }

    public int MainThreadId { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public bool IsPaused { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsQuitting { get; private set; }

    /// <summary>Set once something asked the app to end; the window loop ends the run.</summary>
    public bool QuitRequested { get; private set; }

    internal bool IsDisposed { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<SceneObject> RootList => _roots;

    /// <summary>Raised at the end of every frame, after destroys (for window backends and tools).</summary>
    public event Action? FrameEnded;

    /// <summary>The thread that steps this world from now on (the app's window thread).</summary>
    public void AdoptCurrentThread() => MainThreadId = Environment.CurrentManagedThreadId;

    // ---- services ------------------------------------------------------------------------------

    /// <summary>Registers an engine service (UI event system, tweens, audio, platform services).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Gets a service, making it with <paramref name="create"/> on first use.</summary>
    public T Service<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>Adds a per-frame system that runs beside the components, in order of its <see cref="IFrameSystem.Order"/>.</summary>
    public void AddSystem(IFrameSystem system)
    {
        if (_systems.Contains(system)) return;
        // after every system of the same or a lower order: equal orders run in the order added
        var at = _systems.FindLastIndex(x => x.Order <= system.Order) + 1;
        _systems.Insert(at, system);
        _systemsSnapshot = _systems.ToArray();
    }

    /// <summary>Removes a system; systems may be added and removed from inside a frame.</summary>
    public void RemoveSystem(IFrameSystem system)
    {
        if (_systems.Remove(system)) _systemsSnapshot = _systems.ToArray();
    }

    // ---- the frame -----------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public void Step(float deltaTime)
    {
        if (deltaTime < 0) deltaTime = 0;
        var c = Clock;
        c.FrameCount++;
        c.UnscaledDeltaTime = deltaTime;
        c.DeltaTime = deltaTime * c.TimeScale;
        c.UnscaledElapsed += deltaTime;
        c.Elapsed += c.DeltaTime;

        Scenes.Step();
        RunStarts();
        FixedSteps();
        RunStarts();

        foreach (var s in _systemsSnapshot) Guard(s, static x => x.EarlyUpdate());
        CallLive(Component.FrameCall.Update, static x => x.Update());
        TickRoutines(0);
        foreach (var s in _systemsSnapshot) Guard(s, static x => x.Update());
        CallLive(Component.FrameCall.LateUpdate, static x => x.LateUpdate());
        foreach (var s in _systemsSnapshot) Guard(s, static x => x.LateUpdate());
        TickRoutines(2);
        DueDelayedDestroys();
        FlushDestroys();
        FrameEnded?.Invoke();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> each.</summary>
    public void Step(float deltaTime, int frames)
    {
        for (var i = 0; i < frames; i++) Step(deltaTime);
    }

    /// <summary>Steps frames of <paramref name="deltaTime"/> until <paramref name="seconds"/> of real time passed.</summary>
    public void Run(double seconds, float deltaTime = 1f / 60)
    {
        var end = Clock.UnscaledElapsed + seconds - 1e-9;
        while (Clock.UnscaledElapsed < end) Step(deltaTime);
    }

    private void FixedSteps()
    {
        var c = Clock;
        c.FixedAccumulator += c.DeltaTime;
        var guard = 0;
        while (c.FixedAccumulator + 1e-9 >= c.FixedDeltaTime && guard++ < 50)
        {
            c.FixedAccumulator -= c.FixedDeltaTime;
            c.FixedElapsed += c.FixedDeltaTime;
            c.InFixedStep = true;
            try
            {
                CallLive(Component.FrameCall.FixedUpdate, static x => x.FixedUpdate());
                foreach (var s in _systemsSnapshot) Guard(s, static x => x.FixedUpdate());
                TickRoutines(1);
            }
            finally
            {
                c.InFixedStep = false;
            }
        }
        if (guard >= 50) c.FixedAccumulator = 0; // far behind: drop the backlog rather than freeze
    }

    private readonly List<Component> _startBatch = [];

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // starts may queue more components: those go in the next batch
        var batch = _startBatch;
        batch.Clear();
        batch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var comp in batch)
        {
            if (comp.Destroyed || comp.Started) continue;
            if (!comp.IsActiveAndEnabled)
            {
                continue; // queued again when it is enabled
            }
            comp.Started = true;
            Call(comp, static x => x.Start());
        }
        batch.Clear();
    }

    /// <summary>
    /// The components with frame calls as they stand now, in a buffer kept from frame to frame: filled again only when
    /// components came or went, and made anew only when that happens while a pass over the last one is running.
    /// </summary>
    private ReadOnlySpan<Component> LiveSnapshot()
    {
        if (_liveChanged)
        {
            var n = _live.Count;
            if (_livePasses > 0 || _liveSnapshot.Length < n) _liveSnapshot = new Component[Math.Max(n, _liveSnapshot.Length * 2)];
            _live.CopyTo(_liveSnapshot);
            if (_liveCount > n) Array.Clear(_liveSnapshot, n, _liveCount - n);
            _liveCount = n;
            _liveChanged = false;
        }
        return _liveSnapshot.AsSpan(0, _liveCount);
    }

    /// <summary>One pass of a frame call over the started, active components that take it.</summary>
    private void CallLive(Component.FrameCall call, Action<Component> handler)
    {
        var live = LiveSnapshot();
        _livePasses++;
        try
        {
            foreach (var comp in live)
            {
                if ((comp.FrameCalls & call) != 0 && comp.Started && comp.IsActiveAndEnabled) Call(comp, handler);
            }
        }
        finally
        {
            _livePasses--;
        }
    }

    /// <summary>A pass over every active component of the live list for an application event.</summary>
    private void EachLive<TState>(TState state, Action<Component, TState> handler)
    {
        var live = LiveSnapshot();
        _livePasses++;
        try
        {
            foreach (var c in live)
            {
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    handler(c, state);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, c.GetType().Name);
                }
            }
        }
        finally
        {
            _livePasses--;
        }
    }

    private void TickRoutines(int phase)
    {
        if (_newRoutines.Count > 0)
        {
            _routines.AddRange(_newRoutines);
            _newRoutines.Clear();
        }
        var count = _routines.Count;
        var removed = false;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) { removed = true; continue; }
            if (r.Owner is { } owner && (owner.Destroyed || !owner.Object.ActiveInHierarchy)) continue;
            r.Tick(this, phase);
            if (!r.IsRunning) removed = true;
        }
        if (removed) _routines.RemoveAll(static r => !r.IsRunning);
    }

    private static void Call(Component comp, Action<Component> handler)
    {
        try
        {
            handler(comp);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, comp.GetType().Name);
        }
    }

    // a static handler per call site, so that a frame allocates no delegates
    private static void Guard(IFrameSystem system, Action<IFrameSystem> handler)
    {
        try
        {
            handler(system);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, system.GetType().Name);
        }
    }

    // ---- routines ------------------------------------------------------------------------------

    /// <summary>Starts a routine; with no owner it lives until it ends or is stopped.</summary>
    public Routine StartRoutine(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner);
        if (owner is not null)
        {
            if (owner.Destroyed || owner.Object is null || !owner.Object.ActiveInHierarchy)
            {
                throw new InvalidOperationException($"{owner} is inactive and cannot start a routine");
            }
            (owner.Routines ??= []).Add(routine); // the routine takes itself off when it ends
        }
        _newRoutines.Add(routine);
        routine.Advance(this);
        return routine;
    }

    /// <summary>Stops every routine of the world (scene change of tests, quit).</summary>
    public void StopAllRoutines()
    {
        foreach (var r in _routines.Concat(_newRoutines).ToArray()) r.Stop();
    }

    public int RunningRoutineCount => _routines.Count(r => r.IsRunning) + _newRoutines.Count(r => r.IsRunning);

    // ---- lifecycle bookkeeping -----------------------------------------------------------------

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>A component just added: wake it if its object is active.</summary>
    internal void Wake(Component comp)
    {
        if (!comp.Object.ActiveInHierarchy) return;
        Activate(comp);
    }

    private void Activate(Component comp)
    {
        if (comp.Destroyed) return;
        if (!comp.Awoken)
        {
            comp.Awoken = true;
            if (comp.WantsFrameCalls)
            {
                _live.Add(comp);
                _liveChanged = true;
            }
            Call(comp, static x => x.Awake());
            if (comp.Destroyed || !comp.Object.ActiveInHierarchy) return;
        }
        if (comp.Enabled && !comp.EnabledCalled)
        {
            comp.EnabledCalled = true;
            if (comp.DrawsOrPlaces) comp.Object.MarkDrawChanged();
            Call(comp, static x => x.OnEnable());
            if (!comp.Started) _startQueue.Add(comp);
        }
    }

    private static void Deactivate(Component comp)
    {
        if (!comp.EnabledCalled) return;
        comp.EnabledCalled = false;
        if (comp.DrawsOrPlaces) comp.Object.MarkDrawChanged();
        Call(comp, static x => x.OnDisable());
    }

    internal void RefreshEnabled(Component comp)
    {
        if (comp.Destroyed || !comp.Object.ActiveInHierarchy) return;
        if (comp.Enabled) Activate(comp);
        else Deactivate(comp);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and runs enable or disable handlers.</summary>
    internal void RefreshActive(SceneObject obj)
    {
        var now = obj.ComputeActiveInHierarchy() && !obj.IsDestroyed;
        var before = obj.ActiveInHierarchy;
        obj.SetActiveInHierarchy(now);
        if (before && !now)
        {
            StopRoutinesOf(obj);
            using var components = Snapshot.Of(obj.Components);
            foreach (var c in components.Items) Deactivate(c);
        }
        else if (!before && now)
        {
            using var components = Snapshot.Of(obj.Components);
            foreach (var c in components.Items) Activate(c);
        }
        using var children = Snapshot.Of(obj.Children);
        foreach (var child in children.Items) RefreshActive(child);
    }

    /// <summary>Stops the routines of the object's components (those running now; their clean-up may start others).</summary>
    private static void StopRoutinesOf(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c.Routines is not { Count: > 0 } routines) continue;
            using var running = Snapshot.Of(routines);
            foreach (var r in running.Items) r.Stop();
        }
    }

    /// <summary>A copy of a list in a pooled array, to walk it while handlers change the list; given back when disposed.</summary>
    private readonly struct Snapshot<T> : IDisposable where T : class
    {
        private readonly T[] _array;
        private readonly int _count;

        public Snapshot(T[] array, int count)
        {
            _array = array;
            _count = count;
        }

        public ReadOnlySpan<T> Items => _array.AsSpan(0, _count);

        public void Dispose() => Pooled<T>.Return(_array, _count);
    }

    private static class Snapshot
    {
        public static Snapshot<T> Of<T>(IReadOnlyList<T> list) where T : class
        {
            var n = list.Count;
            if (n == 0) return new Snapshot<T>([], 0);
            var array = Pooled<T>.Rent(n);
            for (var i = 0; i < n; i++) array[i] = list[i];
            return new Snapshot<T>(array, n);
        }

        public static Snapshot<T> Of<T>(ListView<T> list) where T : class
        {
            var n = list.Count;
            if (n == 0) return new Snapshot<T>([], 0);
            var array = Pooled<T>.Rent(n);
            for (var i = 0; i < n; i++) array[i] = list[i];
            return new Snapshot<T>(array, n);
        }
    }

    internal void QueueDestroy(object target)
    {
        switch (target)
        {
            case SceneObject o when !o.IsDestroyed:
                if (!_destroyQueue.Contains(o)) _destroyQueue.Add(o);
                break;
            case Component c when !c.DestroyQueued:
                c.DestroyQueued = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    internal void DestroyLater(SceneObject obj, float delay) => _delayedDestroys.Add((obj, Clock.Elapsed + delay));

    private void DueDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        var now = Clock.Elapsed + 1e-9;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].at <= now)
            {
                QueueDestroy(_delayedDestroys[i].obj);
                _delayedDestroys.RemoveAt(i);
            }
        }
    }

    private void FlushDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            using var batch = Snapshot.Of<object>(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var target in batch.Items)
            {
                if (target is SceneObject o) DestroyNow(o);
                else if (target is Component c) DestroyComponentNow(c);
            }
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // children first see their object go inactive, then every component is destroyed
        StopRoutinesOf(obj);
        using (var children = Snapshot.Of(obj.Children))
        {
            foreach (var child in children.Items) DestroyNow(child);
        }
        if (obj.ActiveInHierarchy)
        {
            using var active = Snapshot.Of(obj.Components);
            foreach (var c in active.Items) Deactivate(c);
        }
        using (var components = Snapshot.Of(obj.Components))
        {
            foreach (var c in components.Items) Finish(c);
        }
        obj.IsDestroyed = true;
        obj.SetActiveInHierarchy(false);
        if (obj.Parent is null) _roots.Remove(obj);
        else obj.Parent.RemoveChild(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.Object.ActiveInHierarchy) Deactivate(c);
        Finish(c);
        c.Object.RemoveComponent(c);
    }

    private void Finish(Component c)
    {
        if (c.Destroyed) return;
        c.StopAllRoutines();
        var wasAwake = c.Awoken;
        c.Destroyed = true;
        if (c.DrawsOrPlaces) c.Object.MarkDrawChanged();
        if (wasAwake) Call(c, static x => x.OnDestroy());
        if (_live.Remove(c)) _liveChanged = true;
    }

    // ---- application events --------------------------------------------------------------------

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        EachLive(paused, static (c, p) => c.OnApplicationPause(p));
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        EachLive(focused, static (c, f) => c.OnApplicationFocus(f));
    }

    /// <summary>Asks the app to end; the run loop calls <see cref="Quit"/> at the end of the frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Raises the quit handlers once, then stops every routine.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        QuitRequested = true;
        EachLive(0, static (c, _) => c.OnApplicationQuit());
        foreach (var s in _systemsSnapshot) Guard(s, static x => x.Quit());
        StopAllRoutines();
    }

    // ---- finding -------------------------------------------------------------------------------

    /// <summary>An active object by root name or slash path ("Canvas/Panel").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var r in _roots)
            {
                if (r.Name != rootName || !r.ActiveInHierarchy) continue;
                var found = r.Find(nameOrPath[(slash + 1)..]);
                if (found is { ActiveInHierarchy: true }) return found;
            }
            return null;
        }
        foreach (var r in _roots)
        {
            var found = FindActive(r, nameOrPath);
            if (found is not null) return found;
        }
        return null;

        static SceneObject? FindActive(SceneObject o, string name)
        {
            if (!o.ActiveInHierarchy) return null;
            if (o.Name == name) return o;
            foreach (var c in o.Children)
            {
                var f = FindActive(c, name);
                if (f is not null) return f;
            }
            return null;
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        _roots.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive)).ToArray();

    /// <summary>Destroys every root not kept across scenes (at once; the scene loader calls it).</summary>
    public void DestroySceneObjects()
    {
        foreach (var r in _roots.ToArray())
        {
            if (!r.KeepAcrossScenes) DestroyNow(r);
        }
    }
}

/// <summary>An engine system stepped with the frame (tweens, UI events, audio, scene loading).</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first.</summary>
    int Order => 0;
    void EarlyUpdate() { }
    void FixedUpdate() { }
    void Update() { }
    void LateUpdate() { }
    void Quit() { }
}
