/*
 * Holds size overrides that layout groups read, and asks for a new layout pass through the current
 * UIRegistry whenever a setter runs or the component is enabled or disabled. Setters don't compare
 * with the old value, so setting the same number also marks the layout dirty.
 */
namespace Engine.UI;

/// <summary>Overrides the sizes layout groups read from an object (values below 0 are left to the other elements).</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    /// <summary>
    /// Starting at -1 means that a new component overrides no size until one is set.
    /// </summary>
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// One above the 0 that Image and LayoutGroup report by default, so these values rank ahead of
    /// theirs.
    /// </summary>
    private int _layoutPriority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; Dirty(); } }
    public float MinWidth { get => _minWidth; set { _minWidth = value; Dirty(); } }
    public float MinHeight { get => _minHeight; set { _minHeight = value; Dirty(); } }
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; Dirty(); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; Dirty(); } }
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; Dirty(); } }
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; Dirty(); } }
    public int LayoutPriority { get => _layoutPriority; set { _layoutPriority = value; Dirty(); } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    internal override bool WantsFrameCalls => false;

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();

    private static void Dirty() => UIRegistry.Current.MarkLayoutDirty();
}
