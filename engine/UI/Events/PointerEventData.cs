using System.Numerics;

namespace Engine.UI;

/// <summary>The state of the pointer for pointer events, kept from press to release.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    /// <summary>Which pointer this is; there is one pointer (the left button or the first touch), id 0.</summary>
    public int PointerId { get; set; }

    /// <summary>Screen position now (pixels, origin bottom-left).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement of this frame: y positive when the wheel turns away from the user.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object under the pointer that takes the pointer-enter events.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (its down handler, else its click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object hit at the press, whether or not it handles it.</summary>
    public SceneObject? RawPointerPress { get; set; }

    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    public bool Dragging { get; set; }

    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last click, for counting double clicks.</summary>
    public double ClickTime { get; set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    /// <summary>The objects under the pointer that got enter events, deepest first.</summary>
    public List<SceneObject> Hovered { get; } = [];

    public override string ToString() =>
        $"pointer at {Position} delta {Delta} press {PointerPress?.Name} drag {PointerDrag?.Name} dragging {Dragging}";
}
