/*
 * Maps a position along one axis to a number in a range and back. Every change of the value goes
 * through Set, which clamps, stores, redraws and then notifies. UpdateVisuals goes the other way,
 * turning the value into a 0 to 1 fraction and writing it to the anchors of the fill and handle,
 * or to the fill amount of a filled image. Presses and drags end in UpdateDrag, which sets
 * NormalizedValue from the pointer's place in the parent rectangle.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle (or a filled image) and a handle,
/// set by pressing or dragging along its direction.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SliderDirection _direction;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private UIEvent<float> _onValueChanged = new();
    /// <summary>
    /// Where the handle was grabbed, in its local space. UpdateDrag subtracts it so the handle does
    /// not jump to the pointer.
    /// </summary>
    [NonCloned] private Vector2 _offset;

    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public float MinValue
    {
        get => _minValue;
        // Set returns early when the value still fits, yet its fraction has moved, hence the
        // separate redraw. With value 5 in 0 to 10, raising the minimum to 4 moves the fraction
        // from 0.5 to about 0.17.
        set { _minValue = value; Set(_value, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value, true); UpdateVisuals(); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); }
    }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they give 0. Swapped bounds work: 7 between
        // minimum 10 and maximum 0 gives -3 / -10 = 0.3.
        get => _maxValue == _minValue ? 0 : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        // Inputs outside 0 to 1 extrapolate here and are clamped in Set.
        set => Value = float.Lerp(_minValue, _maxValue, value);
    }

    public UIEvent<float> OnValueChanged
    {
        get => _onValueChanged;
        // Null becomes an empty event, so Set can invoke it unchecked.
        set => _onValueChanged = value ?? new UIEvent<float>();
    }

    /// <summary>
    /// 0 is x and 1 is y, the index that RectTransform.Get and Set take.
    /// </summary>
    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value into range without notifying listeners.
        Set(_value, false);
        UpdateVisuals();
    }

    private float ClampValue(float v)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are ordered first.
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour: 2.5 gives 2, 3.5 gives 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool sendCallback)
    {
        var v = ClampValue(input);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        // Comes last, so listeners see the new value and visuals. An unchanged value never gets
        // this far.
        if (sendCallback) _onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (_fillRect is not null && !_fillRect.IsDestroyed)
        {
            var fillImage = _fillRect.Object.GetComponent<Image>();
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A filled image shows the fraction itself, so its anchors stay stretched over the
            // whole parent.
            if (fillImage is { Type: Image.ImageType.Filled })
            {
                fillImage.FillAmount = n;
            }
            else if (Reversed)
            {
                // The fill grows from the far end: at 0.3 it spans 0.7 to 1.
                RectTransform.Set(ref min, axis, 1 - n);
            }
            else
            {
                RectTransform.Set(ref max, axis, n);
            }
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect is not null && !_handleRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors get the same point on the axis, so the handle keeps its own length
            // there and stretches across the other axis.
            var at = Reversed ? 1 - n : n;
            RectTransform.Set(ref min, axis, at);
            RectTransform.Set(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    /// <summary>
    /// The handle's parent is the track if there is one; otherwise the fill's parent serves.
    /// </summary>
    private RectTransform? ClickRect => _handleRect?.ParentRect ?? _fillRect?.ParentRect;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        // Clears the last grab, so a press beside the handle brings it right to the pointer.
        _offset = Vector2.Zero;
        if (_handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.Position))
        {
            // Grabbing the handle only notes the offset; the value waits for a drag.
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.Position, out var local)) _offset = local;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) { }

    private void UpdateDrag(PointerEventData eventData)
    {
        var clickRect = ClickRect;
        if (clickRect is null) return;
        var rect = clickRect.Rect;
        var length = RectTransform.Get(rect.size, Axis);
        if (length <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, eventData.Position, out var local)) return;
        // Measures from the rectangle's corner instead of its pivot. For a 200 wide track starting
        // at -100, local 50 becomes 150; with a grab offset of 10 the fraction is 140 / 200 = 0.7.
        local -= rect.position;
        var v = Math.Clamp(RectTransform.Get(local - _offset, Axis) / length, 0f, 1f);
        NormalizedValue = Reversed ? 1 - v : v;
    }
}
