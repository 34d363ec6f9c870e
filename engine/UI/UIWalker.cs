using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Walks the active canvases in drawing order for the render list and the raycaster: canvases that
/// sort on their own (roots and nested canvases overriding the sorting) are ordered by sorting order,
/// then by the order they were found in the hierarchy; within one, objects draw depth-first in child
/// order, parents before children.
/// </summary>
internal sealed class UIWalker
{
    internal struct Hit
    {
        public Graphic Graphic;
        public Canvas Canvas;
        public Matrix4x4 World;
        public Rect Clip;
        public bool Clipped;
    }

    private sealed class Batch
    {
        public Canvas Canvas = null!;
        public int Order;
        public int Sequence;
        public readonly List<DrawCommand> Commands = [];
        public readonly List<Hit> Hits = [];
        public readonly List<DrawnGraphic> Drawn = [];
    }

    private readonly List<Batch> _batches = [];
    private readonly List<Batch> _pool = [];
    private readonly List<(SceneObject obj, Matrix4x4 parentWorld, float alpha, bool blocks, Canvas canvas)> _deferred = [];
    private bool _draw;
    private bool _hits;
    private bool _record;
    private Rect _screen;
    private Func<Canvas, bool> _accept = OnScreen;

    private static UIWalker? _shared;

    internal static UIWalker Shared => _shared ??= new UIWalker();

    /// <summary>Root canvases drawn on the screen: overlays, and camera canvases of cameras that draw to the screen.</summary>
    internal static bool OnScreen(Canvas canvas) => canvas.DrawingCamera is not { } camera || camera.TargetTexture is null;

    internal static bool Overlay(Canvas canvas) => canvas.DrawingCamera is null;

    /// <summary>
    /// Walks the root canvases that <paramref name="accept"/> takes (those drawn on the screen when none
    /// is given), with their nested canvases; afterwards the batches are in drawing order. With
    /// <paramref name="record"/> the walk also notes which graphic drew which commands (for layout checks;
    /// the frame's draw does not).
    /// </summary>
    public void Walk(bool draw, bool hits, Func<Canvas, bool>? accept = null, bool record = false)
    {
        _draw = draw;
        _hits = hits;
        _accept = accept ?? OnScreen;
        _record = record && draw;
        _screen = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var b in _batches) Recycle(b);
        _batches.Clear();
        _deferred.Clear();
        var world = World.Current;
        foreach (var root in world.Roots) FindRootCanvases(root);
        // nested canvases that sort on their own were put aside while their parents were walked
        for (var i = 0; i < _deferred.Count; i++)
        {
            var (obj, parentWorld, alpha, blocks, canvas) = _deferred[i];
            var batch = NewBatch(canvas);
            WalkObject(obj, parentWorld, alpha, blocks, canvas, batch, _screen, false, true);
        }
        _batches.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
    }

    public void CopyCommands(List<DrawCommand> into)
    {
        foreach (var b in _batches) into.AddRange(b.Commands);
    }

    /// <summary>
    /// The recorded graphics in drawing order, their command ranges counted as <see cref="CopyCommands"/>
    /// lays them out after <paramref name="offset"/> commands already there.
    /// </summary>
    public void CopyDrawn(List<DrawnGraphic> into, int offset = 0)
    {
        foreach (var b in _batches)
        {
            foreach (var d in b.Drawn) into.Add(d with { First = d.First + offset });
            offset += b.Commands.Count;
        }
    }

    /// <summary>The graphics that can take the pointer, the one drawn last first.</summary>
    public IEnumerable<Hit> HitsTopFirst()
    {
        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            var hits = _batches[i].Hits;
            for (var j = hits.Count - 1; j >= 0; j--) yield return hits[j];
        }
    }

    private void FindRootCanvases(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is { Enabled: true })
        {
            if (canvas.TargetDisplay != 0) return;
            if (!_accept(canvas)) return;
            var parentWorld = obj.Parent?.Transform.LocalToWorld ?? Matrix4x4.Identity;
            var batch = NewBatch(canvas);
            WalkObject(obj, parentWorld, GroupAlphaAbove(obj, out var blocks), blocks, canvas, batch, _screen, false, true);
            return;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) FindRootCanvases(children[i]);
    }

    /// <summary>The alpha and raycast blocking of the canvas groups above a canvas's object.</summary>
    private static float GroupAlphaAbove(SceneObject obj, out bool blocks)
    {
        var alpha = 1f;
        blocks = true;
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is not { IsActiveAndEnabled: true }) continue;
            alpha *= g.Alpha;
            blocks &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
        return alpha;
    }

    private Batch NewBatch(Canvas canvas)
    {
        Batch b;
        if (_pool.Count > 0)
        {
            b = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else
        {
            b = new Batch();
        }
        b.Canvas = canvas;
        b.Order = canvas.SortingOrder;
        b.Sequence = _batches.Count;
        _batches.Add(b);
        return b;
    }

    private void Recycle(Batch b)
    {
        b.Commands.Clear();
        b.Hits.Clear();
        b.Drawn.Clear();
        _pool.Add(b);
    }

    private void WalkObject(SceneObject obj, Matrix4x4 parentWorld, float alpha, bool blocks, Canvas canvas, Batch batch, Rect clip, bool clipped, bool isBatchRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var transform = obj.Transform;
        if (transform is RectTransform rt) rt.EnsurePlacedFromParent();
        var world = transform.LocalMatrix * parentWorld;

        Graphic? graphic = null;
        CanvasGroup? group = null;
        Mask? mask = null;
        RectMask2D? rectMask = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when c.Enabled && !c.IsDestroyed && !isBatchRoot:
                    if (c.OverrideSorting)
                    {
                        _deferred.Add((obj, parentWorld, alpha, blocks, c));
                        return;
                    }
                    canvas = c;
                    break;
                case Graphic g when graphic is null && g.Enabled && !g.IsDestroyed:
                    graphic = g;
                    break;
                case CanvasGroup cg when cg.Enabled && !cg.IsDestroyed:
                    group = cg;
                    break;
                case Mask m when m.Enabled && !m.IsDestroyed:
                    mask = m;
                    break;
                case RectMask2D r when r.Enabled && !r.IsDestroyed:
                    rectMask = r;
                    break;
            }
        }
        if (group is not null)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        if (graphic is not null)
        {
            var visible = !clipped || RectTransformUtility.ScreenBounds(graphic.RectTransform.Rect, world).Overlaps(clip);
            if (_draw && visible && (mask is null || mask.ShowMaskGraphic))
            {
                var first = batch.Commands.Count;
                graphic.Emit(batch.Commands, world, alpha, clip);
                if (_record && batch.Commands.Count > first) batch.Drawn.Add(new DrawnGraphic(graphic, first, batch.Commands.Count - first));
            }
            if (_hits && blocks && graphic.RaycastTarget && visible)
            {
                batch.Hits.Add(new Hit { Graphic = graphic, Canvas = canvas, World = world, Clip = clip, Clipped = clipped });
            }
        }
        var children = obj.Children;
        if (children.Count == 0) return;
        if ((mask is not null || rectMask is not null) && transform is RectTransform maskRect)
        {
            var outer = clip;
            var inner = Rect.Intersect(clip, RectTransformUtility.ScreenBounds(maskRect.Rect, world));
            if (_draw) batch.Commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = inner });
            for (var i = 0; i < children.Count; i++) WalkObject(children[i], world, alpha, blocks, canvas, batch, inner, true, false);
            if (_draw) batch.Commands.Add(new DrawCommand { Kind = DrawKind.PopClip, Clip = outer });
            return;
        }
        for (var i = 0; i < children.Count; i++) WalkObject(children[i], world, alpha, blocks, canvas, batch, clip, clipped, false);
    }
}
