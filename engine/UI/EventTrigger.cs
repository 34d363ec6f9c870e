/*
 * Lets listeners be attached to UI events by type, without writing a handler component. Each
 * handler method passes its event type and data to Run, which invokes the callback of every
 * matching entry in Triggers. Entries come from Add or are put into the list directly.
 */
namespace Engine.UI;

/// <summary>Calls the listeners of its entries when its object receives the matching UI event.</summary>
public class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IDragHandler, IDropHandler, IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler
{
    public sealed class Entry : ICloneFixup
    {
        /// <summary>A copy for a cloned trigger: the same event, no runtime listeners.</summary>
        object ICloneFixup.CloneFor(CloneContext context) => new Entry { EventId = EventId };

        public EventTriggerType EventId { get; set; }

        /// <summary>
        /// Pointer, drag, drop and scroll events arrive here as PointerEventData, so their
        /// listeners can cast to it; select, deselect and update-selected are only declared as
        /// BaseEventData.
        /// </summary>
        public UIEvent<BaseEventData> Callback { get; set; } = new();
    }

    public List<Entry> Triggers { get; set; } = [];

    /// <summary>
    /// False for this class and subclasses in its own assembly, true for a subclass defined in
    /// another assembly.
    /// </summary>
    internal override bool WantsFrameCalls => GetType().Assembly != typeof(EventTrigger).Assembly;

    /// <summary>Adds an entry for <paramref name="type"/> with one listener.</summary>
    public Entry Add(EventTriggerType type, Action<BaseEventData> listener)
    {
        // Makes a new entry even if the type already has one; two calls for PointerClick give two
        // entries, run in the order added. The returned entry can take further listeners or be
        // removed from Triggers.
        var entry = new Entry { EventId = type };
        entry.Callback.AddListener(listener);
        Triggers.Add(entry);
        return entry;
    }

    private void Run(EventTriggerType id, BaseEventData data)
    {
        // Loops over a snapshot, so a listener may change Triggers: an entry added meanwhile waits
        // for the next event, and one removed still runs in this pass.
        foreach (var e in Triggers.ToArray())
        {
            if (e.EventId == id) e.Callback.Invoke(data);
        }
    }

    /// <summary>
    /// An override that does not call the base method silences the entries of that type.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Run(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);
}
