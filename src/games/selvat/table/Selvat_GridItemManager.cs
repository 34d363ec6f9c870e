using Engine;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The ring of lamp cells of the bonus round: the children of its object in order; a cell shown is a lit lamp.</summary>
public class Selvat_GridItemManager : Component
{
    public SceneObject[] gridItems = Array.Empty<SceneObject>();

    /// <summary>Takes the child objects, in child order, as the cells.</summary>
    public void InitComponent() => gridItems = Object.Children.ToArray();

    /// <summary>Toggles every cell.</summary>
    public void GridItemSetActive()
    {
        foreach (var cell in gridItems) cell.SetActive(!cell.ActiveSelf);
    }

    /// <summary>Lights or darkens every cell.</summary>
    public void GridItemSetActive(bool active)
    {
        foreach (var cell in gridItems) cell.SetActive(active);
    }

    /// <summary>Toggles cell <paramref name="count"/>, if there is one.</summary>
    public void GridItemSetActive(int count)
    {
        if (Cell(count) is { } cell) cell.SetActive(!cell.ActiveSelf);
    }

    /// <summary>Lights or darkens cell <paramref name="count"/>, if there is one.</summary>
    public void GridItemSetActive(int count, bool active) => Cell(count)?.SetActive(active);

    public int GetLength() => gridItems.Length;

    private SceneObject? Cell(int count) => count >= 0 && count < gridItems.Length ? gridItems[count] : null;
}
