using Engine;
using Engine.UI;

namespace Game.Default;

/// <summary>
/// The chat scenes' pointer relay: passes the pointer events of its object (down, up, exit, click,
/// enter) on to events that scene wiring and scripts listen to, with the event data unchanged.
/// </summary>
public class NewButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler, IPointerEnterHandler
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
