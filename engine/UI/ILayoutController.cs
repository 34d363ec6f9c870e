namespace Engine.UI;

/// <summary>Sets rectangles: its children's (a layout group) or its own (a size fitter).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
