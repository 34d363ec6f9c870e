using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed in its parent's rectangle by anchors (fractions of
/// the parent's size), a pivot (a fraction of its own size), the pivot's offset from the anchors and
/// the size beyond the anchors' span. The local position is derived from these and the parent's
/// rectangle; setting the local position moves the anchored position instead. In screen-space overlay
/// canvases world units are screen pixels (origin bottom-left, y up).
/// </summary>
public class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // derived state: the parent rectangle the placement was computed from
    [NonCloned] private Rect _rect = new(-50, -50, 100, 100);
    [NonCloned] private RectTransform? _placedIn;
    [NonCloned] private bool _placedAsRoot;
    [NonCloned] private Vector2 _parentSize;
    [NonCloned] private Vector2 _parentPivot;
    [NonCloned] private bool _applying;
    [NonCloned] private bool _placed;
    [NonCloned] internal Canvas? DrivingCanvas;

    /// <summary>Makes a UI object under <paramref name="parent"/> (none: a root) and returns its rect transform.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent?.Object);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>The object's rect transform, given one when it still has a plain transform.</summary>
    public static RectTransform Of(SceneObject obj) =>
        obj.Transform as RectTransform ?? obj.AddComponent<RectTransform>();

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; _anchorMin = value; Place(true); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; _anchorMax = value; Place(true); }
    }

    /// <summary>Changing the pivot keeps the anchored position, so the rectangle moves around the pivot.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; _pivot = value; Place(true); }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { DrivingCanvas?.DriveRootRect(); return _anchoredPosition; }
        set { if (_anchoredPosition == value) return; _anchoredPosition = value; Place(false); }
    }

    /// <summary>The size beyond the span of the anchors.</summary>
    public Vector2 SizeDelta
    {
        get { DrivingCanvas?.DriveRootRect(); return _sizeDelta; }
        set { if (_sizeDelta == value) return; _sizeDelta = value; Place(true); }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Place(true);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Place(true);
        }
    }

    /// <summary>The rectangle in local space: its minimum corner is minus the pivot times the size.</summary>
    public Rect Rect
    {
        get { EnsurePlaced(); return _rect; }
    }

    /// <summary>The rectangle as last placed, for tree walks that placed it themselves on the way down.</summary>
    internal Rect PlacedRect => _rect;

    /// <summary>The parent's rect transform, when the parent has one.</summary>
    public RectTransform? ParentRect => Object.Parent?.Transform as RectTransform;

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parent = ParentSize();
        var d = _sizeDelta;
        Set(ref d, i, size - Get(parent, i) * (Get(_anchorMax, i) - Get(_anchorMin, i)));
        SizeDelta = d;
    }

    /// <summary>Anchors the rectangle to one edge of the parent, <paramref name="inset"/> from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        Set(ref _anchorMin, axis, anchor);
        Set(ref _anchorMax, axis, anchor);
        Set(ref _sizeDelta, axis, size);
        var p = Get(_pivot, axis);
        Set(ref _anchoredPosition, axis, end ? -inset - size * (1 - p) : inset + size * p);
        Place(true);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners in world space (screen pixels in an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public override Matrix4x4 LocalToWorld
    {
        get
        {
            EnsurePlaced();
            return base.LocalToWorld;
        }
    }

    // ---- placement ---------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        Place(true);
        UIRegistry.Current.MarkLayoutDirty(Object);
    }

    protected internal override void OnDisable() => UIRegistry.Current.MarkLayoutDirty(Object);

    /// <summary>A move among the siblings or to another parent changes what a layout group places where.</summary>
    internal override void HierarchyChanged() => UIRegistry.Current.MarkLayoutDirty();

    /// <summary>Recomputes the placement when the parent changed or its rectangle moved under it.</summary>
    internal void EnsurePlaced()
    {
        if (DrivingCanvas is not null)
        {
            DrivingCanvas.DriveRootRect();
        }
        var parent = ParentRect;
        if (parent is null)
        {
            if (!_placed || !_placedAsRoot) Place(true);
            return;
        }
        parent.EnsurePlaced();
        if (!_placed || _placedAsRoot || !ReferenceEquals(parent, _placedIn) || parent._rect.size != _parentSize || parent._pivot != _parentPivot)
        {
            Place(true);
        }
    }

    /// <summary>Like <see cref="EnsurePlaced"/> when the parent is known to be placed already (tree walks).</summary>
    internal void EnsurePlacedFromParent()
    {
        if (DrivingCanvas is not null) DrivingCanvas.DriveRootRect();
        var parent = ParentRect;
        if (parent is null)
        {
            if (!_placed || !_placedAsRoot) Place(true);
            return;
        }
        if (!_placed || _placedAsRoot || !ReferenceEquals(parent, _placedIn) || parent._rect.size != _parentSize || parent._pivot != _parentPivot)
        {
            Place(true);
        }
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        parent.EnsurePlaced();
        return parent._rect.size;
    }

    /// <summary>Sets the derived local position and rectangle; a change of size or pivot re-places the children.</summary>
    private void Place(bool sizeMayChange)
    {
        if (Object is null) return;
        var parent = ParentRect;
        var parentSize = Vector2.Zero;
        var parentPivot = Vector2.Zero;
        if (parent is not null)
        {
            parent.EnsurePlaced();
            parentSize = parent._rect.size;
            parentPivot = parent._pivot;
        }
        if (parent is not null && !ReferenceEquals(parent, _placedIn)) UIRegistry.Current.MarkLayoutDirty();
        _placedIn = parent;
        _placedAsRoot = parent is null;
        _parentSize = parentSize;
        _parentPivot = parentPivot;
        _placed = true;

        var size = (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
        var anchorRef = -parentPivot * parentSize + (_anchorMin + (_anchorMax - _anchorMin) * _pivot) * parentSize;
        var local = anchorRef + _anchoredPosition;
        var old = LocalPosition;
        if (old.X != local.X || old.Y != local.Y)
        {
            _applying = true;
            try
            {
                LocalPosition = new Vector3(local, old.Z);
            }
            finally
            {
                _applying = false;
            }
        }
        var newRect = new Rect(-_pivot * size, size);
        var resized = newRect != _rect;
        var sizeChanged = newRect.size != _rect.size;
        _rect = newRect;
        if (resized) Object.MarkDrawChanged();
        // a hidden object takes no part in layouts: its showing marks them
        if (sizeChanged && Object.ActiveInHierarchy) UIRegistry.Current.MarkLayoutDirty(Object);
        if (!resized && !sizeMayChange) return;
        if (!resized) return;
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Transform is RectTransform rt && rt._placed) rt.Place(true);
        }
    }

    /// <summary>A direct change of the local position moves the anchored position with it.</summary>
    protected override void Changed()
    {
        if (_applying || Object is null) return;
        // the new position is read first: bringing a stale parent up to date re-places its children,
        // this one too, from the anchored position it had before the move
        var p = LocalPosition;
        var parent = ParentRect;
        parent?.EnsurePlaced();
        var parentSize = parent?._rect.size ?? Vector2.Zero;
        var parentPivot = parent?._pivot ?? Vector2.Zero;
        var anchorRef = -parentPivot * parentSize + (_anchorMin + (_anchorMax - _anchorMin) * _pivot) * parentSize;
        _anchoredPosition = new Vector2(p.X, p.Y) - anchorRef;
        Place(true);
    }

    /// <summary>Sets the rectangle of a root canvas: centred on the screen, the given size and scale.</summary>
    internal void DriveAsRoot(Vector2 size, float scale, Vector2 screenCentre)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = screenCentre;
        _applying = true;
        try
        {
            LocalScale = new Vector3(scale, scale, scale);
            LocalRotation = Quaternion.Identity;
        }
        finally
        {
            _applying = false;
        }
        Place(true);
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
