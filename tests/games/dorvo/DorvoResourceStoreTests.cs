using Assets.Code.Dorvo;

namespace Tests.Games.Dorvo;

/// <summary>
/// What the Dorvo store names beyond the fish store that every fish game shares (whose cases are the rows of
/// <see cref="Common.FishResourceStoreTests"/>).
/// </summary>
public sealed class DorvoResourceStoreTests
{
    [Fact]
    public void The_store_names_its_table_lists_and_asset_names_as_the_game_does()
    {
        Assert.Equal(["Button", "GameLayout"], MyResources.gameLayoutListName);
        Assert.Equal(["BF", "Circle", "CoinMaterials", "BG"],
            new[] { MyResources.BF, MyResources.Circle, MyResources.CoinMaterials, MyResources.BG });
    }
}
