/*
 * Checks the ring manager on a small grid of four cells, read back as a string of lamps.
 * InitComponent must run after the children exist, since it collects them in order. The steps in
 * the test build on one another, each starting from the lamps the previous one left.
 */
using Assets.Scritp.Game_Selvat;
using Engine;
using Tests.Engine;

namespace Tests.Games.Selvat;

/// <summary>The ring's cells: the children in order, toggled or set one by one or all together.</summary>
public sealed class GridItemManagerTests : EngineTest
{
    private readonly Selvat_GridItemManager _ring;

    public GridItemManagerTests()
    {
        var grid = new SceneObject("GridItems");
        _ring = grid.AddComponent<Selvat_GridItemManager>();
        for (var i = 0; i < 4; i++) new SceneObject("Cell" + i, grid);
        _ring.InitComponent();
    }

    /// <summary>
    /// One digit per cell in ring order, 1 for active: "1011" means that only cell 1 is dark.
    /// </summary>
    private string Lamps() => string.Concat(_ring.gridItems.Select(c => c.ActiveSelf ? '1' : '0'));

    [Fact]
    public void Cells_follow_the_calls_and_indexes_off_the_ring_change_nothing()
    {
        Assert.Equal(4, _ring.GetLength());
        Assert.Equal("Cell2", _ring.gridItems[2].Name);

        // An index alone toggles that cell, and no argument toggles all: 1111 becomes 1011, then
        // 0100.
        _ring.GridItemSetActive(1);
        Assert.Equal("1011", Lamps());
        _ring.GridItemSetActive();
        Assert.Equal("0100", Lamps());
        // With a value the cell is set, not toggled: lighting 3 and darkening 1 turns 0100 into
        // 0001.
        _ring.GridItemSetActive(3, true);
        _ring.GridItemSetActive(1, false);
        Assert.Equal("0001", Lamps());
        _ring.GridItemSetActive(true);
        Assert.Equal("1111", Lamps());
        // Index 4 is the first past the end and -1 the first before the start; neither may throw
        // or change a lamp.
        _ring.GridItemSetActive(4);
        _ring.GridItemSetActive(-1, false);
        Assert.Equal("1111", Lamps());
    }
}
