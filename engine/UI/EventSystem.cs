using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The world's UI event system, a frame system: at the start of each frame it brings layouts up to
/// date, gives the selected object its update event (keyboard input), then turns the pointer state of
/// <see cref="Input"/> into pointer events on the graphic under the pointer (press, release, click,
/// enter, exit, drag with a threshold, drop, scroll). Events go to the first object from the hit
/// upwards that handles them. Layouts are brought up to date again at the end of the frame.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly PointerEventData _pointer;
    private readonly List<RaycastResult> _results = [];
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private SceneObject? _lastPress;
    private bool _selecting;

    private EventSystem()
    {
        _pointer = new PointerEventData(this);
    }

    /// <summary>The event system of the current world, made and registered on first use.</summary>
    public static EventSystem Current => Ensure();

    internal static EventSystem Ensure()
    {
        var world = World.Current;
        if (world.GetService<EventSystem>() is { } made) return made;
        var es = new EventSystem();
        world.SetService(es);
        world.AddSystem(es);
        return es;
    }

    public int Order => -100;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Whether pointer events are sent at all.</summary>
    public bool SendPointerEvents { get; set; } = true;

    public SceneObject? CurrentSelectedObject { get; private set; }

    /// <summary>The pointer's data as of the last processed frame.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>True when the pointer is over a graphic that takes raycasts.</summary>
    public bool IsPointerOverGameObject() => _pointer.PointerEnter is not null;

    /// <summary>Makes <paramref name="selected"/> the selected object, sending deselect and select events.</summary>
    public void SetSelectedGameObject(SceneObject? selected)
    {
        if (_selecting) throw new InvalidOperationException("the selection cannot change while it is changing");
        if (ReferenceEquals(selected, CurrentSelectedObject)) return;
        _selecting = true;
        try
        {
            var data = new BaseEventData(this);
            var old = CurrentSelectedObject;
            CurrentSelectedObject = selected;
            if (old is not null && !old.IsDestroyed) ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
            if (selected is not null) ExecuteEvents.Execute<ISelectHandler>(selected, h => h.OnSelect(data));
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Every graphic under a screen point that can take the pointer, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        Canvas.ForceUpdateCanvases();
        var walker = UIWalker.Shared;
        walker.Walk(draw: false, hits: true, UIWalker.CanvasFilter.OnScreen);
        Canvas? lastCanvas = null;
        var lastAllowed = false;
        for (var b = walker.BatchCount - 1; b >= 0; b--)
        {
            var hits = walker.HitsOf(b);
            for (var h = hits.Count - 1; h >= 0; h--)
            {
                var hit = hits[h];
                if (!ReferenceEquals(hit.Canvas, lastCanvas))
                {
                    lastCanvas = hit.Canvas;
                    lastAllowed = hit.Canvas.Object.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true };
                }
                if (!lastAllowed) continue;
                if (hit.Clipped && !hit.Clip.Contains(screenPoint)) continue;
                if (!hit.Graphic.Hits(screenPoint, hit.World)) continue;
                results.Add(new RaycastResult(hit.Graphic.Object, hit.Graphic, hit.Canvas, screenPoint, results.Count));
            }
        }
    }

    /// <summary>
    /// Sends a click to <paramref name="target"/> as a press and release at its rectangle's centre would:
    /// pointer down and up on the first object from the target upwards that handles them, then the click
    /// on the first that handles clicks. Where the pointer really is plays no part. False, sending nothing,
    /// when the target is missing, destroyed or inactive, or nothing from it upwards handles a click.
    /// </summary>
    public bool SendClick(SceneObject? target)
    {
        if (target is not { IsDestroyed: false, ActiveInHierarchy: true }) return false;
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (clickHandler is null) return false;
        var centre = Vector2.Zero;
        if (target.Transform is RectTransform rt)
        {
            var corners = new Vector3[4];
            rt.GetWorldCorners(corners);
            centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        }
        var data = new PointerEventData(this)
        {
            Position = centre,
            PressPosition = centre,
            EligibleForClick = true,
            ClickCount = 1,
            ClickTime = Time.UnscaledElapsed,
            RawPointerPress = target,
        };
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(data)) ?? clickHandler;
        data.PointerPress = pressed;
        ExecuteEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(data));
        return ExecuteEvents.Execute<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(data));
    }

    /// <summary>
    /// <see cref="SendClick(SceneObject?)"/> to the first active object of the world named
    /// <paramref name="name"/> (roots in order, each depth-first), or to the object at a slash path.
    /// </summary>
    public bool SendClick(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return SendClick(World.Current.Find(name));
    }

    /// <summary>The topmost graphic under a screen point, or an invalid result.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _results);
        return _results.Count > 0 ? _results[0] : default;
    }

    void IFrameSystem.EarlyUpdate()
    {
        Canvas.ForceUpdateCanvases();
        if (CurrentSelectedObject is { IsDestroyed: true }) CurrentSelectedObject = null;
        if (CurrentSelectedObject is { } selected)
        {
            var data = new BaseEventData(this);
            ExecuteEvents.Execute<IUpdateSelectedHandler>(selected, h => h.OnUpdateSelected(data));
        }
        if (SendPointerEvents) ProcessPointer();
    }

    void IFrameSystem.Update()
    {
        var fading = UIRegistry.Current.Fading;
        for (var i = fading.Count - 1; i >= 0; i--)
        {
            if (!fading[i].StepFade(Time.DeltaTime, Time.UnscaledDeltaTime)) fading.RemoveAt(i);
        }
    }

    void IFrameSystem.LateUpdate() => Canvas.ForceUpdateCanvases();

    private void ProcessPointer()
    {
        var data = _pointer;
        var position = Input.PointerPosition;
        if (!_hasLastPosition)
        {
            _lastPosition = position;
            _hasLastPosition = true;
        }
        data.Reset();
        data.Delta = position - _lastPosition;
        data.Position = position;
        data.ScrollDelta = new Vector2(0, Input.ScrollDelta);
        _lastPosition = position;
        var hit = Raycast(position);
        data.PointerCurrentRaycast = hit;
        var current = hit.Object;

        if (Input.GetMouseButtonDown(0)) Press(data, current, hit);
        if (Input.GetMouseButtonUp(0)) Release(data, current);
        HandleExitAndEnter(data, current);
        if (Input.GetMouseButton(0)) Drag(data);
        if (data.ScrollDelta != Vector2.Zero)
        {
            ExecuteEvents.Execute(ExecuteEvents.GetEventHandler<IScrollHandler>(current), data, static (IScrollHandler h, PointerEventData d) => h.OnScroll(d));
        }
    }

    private void Press(PointerEventData data, SceneObject? current, RaycastResult hit)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        // pressing elsewhere than the selected object clears the selection; a selectable selects itself
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        if (!ReferenceEquals(selectable, CurrentSelectedObject)) SetSelectedGameObject(null);
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(current, h => h.OnPointerDown(data))
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        var now = Time.UnscaledElapsed;
        if (pressed is not null && ReferenceEquals(pressed, _lastPress) && now - data.ClickTime < 0.3) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        _lastPress = pressed;
        data.PointerPress = pressed;
        data.RawPointerPress = current;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.PointerDrag is not null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private static void Release(PointerEventData data, SceneObject? current)
    {
        if (data.PointerPress is not null) ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
        {
            ExecuteEvents.Execute<IPointerClickHandler>(data.PointerPress, h => h.OnPointerClick(data));
        }
        else if (data.PointerDrag is not null && data.Dragging)
        {
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(current, h => h.OnDrop(data));
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || data.PointerDrag.IsDestroyed) return;
        if (!data.Dragging && (data.Position - data.PressPosition).LengthSquared() >= (float)PixelDragThreshold * PixelDragThreshold)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, static (IBeginDragHandler h, PointerEventData d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            if (data.PointerPress is not null) ExecuteEvents.Execute(data.PointerPress, data, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.IsPointerMoving) ExecuteEvents.Execute(data.PointerDrag, data, static (IDragHandler h, PointerEventData d) => h.OnDrag(d));
    }

    private static void HandleExitAndEnter(PointerEventData data, SceneObject? enter)
    {
        if (enter is null || data.PointerEnter is null)
        {
            if (data.Hovered.Count > 0)
            {
                foreach (var o in data.Hovered.ToArray()) ExecuteEvents.Execute(o, data, static (IPointerExitHandler h, PointerEventData d) => h.OnPointerExit(d));
                data.Hovered.Clear();
            }
            if (enter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.PointerEnter, enter)) return;
        var common = CommonRoot(data.PointerEnter, enter);
        for (var t = data.PointerEnter; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t, data, static (IPointerExitHandler h, PointerEventData d) => h.OnPointerExit(d));
            data.Hovered.Remove(t);
        }
        data.PointerEnter = enter;
        for (var t = enter; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t, data, static (IPointerEnterHandler h, PointerEventData d) => h.OnPointerEnter(d));
            data.Hovered.Add(t);
        }
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a; x is not null; x = x.Parent)
        {
            for (var y = b; y is not null; y = y.Parent)
            {
                if (ReferenceEquals(x, y)) return x;
            }
        }
        return null;
    }
}
