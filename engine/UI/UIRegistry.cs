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

    /// <summary>Set when a size, a child list or a layout input changed; cleared by a rebuild.</summary>
    public bool LayoutDirty { get; private set; } = true;

    /// <summary>True while layouts are being set, so the sizes they set do not mark them dirty again.</summary>
    public bool Rebuilding { get; set; }

    public void MarkLayoutDirty()
    {
        if (!Rebuilding) LayoutDirty = true;
    }

    public void ClearLayoutDirty() => LayoutDirty = false;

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
