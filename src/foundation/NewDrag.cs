using Engine;
using Engine.UI;

/// <summary>Relays the drag events of its object (begin, drag, drop, end) to events with the pointer's data.</summary>
public class NewDrag : Component, IDragHandler, IBeginDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>An event with the pointer's data as its argument.</summary>
    [Serializable]
    public sealed class PointerEvent : UIEvent<PointerEventData>, ICloneFixup
    {
        object ICloneFixup.CloneFor(CloneContext context) => new PointerEvent();
    }

    public PointerEvent onBeginDrag = new();
    public PointerEvent onDrag = new();
    public PointerEvent onDrop = new();
    public PointerEvent onEndDrag = new();

    public void OnDrag(PointerEventData eventData) => onDrag.Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => onEndDrag.Invoke(eventData);

    public void OnDrop(PointerEventData eventData) => onDrop.Invoke(eventData);
}
