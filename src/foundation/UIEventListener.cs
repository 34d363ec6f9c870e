using Engine;
using Engine.UI;

/// <summary>
/// Relays the UI events of its object to callbacks that take the object, so that scripts can react to
/// clicks, presses, hovering and selection without a component of their own.
/// </summary>
public class UIEventListener : Component, IPointerClickHandler, IPointerUpHandler, IPointerDownHandler, IPointerEnterHandler,
    IPointerExitHandler, ISelectHandler, IUpdateSelectedHandler
{
    public delegate void VoidDelegate(SceneObject go);

    public delegate void IntDelegate(SceneObject go, int i);

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;

    /// <summary>Called on a click, with <see cref="index"/>, when <see cref="onClick"/> is not set.</summary>
    public IntDelegate? onIntClick;

    public int index;

    /// <summary>The object's listener, added when it has none.</summary>
    public static UIEventListener Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();
    }

    /// <summary>The object's listener (added when it has none), with <see cref="index"/> set to <paramref name="i"/>.</summary>
    public static UIEventListener Get(SceneObject go, int i)
    {
        var listener = Get(go);
        listener.index = i;
        return listener;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (onClick is not null) onClick(Object);
        else onIntClick?.Invoke(Object, index);
    }

    public void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(Object);

    public void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(Object);

    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(Object);

    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(Object);

    public void OnSelect(BaseEventData eventData) => onSelect?.Invoke(Object);

    public void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect?.Invoke(Object);
}
