namespace Engine.UI;

/// <summary>
/// Sizes a layout asks of an element. Values below 0 mean "no opinion". Inputs are computed
/// horizontally first, then vertically, children before parents.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>The element with the highest priority on an object gives the values.</summary>
    int LayoutPriority { get; }
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
}
