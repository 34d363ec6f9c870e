using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Walks the active canvases in drawing order for the render list and the raycaster: canvases that
/// sort on their own (roots and nested canvases overriding the sorting) are ordered by sorting order,
/// then by the order they were found in the hierarchy; within one, objects draw depth-first in child
/// order, parents before children.
/// <para>
/// What a root canvas gave (its draw commands and raycast targets, with those of the nested canvases that sort on
/// their own) is kept with the canvas and given again while nothing under it changed: every change that can alter
/// them marks the changed object and its parents (<see cref="SceneObject.MarkDrawChanged"/>), and the walk redoes a
/// root canvas only when its object was marked after the kept walk, or when what it stands in changed (the screen,
/// the placement and the canvas groups above it).
/// </para>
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

    /// <summary>Which root canvases a walk takes.</summary>
    internal enum CanvasSet
    {
        /// <summary>Overlays, and canvases of cameras that draw to the screen.</summary>
        OnScreen,
        /// <summary>Overlays only.</summary>
        Overlay,
        /// <summary>Those of one camera, on a layer it sees.</summary>
        OfCamera,
    }

    internal readonly record struct CanvasFilter(CanvasSet Set, Rendering.Camera? Camera = null)
    {
        public static CanvasFilter OnScreen => new(CanvasSet.OnScreen);
        public static CanvasFilter Overlay => new(CanvasSet.Overlay);
        public static CanvasFilter Of(Rendering.Camera camera) => new(CanvasSet.OfCamera, camera);

        public bool Accepts(Canvas canvas) => Set switch
        {
            CanvasSet.Overlay => canvas.DrawingCamera is null,
            CanvasSet.OfCamera => ReferenceEquals(canvas.DrawingCamera, Camera) && Sees(Camera!, canvas),
            _ => UIWalker.OnScreen(canvas),
        };

        private static bool Sees(Rendering.Camera camera, Canvas canvas) => (camera.CullingMask & (1 << (canvas.Object.Layer & 31))) != 0;
    }

    internal sealed class Batch
    {
        public Canvas Canvas = null!;
        public int Order;
        public int Sequence;

        /// <summary>0 for a root canvas; a nested canvas that sorts on its own is one more than the canvas it was found in.</summary>
        public int Level;
        public readonly List<DrawCommand> Commands = [];
        public readonly List<Hit> Hits = [];
        public readonly List<DrawnGraphic> Drawn = [];

        public void Clear()
        {
            Commands.Clear();
            Hits.Clear();
            Drawn.Clear();
        }
    }

    /// <summary>What a root canvas gave in its last walk, and what that walk stood on.</summary>
    internal sealed class Kept
    {
        public readonly List<Batch> Batches = [];
        public int Used;
        public long WalkedAt = -1;
        public bool WithCommands;
        public Matrix4x4 ParentWorld;
        public float Alpha;
        public bool Blocks;
        public Rect Screen;

        /// <summary>Counts the walks that redid the canvas.</summary>
        public long Version;

        public Batch Next(Canvas canvas, int level)
        {
            if (Used == Batches.Count) Batches.Add(new Batch());
            var b = Batches[Used++];
            b.Clear();
            b.Canvas = canvas;
            b.Order = canvas.SortingOrder;
            b.Level = level;
            return b;
        }

        public void Forget() => WalkedAt = -1;
    }

    private readonly List<Batch> _batches = [];
    private readonly List<Kept> _walked = [];
    private readonly List<(SceneObject obj, Matrix4x4 parentWorld, float alpha, bool blocks, Canvas canvas, int level)> _deferred = [];
    private readonly List<Kept> _scratch = [];
    private int _scratchUsed;
    private bool _hits;
    private bool _record;
    private bool _fresh;
    private Rect _screen;
    private CanvasFilter _filter;
    private int _redone;

    private static UIWalker? _shared;

    internal static UIWalker Shared => _shared ??= new UIWalker();

    /// <summary>Root canvases drawn on the screen: overlays, and camera canvases of cameras that draw to the screen.</summary>
    internal static bool OnScreen(Canvas canvas) => canvas.DrawingCamera is not { } camera || camera.TargetTexture is null;

    /// <summary>Root canvases whose kept walk was redone by the last <see cref="Walk"/> (for tests and tools).</summary>
    internal int Redone => _redone;

    /// <summary>
    /// Walks the root canvases that <paramref name="filter"/> takes, with their nested canvases; afterwards the
    /// batches are in drawing order. A walk for drawing (<paramref name="draw"/>) fills the draw commands as well
    /// as the raycast targets. With <paramref name="record"/> the walk also notes which graphic drew which commands
    /// (for layout checks; the frame's draw does not); such a walk and a <paramref name="fresh"/> one walk every
    /// canvas anew and keep nothing.
    /// </summary>
    public void Walk(bool draw, bool hits, CanvasFilter filter, bool record = false, bool fresh = false)
    {
        _hits = hits;
        _filter = filter;
        _record = record && draw;
        _fresh = fresh || _record;
        _screen = new Rect(0, 0, Screen.Width, Screen.Height);
        _batches.Clear();
        _walked.Clear();
        _scratchUsed = 0;
        _redone = 0;
        var world = World.Current;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) FindRootCanvases(roots[i], draw);
        // the batches in the order a single walk over the whole tree finds them: every root canvas, then the nested
        // canvases that sort on their own found in those, then the ones found in those, ...
        var sequence = 0;
        for (var level = 0; ; level++)
        {
            var any = false;
            foreach (var kept in _walked)
            {
                for (var i = 0; i < kept.Used; i++)
                {
                    var b = kept.Batches[i];
                    if (b.Level != level) continue;
                    any = true;
                    b.Sequence = sequence++;
                    _batches.Add(b);
                }
            }
            if (!any) break;
        }
        _batches.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
    }

    /// <summary>The root canvases of the last walk with the number of times each has been walked anew, in the order walked.</summary>
    internal void Versions(List<(Canvas Canvas, long Version)> into)
    {
        into.Clear();
        foreach (var kept in _walked)
        {
            if (kept.Used > 0) into.Add((kept.Batches[0].Canvas, kept.Version));
        }
    }

    public void CopyCommands(List<DrawCommand> into)
    {
        var n = into.Count;
        foreach (var b in _batches) n += b.Commands.Count;
        if (into.Capacity < n) into.Capacity = n;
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

    /// <summary>Batches of the last walk, in drawing order.</summary>
    public int BatchCount => _batches.Count;

    /// <summary>The graphics of batch <paramref name="index"/> that can take the pointer, in drawing order.</summary>
    public List<Hit> HitsOf(int index) => _batches[index].Hits;

    private void FindRootCanvases(SceneObject obj, bool draw)
    {
        if (!obj.ActiveInHierarchy) return;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is { Enabled: true })
        {
            if (canvas.TargetDisplay != 0) return;
            if (!_filter.Accepts(canvas)) return;
            WalkRoot(obj, canvas, draw);
            return;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) FindRootCanvases(children[i], draw);
    }

    /// <summary>Gives the root canvas's kept walk when it still holds, else walks it anew and keeps that.</summary>
    private void WalkRoot(SceneObject obj, Canvas canvas, bool draw)
    {
        // the canvas's rectangle follows the screen and its scaler: a change there marks the canvas before it is looked at
        canvas.DriveRootRect();
        var parentWorld = obj.Parent?.Transform.LocalToWorld ?? Matrix4x4.Identity;
        var alpha = GroupAlphaAbove(obj, out var blocks);
        Kept kept;
        if (_fresh)
        {
            if (_scratchUsed == _scratch.Count) _scratch.Add(new Kept());
            kept = _scratch[_scratchUsed++];
        }
        else
        {
            kept = canvas.Kept ??= new Kept();
            if (kept.WalkedAt >= 0 && obj.DrawStamp <= kept.WalkedAt && (kept.WithCommands || !draw) &&
                kept.ParentWorld == parentWorld && kept.Alpha == alpha && kept.Blocks == blocks && kept.Screen == _screen)
            {
                _walked.Add(kept);
                return;
            }
            _redone++;
        }
        var walkedAt = SceneObject.DrawEpoch;
        kept.Used = 0;
        kept.WithCommands = draw;
        kept.ParentWorld = parentWorld;
        kept.Alpha = alpha;
        kept.Blocks = blocks;
        kept.Screen = _screen;
        _deferred.Clear();
        WalkObject(obj, parentWorld, alpha, blocks, canvas, kept.Next(canvas, 0), _screen, false, true, kept, draw, 0);
        // nested canvases that sort on their own were put aside while their parents were walked
        for (var i = 0; i < _deferred.Count; i++)
        {
            var (o, pw, a, bl, c, level) = _deferred[i];
            WalkObject(o, pw, a, bl, c, kept.Next(c, level), _screen, false, true, kept, draw, level);
        }
        _deferred.Clear();
        if (!_fresh)
        {
            kept.WalkedAt = walkedAt;
            kept.Version++;
            // what is marked from now on is newer than this walk
            SceneObject.AdvanceDrawEpoch();
        }
        _walked.Add(kept);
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

    private void WalkObject(SceneObject obj, Matrix4x4 parentWorld, float alpha, bool blocks, Canvas canvas, Batch batch, Rect clip, bool clipped,
        bool isBatchRoot, Kept kept, bool draw, int level)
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
                        _deferred.Add((obj, parentWorld, alpha, blocks, c, level + 1));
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
            if (draw && visible && (mask is null || mask.ShowMaskGraphic))
            {
                var first = batch.Commands.Count;
                graphic.Emit(batch.Commands, world, alpha, clip);
                if (_record && batch.Commands.Count > first) batch.Drawn.Add(new DrawnGraphic(graphic, first, batch.Commands.Count - first));
            }
            if (blocks && graphic.RaycastTarget && visible && (_hits || !_fresh))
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
            if (draw) batch.Commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = inner });
            for (var i = 0; i < children.Count; i++) WalkObject(children[i], world, alpha, blocks, canvas, batch, inner, true, false, kept, draw, level);
            if (draw) batch.Commands.Add(new DrawCommand { Kind = DrawKind.PopClip, Clip = outer });
            return;
        }
        for (var i = 0; i < children.Count; i++) WalkObject(children[i], world, alpha, blocks, canvas, batch, clip, clipped, false, kept, draw, level);
    }
}
