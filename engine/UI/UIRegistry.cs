namespace Engine.UI;

/// <summary>
/// Per-world UI book-keeping: whether layouts must be rebuilt, the live layout controllers and the
/// graphics that are fading.
/// </summary>
internal sealed class UIRegistry
{
    private static UIRegistry? _cached;
    private static World? _cachedWorld;

    internal readonly List<ILayoutController> Controllers = [];
    internal readonly List<Graphic> Fading = [];

    public static UIRegistry Current
    {
        get
        {
            var world = World.Current;
            if (ReferenceEquals(world, _cachedWorld)) return _cached!;
            _cached = world.Service(() => new UIRegistry());
            _cachedWorld = world;
            return _cached;
        }
    }

    /// <summary>Every layout is to be rebuilt (a change whose reach is not known); cleared by a rebuild.</summary>
    public bool AllLayoutsDirty { get; private set; } = true;

    /// <summary>
    /// The tops of the layouts to be rebuilt, when not all are: for each change, the topmost object of the unbroken
    /// chain of layout controllers from the changed object up (its own controllers, the layout group of its parent,
    /// and so on up while the parents lay out their children or fit themselves).
    /// </summary>
    public readonly List<SceneObject> DirtyLayoutRoots = [];

    /// <summary>Set when a size, a child list or a layout input changed; cleared by a rebuild.</summary>
    public bool LayoutDirty => AllLayoutsDirty || DirtyLayoutRoots.Count > 0;

    /// <summary>True while layouts are being set, so the sizes they set do not mark them dirty again.</summary>
    public bool Rebuilding { get; set; }

    public void MarkLayoutDirty()
    {
        if (!Rebuilding) AllLayoutsDirty = true;
    }

    /// <summary>
    /// A layout input of <paramref name="obj"/> changed (its size, its being shown, a text or a picture that sets its
    /// preferred size): the layouts it plays a part in are rebuilt before the next draw or raycast, and no other.
    /// </summary>
    public void MarkLayoutDirty(SceneObject obj)
    {
        if (Rebuilding || AllLayoutsDirty) return;
        SceneObject? root = HasController(obj) ? obj : null;
        for (var p = obj.Parent; p is not null && HasController(p); p = p.Parent) root = p;
        if (root is null || DirtyLayoutRoots.Contains(root)) return;
        DirtyLayoutRoots.Add(root);
    }

    private static bool HasController(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController && components[i].IsActiveAndEnabled) return true;
        }
        return false;
    }

    public void ClearLayoutDirty()
    {
        AllLayoutsDirty = false;
        DirtyLayoutRoots.Clear();
    }

    /// <summary>An enabled layout controller takes part in the rebuilds from now on; the layout is redone.</summary>
    public void AddController(ILayoutController controller)
    {
        if (!Controllers.Contains(controller)) Controllers.Add(controller);
        MarkLayoutDirty();
    }

    /// <summary>A disabled layout controller takes no more part; the layout is redone without it.</summary>
    public void RemoveController(ILayoutController controller)
    {
        Controllers.Remove(controller);
        MarkLayoutDirty();
    }
}
