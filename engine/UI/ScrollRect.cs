/*
 * Input handlers move Content's anchored position at once, and LateUpdate does the rest per frame:
 * the pull back to the edges, the inertia, the measuring of drag speed and the change event.
 * Decisions rest on two boxes in the view's local space, _viewBounds and _contentBounds, which
 * UpdateBounds refreshes. It has to run before CalculateOffset or a normalised position is worked
 * out, and again after the content moves. Velocity is shared: dragging feeds it, LateUpdate spends
 * it, and a press or a jump to a position clears it.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and by the scroll wheel. Past the content's
/// edges an elastic view pulls back, a clamped one stops and an unrestricted one goes on; after a
/// drag the content keeps moving with its velocity, slowed by the deceleration rate per second.
/// Positions are normalised: 0 is the left or bottom end, 1 the right or top end.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    private UIEvent<Vector2> _onValueChanged = new();
    [NonCloned] private Vector2 _velocity;
    [NonCloned] private bool _dragging;
    /// <summary>
    /// Set by the wheel and cleared at the end of LateUpdate, so it softens the elastic pull only
    /// in the next LateUpdate.
    /// </summary>
    [NonCloned] private bool _scrolling;
    /// <summary>
    /// This and the content's start position are fixed when a drag begins. Each drag event works
    /// from them, so rounding and edge corrections do not add up over the drag.
    /// </summary>
    [NonCloned] private Vector2 _pointerStartLocal;
    [NonCloned] private Vector2 _contentStartPosition;
    /// <summary>
    /// State as of the last LateUpdate, used both to measure drag speed and to detect a change
    /// worth an event.
    /// </summary>
    [NonCloned] private Vector2 _prevPosition;
    [NonCloned] private Bounds2 _viewBounds;
    [NonCloned] private Bounds2 _contentBounds;
    [NonCloned] private Bounds2 _prevViewBounds;
    [NonCloned] private Bounds2 _prevContentBounds;
    [NonCloned] private bool _hasPrev;

    /// <summary>
    /// Value equality of the record struct is what LateUpdate relies on to notice changed bounds.
    /// </summary>
    private readonly record struct Bounds2(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
        public Vector2 Center => (Min + Max) / 2;
    }

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; none means this object's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic pull takes to bring the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per unit of wheel movement.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public UIEvent<Vector2> OnValueChanged
    {
        get => _onValueChanged;
        // Null becomes an empty event, so LateUpdate can invoke it without a check.
        set => _onValueChanged = value ?? new UIEvent<Vector2>();
    }

    public RectTransform ViewRect => Viewport ?? RectTransform.Of(Object);

    public bool IsDragging => _dragging;

    protected internal override void Awake() => RectTransform.Of(Object);

    protected internal override void OnEnable()
    {
        // The first LateUpdate after enabling then only records the state and raises no event.
        _hasPrev = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void OnDisable()
    {
        // Drag events that arrive after re-enabling are ignored until a new drag begins.
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var content = RectTransform.Get(_contentBounds.Size, axis);
        var view = RectTransform.Get(_viewBounds.Size, axis);
        var viewMin = RectTransform.Get(_viewBounds.Min, axis);
        var contentMin = RectTransform.Get(_contentBounds.Min, axis);
        // a content as large as the view (within rounding of the corners' trip through world space)
        // has nothing to scroll: the ratio of two rounding errors would be a meaningless position
        if (content <= view + 0.001f) return viewMin > contentMin + 0.001f ? 1 : 0;
        // With a view of 100 starting at 0 and a content of 300 starting at -50, this is 50 / 200
        // = 0.25. Content dragged past an edge gives values below 0 or above 1.
        return (viewMin - contentMin) / (content - view);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null) return;
        // Canvas updates are forced before measuring, so the bounds below are taken after them.
        Canvas.ForceUpdateCanvases();
        UpdateBounds();
        var hidden = RectTransform.Get(_contentBounds.Size, axis) - RectTransform.Get(_viewBounds.Size, axis);
        // The inverse of GetNormalizedPosition: 0.25 of 200 hidden units puts the content's
        // minimum 50 before the view's. The value is not limited to 0..1 here.
        var contentMin = RectTransform.Get(_viewBounds.Min, axis) - value * hidden;
        var local = Content.LocalPosition;
        var current = axis == 0 ? local.X : local.Y;
        var target = current + contentMin - RectTransform.Get(_contentBounds.Min, axis);
        if (MathF.Abs(current - target) > 0.01f)
        {
            if (axis == 0) local.X = target;
            else local.Y = target;
            // Setting the local position also moves the anchored position, through
            // RectTransform.Changed. The axis then loses its velocity, or inertia would carry the
            // content away from the requested place.
            Content.LocalPosition = local;
            RectTransform.Set(ref _velocity, axis, 0);
            UpdateBounds();
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// A press stops content that is still coasting, even if no drag follows.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out _pointerStartLocal);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActiveAndEnabled || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var local)) return;
        UpdateBounds();
        var delta = local - _pointerStartLocal;
        var position = _contentStartPosition + delta;
        // The offset is what would bring the wanted position back to the edge, zero while it is
        // inside or when movement is unrestricted. Adding it in full is the clamped behaviour.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            // Gives part of the overshoot back. Dragging 100 past the left edge of a 200 wide view
            // makes the offset -100 and RubberDelta about -43, so the content rests 43 past the
            // edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Size.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        // the wheel turned away from the user shows what is above: the content moves down
        var delta = new Vector2(data.ScrollDelta.X, -data.ScrollDelta.Y);
        if (Vertical && !Horizontal)
        {
            // On a single-axis view the stronger wheel component drives that axis, so a sideways
            // wheel still scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (data.Dragging) return;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only clamped movement is limited here; an elastic overshoot is left for LateUpdate to
        // pull back.
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
        _scrolling = true;
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        // A locked axis keeps its current value, whatever the drag, wheel or inertia computed for
        // it.
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position != Content.AnchoredPosition)
        {
            Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        Canvas.ForceUpdateCanvases();
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        // With no extra movement this is the overshoot at the content's present position.
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = RectTransform.Get(offset, axis);
                var v = RectTransform.Get(_velocity, axis);
                if (Movement == MovementType.Elastic && off != 0)
                {
                    var smooth = Elasticity * (_scrolling ? 3f : 1f);
                    var current = RectTransform.Get(Content.AnchoredPosition, axis);
                    // The target is the edge itself: current position plus overshoot. The velocity
                    // goes in and comes back changed, so a fling past the edge runs into the pull
                    // smoothly.
                    RectTransform.Set(ref position, axis, SmoothDamp(current, current + off, ref v, smooth, dt));
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a velocity of 100 falls to about 36.7 after half a second, in one
                    // step or many. Below 1 unit per second it is cut to zero so that coasting
                    // ends.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    RectTransform.Set(ref position, axis, RectTransform.Get(position, axis) + v * dt);
                }
                else
                {
                    v = 0;
                }
                RectTransform.Set(ref _velocity, axis, v);
            }
            if (Movement == MovementType.Clamped)
            {
                // Measured again for the new position, because the first offset did not include
                // this frame's inertia.
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            // Needs _prevPosition from the previous frame, so it must stay above the block that
            // overwrites it. The blend evens out jerky input: at dt 0.02 the velocity goes a fifth
            // of the way to the new one, from 0.1 up all the way.
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        // Bounds are compared too, since a resize changes the normalised position without moving
        // the content.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            // Invoked before the state is saved, so a move a listener makes through the normalised
            // position setters does not raise another event next frame.
            if (_hasPrev) _onValueChanged.Invoke(NormalizedPosition);
            _prevPosition = Content.AnchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _hasPrev = true;
        }
        _scrolling = false;
    }

    /// <summary>How far the content must move (by <paramref name="delta"/> first) to come back inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            // For a view of 0 to 100 and content of 20 to 320, minOffset is -20: the content must
            // go 20 left. UpdateBounds makes the content at least as large as the view, so beyond
            // the tolerance only one end can have a gap.
            var maxOffset = _viewBounds.Max.X - max.X;
            var minOffset = _viewBounds.Min.X - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var maxOffset = _viewBounds.Max.Y - max.Y;
            var minOffset = _viewBounds.Min.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Grows ever more slowly with the overshoot and stays below the view's size: in a 200 wide
    /// view, 100 gives about 43 and 200 about 71. The sign follows the overshoot.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>The view's and the content's bounds in the view's local space; a content smaller than the view counts as the view's size.</summary>
    [NonCloned] private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>
    /// Takes the content's four world corners into the view's space and encloses them, so scaled or
    /// rotated content is measured by its upright box. Without content its bounds are all zero.
    /// </summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        _viewBounds = new Bounds2(vr.min, vr.max);
        if (Content is null)
        {
            _contentBounds = default;
            return;
        }
        var corners = _corners;
        Content.GetWorldCorners(corners);
        var toView = view.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var centre = (min + max) / 2;
        var pivot = Content.Pivot;
        var excess = _viewBounds.Size - size;
        // Small content is widened on the side away from its pivot. In a view of 0 to 200, content
        // of 0 to 100 with pivot 0 becomes 0 to 200 and stays put; with pivot 1 it becomes -100 to
        // 100, so CalculateOffset moves it 100 right.
        if (excess.X > 0)
        {
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Size.X;
        }
        if (excess.Y > 0)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Size.Y;
        }
        _contentBounds = new Bounds2(centre - size / 2, centre + size / 2);
    }

    /// <summary>
    /// A critically damped spring step towards the target. The caller must keep the velocity
    /// between frames and pass a dt above zero, as it is divided by below.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps an elasticity of zero from dividing by zero; the pull is then almost
        // immediate.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        target = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side: going from 0 to 10, an
        // output of 10.5 becomes 10. The velocity then comes out as zero, so the content does not
        // swing back.
        if (originalTo - current > 0 == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / dt;
        }
        return output;
    }
}
