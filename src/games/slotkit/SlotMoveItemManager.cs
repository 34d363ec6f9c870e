using Engine;
using Engine.UI;

namespace SlotKit;

/// <summary>
/// A row of reel cells, one per child of its object (cell index = child index; the reel table's 15 cells
/// are row × 5 + column). Slots whose child has no cell are left empty and skipped. Main thread only.
/// </summary>
public abstract class SlotMoveItemManager<TGame> : Component where TGame : ISlotGame
{
    /// <summary>One entry per child, in child order; none until <see cref="InitComponent"/>.</summary>
    public SlotGameMoveItem<TGame>?[]? MoveTtems;

    private int Count => MoveTtems?.Length ?? 0;

    /// <summary>Takes the cell of every child and initialises it.</summary>
    public void InitComponent()
    {
        var children = Object.Children;
        MoveTtems = new SlotGameMoveItem<TGame>?[children.Count];
        for (var i = 0; i < children.Count; i++)
        {
            MoveTtems[i] = children[i].GetComponent<SlotGameMoveItem<TGame>>();
            MoveTtems[i]?.InitComponent();
        }
    }

    public void StartMove()
    {
        for (var i = 0; i < Count; i++)
            MoveTtems![i]?.StartMove();
    }

    public void StartMove(int count) => Cell(count)?.StartMove();

    public void StopMove()
    {
        for (var i = 0; i < Count; i++)
            MoveTtems![i]?.StopMove();
    }

    public void StopMove(int count) => Cell(count)?.StopMove();

    /// <summary>Gives cell i sprite i; only when there are exactly as many sprites as cells.</summary>
    public void SetSprite(Sprite?[]? sprites)
    {
        if (Count == 0 || sprites is null || sprites.Length != Count)
            return;
        for (var i = 0; i < Count; i++)
            MoveTtems![i]?.SetSprite(sprites[i]);
    }

    public void SetSprite(Sprite? sprite)
    {
        for (var i = 0; i < Count; i++)
            MoveTtems![i]?.SetSprite(sprite);
    }

    public void SetSprite(int count, Sprite? sprite) => Cell(count)?.SetSprite(sprite);

    /// <summary>True when there are cells and cell 0 spins.</summary>
    public bool IsMove() => Count > 0 && (MoveTtems![0]?.IsMove() ?? false);

    public void StartMove(int count, int length)
    {
        if (!RangeAllowed(count, length))
            return;
        for (var i = count; i < length; i++)
            MoveTtems![i]?.StartMove();
    }

    public void StopMove(int count, int length)
    {
        if (!RangeAllowed(count, length))
            return;
        for (var i = count; i < length; i++)
            MoveTtems![i]?.StopMove();
    }

    public void SetSprite(int count, int length, Sprite? sprite)
    {
        if (!RangeAllowed(count, length))
            return;
        for (var i = count; i < length; i++)
            MoveTtems![i]?.SetSprite(sprite);
    }

    /// <summary>Gives cell count + k sprite k; needs exactly length − count sprites.</summary>
    public void SetSprite(int count, int length, Sprite?[]? sprites)
    {
        if (!RangeAllowed(count, length) || sprites is null || sprites.Length != length - count)
            return;
        for (var i = count; i < length; i++)
            MoveTtems![i]?.SetSprite(sprites[i - count]);
    }

    /// <summary>
    /// The range forms' bound: cells present, a non-empty range, and start plus end within the cells (so a
    /// range that starts late is refused even where it would fit).
    /// </summary>
    private bool RangeAllowed(int count, int length) =>
        Count > 0 && count >= 0 && count < length && count + length <= Count;

    private SlotGameMoveItem<TGame>? Cell(int count) =>
        count >= 0 && count < Count ? MoveTtems![count] : null;
}
