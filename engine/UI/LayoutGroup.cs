using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places the active children of its object (those with a rect transform that do not ignore layout)
/// and reports the sizes the children need, as a layout element of priority 0.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    [NonCloned] private readonly List<RectTransform> _rectChildren = [];
    [NonCloned] private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    public RectOffset Padding
    {
        get => _padding;
        set { _padding = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set { _childAlignment = value; SetDirty(); }
    }

    public RectTransform RectTransform => RectTransform.Of(Object);

    /// <summary>The children laid out, as of the last layout pass.</summary>
    protected List<RectTransform> RectChildren => _rectChildren;

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    public float GetTotalMinSize(int axis) => RectTransform.Get(_totalMin, axis);
    public float GetTotalPreferredSize(int axis) => RectTransform.Get(_totalPreferred, axis);
    public float GetTotalFlexibleSize(int axis) => RectTransform.Get(_totalFlexible, axis);

    internal override bool WantsFrameCalls => GetType().Assembly != typeof(LayoutGroup).Assembly;

    protected internal override void Awake() => RectTransform.Of(Object);

    protected internal override void OnEnable() => UIRegistry.Current.AddController(this);

    protected internal override void OnDisable() => UIRegistry.Current.RemoveController(this);

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        // indexed loops: the lists' interface enumerators would allocate for every child
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.Transform is not RectTransform rt) continue;
            var ignored = false;
            var components = child.Components;
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c is ILayoutIgnorer { IgnoreLayout: true } && c.IsActiveAndEnabled) { ignored = true; break; }
            }
            if (!ignored) _rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        RectTransform.Set(ref _totalMin, axis, totalMin);
        RectTransform.Set(ref _totalPreferred, axis, totalPreferred);
        RectTransform.Set(ref _totalFlexible, axis, totalFlexible);
    }

    /// <summary>The alignment as a fraction: 0 left or top, 0.5 centre, 1 right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where children start on an axis when they need <paramref name="requiredSpaceWithoutPadding"/>.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = RectTransform.Get(RectTransform.Rect.size, axis);
        var surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the left or top edge with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) =>
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    /// <summary>Places a child keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos) =>
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, RectTransform.Get(rect.SizeDelta, axis));

    protected void SetDirty() => UIRegistry.Current.MarkLayoutDirty();
}
