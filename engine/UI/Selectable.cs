/*
 * Turns pointer and selection events into one visual state. The handlers only record flags and
 * call Evaluate; it derives the state from those flags and from interactability, then passes it
 * through Show to DoStateTransition, which paints the target graphic. Update runs the same path,
 * because a canvas group can change without any event reaching this control. The last state shown
 * is remembered, so repeated evaluations cost no repaint unless one is forced.
 */
namespace Engine.UI;

/// <summary>
/// Base of the controls: it follows the pointer (inside, pressed) and the selection and shows its
/// state by tinting its target graphic or swapping its sprite. It is interactable when its own flag
/// and every canvas group above allow it.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// None matches no case in DoStateTransition: the state is still tracked, but nothing is
    /// painted.
    /// </summary>
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
        SpriteSwap = 2,
    }

    protected enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    private bool _interactable = true;
    private Graphic? _targetGraphic;
    [NonCloned] private bool _pointerInside;
    [NonCloned] private bool _pointerDown;
    [NonCloned] private bool _hasSelection;
    /// <summary>
    /// The state last painted. Null equals no state, so the next Evaluate is sure to paint.
    /// </summary>
    [NonCloned] private SelectionState? _shown;
    [NonCloned] private Sprite? _baseSprite;
    /// <summary>
    /// Kept apart from _baseSprite because an image may have no sprite of its own, and null is then
    /// a valid base.
    /// </summary>
    [NonCloned] private bool _baseSpriteKept;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // A control that is turned off gives up the selection, but only if it holds it, so
            // another object's selection is left alone.
            if (!value && EventSystem.Current.CurrentSelectedObject == Object) EventSystem.Current.SetSelectedGameObject(null);
            Evaluate(false);
        }
    }

    public Transition TransitionMode { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.DefaultColorBlock;

    public SpriteState SpriteStates { get; set; }

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        // Forgetting the base sprite makes the next swap capture the new graphic's own. The forced
        // evaluation paints that graphic even though the state has not changed.
        set { _targetGraphic = value; _baseSpriteKept = false; Evaluate(true); }
    }

    /// <summary>The target graphic when it is an image.</summary>
    public Image? Image
    {
        get => _targetGraphic as Image;
        set => TargetGraphic = value;
    }

    public RectTransform RectTransform => RectTransform.Of(Object);

    protected bool IsPointerInside => _pointerInside;

    protected bool IsPointerDown => _pointerDown;

    protected bool HasSelection => _hasSelection;

    /// <summary>Interactable itself and allowed by the canvas groups above it.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Object);

    /// <summary>
    /// The order is the priority: the first match wins. A selected control under the pointer is
    /// Selected, not Highlighted; while held down it is Pressed, and with interaction denied it is
    /// Disabled whatever the flags say.
    /// </summary>
    protected SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _hasSelection ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake()
    {
        RectTransform.Of(Object);
        // A graphic already assigned is kept. The field is written directly, so nothing is painted
        // here; OnEnable does that.
        _targetGraphic ??= Object.GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        _shown = null;
        Evaluate(true);
    }

    protected internal override void OnDisable()
    {
        // Flags left set here would show a stale press or hover when the control is enabled again.
        _pointerInside = _pointerDown = _hasSelection = false;
        // Calls Show directly, since Evaluate does nothing on an inactive control and could pick
        // Disabled instead of Normal.
        Show(SelectionState.Normal, true);
        // Must follow Show, which sets this field.
        _shown = null;
    }

    /// <summary>Follows changes of the canvas groups above.</summary>
    protected internal override void Update() => Evaluate(false);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // Selection needs interactability, but the press is recorded either way. A control that
        // becomes interactable while still held down therefore turns from Disabled to Pressed.
        if (IsInteractable() && eventData.EventSystem.CurrentSelectedObject != Object) eventData.EventSystem.SetSelectedGameObject(Object);
        _pointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Evaluate(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        Evaluate(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        Evaluate(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        Evaluate(false);
    }

    /// <summary>Makes this the selected object.</summary>
    public virtual void Select()
    {
        if (IsActiveAndEnabled) EventSystem.Current.SetSelectedGameObject(Object);
    }

    private void Evaluate(bool instant)
    {
        // Flags keep changing while inactive, but painting waits for OnEnable.
        if (!IsActiveAndEnabled) return;
        var state = CurrentSelectionState;
        // An instant call repaints even an unchanged state, which a new target graphic or a fresh
        // enable needs.
        if (_shown == state && !instant) return;
        Show(state, instant);
    }

    private void Show(SelectionState state, bool instant)
    {
        _shown = state;
        DoStateTransition(state, instant);
    }

    /// <summary>
    /// Overrides can add their own visuals. Show has already stored the state by now, so a missing
    /// graphic does not cause a retry on each Update.
    /// </summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (_targetGraphic is null || _targetGraphic.IsDestroyed) return;
        switch (TransitionMode)
        {
            case Transition.ColorTint:
            {
                var c = Colors;
                var tint = state switch
                {
                    SelectionState.Highlighted => c.HighlightedColor,
                    SelectionState.Pressed => c.PressedColor,
                    SelectionState.Selected => c.SelectedColor,
                    SelectionState.Disabled => c.DisabledColor,
                    _ => c.NormalColor,
                } * c.ColorMultiplier;
                _targetGraphic.CrossFadeColor(tint, instant ? 0 : c.FadeDuration, true, true);
                break;
            }
            // Swapping needs an Image; with any other graphic this mode paints nothing.
            case Transition.SpriteSwap when _targetGraphic is Image image:
            {
                // Captured once, before the first overwrite. Reading it later could take a swapped
                // sprite, such as the pressed one, for the base.
                if (!_baseSpriteKept)
                {
                    _baseSprite = image.Sprite;
                    _baseSpriteKept = true;
                }
                var s = SpriteStates;
                // Normal, and any state whose sprite is not set, falls back to the base sprite.
                image.Sprite = state switch
                {
                    SelectionState.Highlighted => s.HighlightedSprite,
                    SelectionState.Pressed => s.PressedSprite,
                    SelectionState.Selected => s.SelectedSprite,
                    SelectionState.Disabled => s.DisabledSprite,
                    _ => null,
                } ?? _baseSprite;
                break;
            }
        }
    }
}
