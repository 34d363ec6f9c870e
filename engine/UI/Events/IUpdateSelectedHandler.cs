namespace Engine.UI;

/// <summary>Each frame while this object is selected (keyboard input).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
