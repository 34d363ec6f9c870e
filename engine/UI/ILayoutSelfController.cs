namespace Engine.UI;

/// <summary>A controller of its own object's size; it runs before the layout groups of the same object.</summary>
public interface ILayoutSelfController : ILayoutController;
