using Assets.Code.Dorvo;
using FishStoreReset = Tests.Games.Fenla.FishStoreReset;

namespace Tests.Games.Dorvo;

/// <summary>
/// What the Dorvo store names beyond the fish store that every fish game shares (whose cases are the rows of
/// <see cref="Common.FishResourceStoreTests"/>), and its reset for the tests.
/// </summary>
public sealed class DorvoResourceStoreTests
{
    /// <summary>The Dorvo store and the hall's asset group as a fresh process has them.</summary>
    internal static void Reset() => FishStoreReset.Reset<MyResources>(MyResources.prefabPathList);

    [Fact]
    public void The_store_names_its_table_lists_and_asset_names_as_the_game_does()
    {
        Assert.Equal(["Button", "GameLayout"], MyResources.gameLayoutListName);
        Assert.Equal(["BF", "Circle", "CoinMaterials", "BG"],
            new[] { MyResources.BF, MyResources.Circle, MyResources.CoinMaterials, MyResources.BG });
    }
}
