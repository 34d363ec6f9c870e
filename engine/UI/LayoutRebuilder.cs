using System.Diagnostics.CodeAnalysis;
namespace Engine.UI;

/// <summary>
/// Rebuilds the layouts of the world: layout inputs children first, then rectangles parents first,
/// the horizontal axis before the vertical one. A rebuild runs only when something marked the
/// layouts dirty (a size, an activation, a text or a layout setting changed).
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<(int Depth, int Kind, int Index, ILayoutController Controller)> Sorted = [];

    /// <summary>Asks for a rebuild of the layouts <paramref name="rect"/> plays a part in before the next draw or raycast.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => UIRegistry.Current.MarkLayoutDirty(rect.Object);

    private static int _rebuild;

    /// <summary>Rebuilds now, dirty or not.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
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
            var index = 0;
            var all = registry.AllLayoutsDirty;
            if (!all)
            {
                // only the controllers under the layouts marked are rebuilt
                _rebuild++;
                foreach (var root in registry.DirtyLayoutRoots) root.LayoutMark = _rebuild;
            }
            foreach (var c in registry.Controllers)
            {
                if (c is not Component { IsActiveAndEnabled: true } comp) continue;
                if (!all && !Under(comp.Object)) continue;
                var depth = 0;
                for (var o = comp.Object.Parent; o is not null; o = o.Parent) depth++;
                // parents before children; at one depth, size fitters before layout groups
                Sorted.Add((depth, c is ILayoutSelfController ? 0 : 1, index++, c));
            }
            Sorted.Sort(static (a, b) => (a.Depth, a.Kind, a.Index).CompareTo((b.Depth, b.Kind, b.Index)));
            for (var i = Sorted.Count - 1; i >= 0; i--)
            {
                if (Sorted[i].Controller is ILayoutElement e) e.CalculateLayoutInputHorizontal();
            }
            foreach (var (_, _, _, c) in Sorted) c.SetLayoutHorizontal();
            for (var i = Sorted.Count - 1; i >= 0; i--)
            {
                if (Sorted[i].Controller is ILayoutElement e) e.CalculateLayoutInputVertical();
            }
            foreach (var (_, _, _, c) in Sorted) c.SetLayoutVertical();
        }
        finally
        {
            registry.Rebuilding = false;
            registry.ClearLayoutDirty();
        }
    }

    private static bool Under(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.LayoutMark == _rebuild) return true;
        }
        return false;
    }
}
