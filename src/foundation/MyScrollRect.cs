using Engine;
using Engine.UI;

/// <summary>A scroll view that, after a drag, settles on the nearest whole page of its content's layout.</summary>
public class MyScrollRect : ScrollRect
{
    public enum LayoutType
    {
        Horizontal = 0,
        Vertical = 1,
        Grid = 2,
        None = 3,
    }

    public bool isNeedHorizontal;
    public bool isNeedVertical;
    public float horStepValue;
    public float horLerpValue;
    public float horTargetValue;
    public float verStepValue;
    public float verLerpValue;
    public float verTargetValue;

    /// <summary>Normalised units per second of the settling move.</summary>
    public float speed = 1f;

    public HorizontalLayoutGroup? horLayout;
    public VerticalLayoutGroup? verLayout;
    public GridLayoutGroup? gridLayout;
    public LayoutType m_layoutType = LayoutType.None;

    protected override void Start()
    {
        base.Start();
        if (Content is null) return;
        var content = Content.Object;
        horLayout = content.GetComponent<HorizontalLayoutGroup>();
        verLayout = content.GetComponent<VerticalLayoutGroup>();
        gridLayout = content.GetComponent<GridLayoutGroup>();
        // later finds override the type
        if (horLayout is not null)
        {
            m_layoutType = LayoutType.Horizontal;
            Vertical = false;
        }
        if (verLayout is not null)
        {
            m_layoutType = LayoutType.Vertical;
            Horizontal = false;
        }
        if (gridLayout is not null) m_layoutType = LayoutType.Grid;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        if (Content is null) return;
        var children = Content.Object.ChildCount;
        if (children < 2) return;
        switch (m_layoutType)
        {
            case LayoutType.Horizontal:
                SnapHorizontal(children - 1);
                break;
            case LayoutType.Vertical:
                SnapVertical(children - 1);
                break;
            case LayoutType.Grid when gridLayout is not null:
                var count = gridLayout.ConstraintCount;
                if (gridLayout.ConstraintMode == GridLayoutGroup.Constraint.FixedColumnCount) SnapVertical(children / count - 1);
                else if (gridLayout.ConstraintMode == GridLayoutGroup.Constraint.FixedRowCount) SnapHorizontal(children / count - 1);
                break;
        }
    }

    private void SnapHorizontal(int steps)
    {
        // a grid with fewer than two rows or columns of pages has nothing to settle on
        if (steps < 1) return;
        (horStepValue, horLerpValue, horTargetValue) = Snap(HorizontalNormalizedPosition, steps);
        isNeedHorizontal = true;
    }

    private void SnapVertical(int steps)
    {
        if (steps < 1) return;
        (verStepValue, verLerpValue, verTargetValue) = Snap(VerticalNormalizedPosition, steps);
        isNeedVertical = true;
    }

    /// <summary>The page step, the position's remainder past a page and the nearest page.</summary>
    internal static (float Step, float Lerp, float Target) Snap(float position, int steps)
    {
        var step = 1f / steps;
        var lerp = position % step;
        var target = lerp >= step * 0.5f ? position + (step - lerp) : position - lerp;
        return (step, lerp, target);
    }

    protected override void FixedUpdate()
    {
        var move = speed * Time.FixedDeltaTime;
        if (isNeedHorizontal)
        {
            var now = HorizontalNormalizedPosition;
            var next = now + (horTargetValue > now ? move : -move);
            HorizontalNormalizedPosition = next;
            if (MathF.Abs(next - horTargetValue) <= move)
            {
                HorizontalNormalizedPosition = horTargetValue;
                isNeedHorizontal = false;
            }
        }
        if (isNeedVertical)
        {
            var now = VerticalNormalizedPosition;
            var next = now + (verTargetValue > now ? move : -move);
            VerticalNormalizedPosition = next;
            if (MathF.Abs(next - verTargetValue) <= move)
            {
                VerticalNormalizedPosition = verTargetValue;
                isNeedVertical = false;
            }
        }
    }
}
