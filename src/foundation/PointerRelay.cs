using Engine;
using Engine.UI;

/// <summary>
/// Relays the pointer events of its object (down, up, exit, click, enter) to events that scene wiring
/// and scripts listen to; the event data is passed on unchanged.
/// </summary>
public abstract class PointerRelay : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler, IPointerEnterHandler
{
    /// <summary>An event with the pointer's data as its argument.</summary>
    [Serializable]
    public sealed class PointerEvent : UIEvent<PointerEventData>, ICloneFixup
    {
        object ICloneFixup.CloneFor(CloneContext context) => new PointerEvent();
    }

    public PointerEvent onDown = new();
    public PointerEvent onUp = new();
    public PointerEvent onExit = new();
    public PointerEvent onClick = new();
    public PointerEvent onEnter = new();

    public void OnPointerDown(PointerEventData eventData) => onDown.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onUp.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => onExit.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => onClick.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => onEnter.Invoke(eventData);
}
