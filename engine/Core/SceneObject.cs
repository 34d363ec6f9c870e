namespace Engine;

/// <summary>
/// A named object of the scene tree: a parent, ordered children, an active flag inherited down the
/// tree, one <see cref="Transform"/> and any number of components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    /// <summary>Creates a root object with a plain transform in the current world.</summary>
    public SceneObject(string name = "Object") : this(name, null) { }

    /// <summary>Creates an object under a parent (none for a root) in the current world.</summary>
    public SceneObject(string name, SceneObject? parent)
    {
        Name = name;
        World = World.Current;
        Transform = new Transform { Object = this };
        _components.Add(Transform);
        if (parent is null)
        {
            World.AddRoot(this);
        }
        else
        {
            Parent = parent;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
            parent.MarkDrawChanged();
        }
        World.Wake(Transform);
    }

    public string Name { get; set; }

    // ---- changes of what is drawn ----------------------------------------------------------------

    private static long _drawEpoch = 1;

    /// <summary>The number of the layout rebuild that takes this object as the top of a layout to redo.</summary>
    internal int LayoutMark;

    /// <summary>The draw epoch of the last change marked on this object or below it.</summary>
    internal long DrawStamp;

    /// <summary>The epoch that changes are marked with now; kept canvas walks note it (see <see cref="MarkDrawChanged"/>).</summary>
    internal static long DrawEpoch => _drawEpoch;

    /// <summary>Counts every change marked, anywhere: equal at two moments, nothing that marks changed in between.</summary>
    internal static long DrawChanges;

    /// <summary>Changes marked from now on are newer than what was kept until now.</summary>
    internal static void AdvanceDrawEpoch() => _drawEpoch++;

    /// <summary>
    /// Notes that something of this object that can change what is drawn (its placement, a graphic, its active flag,
    /// a component) changed: the object and every parent carry the current epoch, so a canvas above it knows its
    /// kept draw list is out of date. Parents already marked in this epoch end the climb (their parents are too).
    /// </summary>
    internal void MarkDrawChanged()
    {
        DrawChanges++;
        var e = _drawEpoch;
        for (var o = this; o is not null && o.DrawStamp != e; o = o.Parent) o.DrawStamp = e;
    }

    /// <summary>As <see cref="MarkDrawChanged"/>, climbing to the root whatever is marked already (after a move in the tree).</summary>
    private void MarkDrawChangedToRoot()
    {
        DrawChanges++;
        var e = _drawEpoch;
        for (var o = this; o is not null; o = o.Parent) o.DrawStamp = e;
    }

    public string Tag { get; set; } = "";

    /// <summary>A free integer layer, for cameras and raycast filters.</summary>
    public int Layer { get; set; }

    public World World { get; }

    public Transform Transform { get; private set; }

    public SceneObject? Parent { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept across scene loads (only roots can be).</summary>
    public bool KeepAcrossScenes { get; private set; }

    public int ChildCount => _children.Count;

    public ListView<SceneObject> Children => new(_children);

    public ListView<Component> Components => new(_components);

    public SceneObject GetChild(int index) =>
        index >= 0 && index < _children.Count
            ? _children[index]
            : throw new ArgumentOutOfRangeException(nameof(index), $"{Name} has {_children.Count} children");

    public int SiblingIndex => Parent is null ? World.RootIndex(this) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children ?? World.RootList;
        var before = list.IndexOf(this);
        list.Remove(this);
        var at = Math.Clamp(index, 0, list.Count);
        list.Insert(at, this);
        if (at != before)
        {
            Parent?.MarkDrawChanged();
            Transform.HierarchyChanged();
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Finds a descendant by a slash path of child names ("a/b/c"), active or not; the first child of
    /// each name wins. An empty path is this object.
    /// </summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
            {
                if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the subtree (this object excluded) for a name.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>The slash path from the root, for log lines.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        MarkDrawChanged();
        World.RefreshActive(this);
    }

    internal void SetActiveInHierarchy(bool value) => _activeInHierarchy = value;

    internal bool ComputeActiveInHierarchy() => _activeSelf && (Parent is null || Parent._activeInHierarchy);

    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");
        }
        var world = worldPositionStays ? Transform.LocalToWorld : default;
        Parent?.MarkDrawChanged();
        if (Parent is null) World.RemoveRoot(this);
        else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null) World.AddRoot(this);
        else parent._children.Add(this);
        MarkDrawChangedToRoot();
        if (worldPositionStays) Transform.KeepWorldPlacement(world);
        Transform.HierarchyChanged();
        World.RefreshActive(this);
    }

    public void MarkKeepAcrossScenes()
    {
        if (Parent is not null) SetParent(null);
        KeepAcrossScenes = true;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.FullName)));

    /// <summary>Adds a component that was made elsewhere; it wakes at once when the object is active.</summary>
    public Component AddComponent(Component component)
    {
        if (component.Object is not null) throw new InvalidOperationException("the component already sits on an object");
        component.Object = this;
        if (component is Transform t)
        {
            // a new transform replaces the old one and keeps its placement
            t.CopyPlacementFrom(Transform);
            var index = _components.IndexOf(Transform);
            _components[index] = t;
            Transform.Destroyed = true;
            Transform = t;
        }
        else
        {
            _components.Add(component);
        }
        World.Wake(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        if (component.DrawsOrPlaces) MarkDrawChanged();
    }

    internal void RemoveChild(SceneObject child)
    {
        _children.Remove(child);
        MarkDrawChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c.Destroyed && c is T t) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (!c.Destroyed && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class =>
        _components.Where(c => !c.Destroyed).OfType<T>().ToArray();

    /// <summary>This object first, then its subtree depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (o.IsDestroyed || (!inactive && !o.ActiveInHierarchy)) return;
            foreach (var c in o._components)
            {
                if (!c.Destroyed && c is T t) into.Add(t);
            }
            foreach (var child in o._children) Collect(child, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its subtree at the end of this frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.World.QueueDestroy(obj);
    }

    /// <summary>Destroys the object and its subtree after a delay in scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay)
    {
        if (obj is null) return;
        if (delay <= 0) { Destroy(obj); return; }
        obj.World.DestroyLater(obj, delay);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.Destroyed) return;
        if (component is Transform) throw new InvalidOperationException("a transform goes with its object");
        component.Object.World.QueueDestroy(component);
    }

    /// <summary>Destroys at once, for engine code and tests.</summary>
    public static void DestroyImmediate(SceneObject obj) => obj.World.DestroyNow(obj);

    /// <summary>Clones the subtree of <paramref name="original"/> under a parent (none: a root).</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool worldPositionStays = false) =>
        CloneContext.CloneTree(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, SceneObject? parent = null) where T : Component
    {
        var ctx = new CloneContext();
        var copy = ctx.Clone(original.Object, parent, false);
        return (T)ctx.Map(original);
    }

    /// <summary>Finds an active object by name or slash path among all objects of the world.</summary>
    public static SceneObject? FindInWorld(string nameOrPath) => World.Current.Find(nameOrPath);

    public override string ToString() => Name;
}
