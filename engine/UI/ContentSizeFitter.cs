/*
 * Fits the object's own rectangle to its layout size, one axis at a time. While enabled the
 * component is registered as a controller with the current UIRegistry; SetLayoutHorizontal and
 * SetLayoutVertical each pass one axis and its mode to Fit. Setting a mode resizes nothing itself,
 * it only marks the layout dirty.
 */
namespace Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size its layout elements report.</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set { _horizontalFit = value; UIRegistry.Current.MarkLayoutDirty(); } }
    public FitMode VerticalFit { get => _verticalFit; set { _verticalFit = value; UIRegistry.Current.MarkLayoutDirty(); } }

    internal override bool WantsFrameCalls => false;

    protected internal override void Awake() => RectTransform.Of(Object);

    protected internal override void OnEnable() => UIRegistry.Current.AddController(this);

    protected internal override void OnDisable() => UIRegistry.Current.RemoveController(this);

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public void SetLayoutVertical() => Fit(1, _verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // Leaves the size on this axis as it was.
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform.Of(Object);
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast needs axis 0 to be horizontal and 1 vertical, as the two callers pass them.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
