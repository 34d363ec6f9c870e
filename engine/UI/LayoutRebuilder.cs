namespace Engine.UI;

/// <summary>
/// Rebuilds the layouts of the world: layout inputs children first, then rectangles parents first,
/// the horizontal axis before the vertical one. A rebuild runs only when something marked the
/// layouts dirty (a size, an activation, a text or a layout setting changed).
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<(int Depth, int Order, ILayoutController Controller)> Sorted = [];

    /// <summary>Asks for a rebuild before the next draw or raycast.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => UIRegistry.Current.MarkLayoutDirty();

    /// <summary>Rebuilds now, dirty or not.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        UIRegistry.Current.MarkLayoutDirty();
        RebuildAll();
    }

    internal static void RebuildAll()
    {
        var registry = UIRegistry.Current;
        if (!registry.LayoutDirty || registry.Rebuilding) return;
        registry.Rebuilding = true;
        try
        {
            Sorted.Clear();
            var order = 0;
            foreach (var c in registry.Controllers)
            {
                if (c is not Component { IsActiveAndEnabled: true } comp) continue;
                var depth = 0;
                for (var o = comp.Object.Parent; o is not null; o = o.Parent) depth++;
                // self controllers go before the groups of the same object
                Sorted.Add((depth, (c is ILayoutSelfController ? 0 : 1) + 2 * order++, c));
            }
            Sorted.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : (a.Order & 1).CompareTo(b.Order & 1) is var k && k != 0 ? k : a.Order.CompareTo(b.Order));
            for (var i = Sorted.Count - 1; i >= 0; i--)
            {
                if (Sorted[i].Controller is ILayoutElement e) e.CalculateLayoutInputHorizontal();
            }
            foreach (var (_, _, c) in Sorted) c.SetLayoutHorizontal();
            for (var i = Sorted.Count - 1; i >= 0; i--)
            {
                if (Sorted[i].Controller is ILayoutElement e) e.CalculateLayoutInputVertical();
            }
            foreach (var (_, _, c) in Sorted) c.SetLayoutVertical();
        }
        finally
        {
            registry.Rebuilding = false;
            registry.ClearLayoutDirty();
        }
    }
}
