using Engine;
using Engine.UI;

namespace SlotKit;

/// <summary>
/// The help pager: a horizontal scroll view of four pages that, when a drag ends, turns a page for a
/// long drag and otherwise settles on the nearest page. The pager's position (0 to 1) is the scroll
/// view's horizontal position.
/// </summary>
public abstract class SlotInstructions<TGame> : Component, IBeginDragHandler, IEndDragHandler where TGame : ISlotGame
{
    /// <summary>A drag at least this long (screen pixels) turns a page.</summary>
    public const float PageDragDistance = 200;

    /// <summary>The position step of one page.</summary>
    public const float PageStep = 0.333f;

    public ScrollRect? instructions;

    /// <summary>Pointer x at the start of the drag.</summary>
    public float SlidingDistanceOrigin;

    /// <summary>Pointer x at the end of the drag.</summary>
    public float SlidingDistanceEnd;

    /// <summary>The pager's position at the start of the drag.</summary>
    public float value;

    /// <summary>The pager's position, 0 the first page to 1 the last, kept within 0 and 1.</summary>
    public float BarValue
    {
        get => instructions?.HorizontalNormalizedPosition ?? 0;
        set
        {
            if (instructions is null) return;
            instructions.HorizontalNormalizedPosition = Math.Clamp(value, 0, 1);
            instructions.StopMovement();
        }
    }

    protected override void Start()
    {
        instructions = GetComponent<ScrollRect>();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        LogDrag(SlidingDistanceOrigin);
        SlidingDistanceOrigin = eventData.Position.X;
        value = BarValue;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        SlidingDistanceEnd = eventData.Position.X;
        LogDrag(SlidingDistanceEnd);
        if (Math.Abs(SlidingDistanceEnd - SlidingDistanceOrigin) >= PageDragDistance)
        {
            BarValue = SlidingDistanceEnd < SlidingDistanceOrigin ? value + PageStep : value - PageStep;
            return;
        }
        BarValue = Snap(BarValue);
    }

    /// <summary>Where a game writes a drag's pointer x to the log (at the start the previous start, at the end the end); none by default.</summary>
    protected virtual void LogDrag(float x)
    {
    }

    /// <summary>The page a position settles on.</summary>
    public static float Snap(float v) => v switch
    {
        <= 0.166f => 0,
        <= 0.5f => 0.333f,
        <= 0.833f => 0.666f,
        _ => 1,
    };
}
