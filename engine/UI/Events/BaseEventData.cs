namespace Engine.UI;

/// <summary>Data of a UI event; a handler that uses it marks it so.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem EventSystem { get; }

    public SceneObject? SelectedObject => EventSystem.CurrentSelectedObject;

    public bool Used { get; private set; }

    public void Use() => Used = true;

    public void Reset() => Used = false;
}
