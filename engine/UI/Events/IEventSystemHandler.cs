namespace Engine.UI;

/// <summary>Marks a component that takes UI events; the event system looks for its sub-interfaces.</summary>
public interface IEventSystemHandler;
