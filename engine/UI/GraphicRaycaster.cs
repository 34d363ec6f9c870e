namespace Engine.UI;

/// <summary>Lets the pointer hit the graphics of its canvas (those whose nearest canvas it is).</summary>
public sealed class GraphicRaycaster : Component
{
    internal override bool WantsFrameCalls => false;

    public Canvas? Canvas => Object.GetComponent<Canvas>();
}
