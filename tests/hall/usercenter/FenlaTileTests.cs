/*
 * Builds the lobby from its template and checks that Fenla's tile carries the right game number,
 * pack count and pictures, once with nothing downloaded and once with all three packs marked as
 * present. The constructor points the data folder at a temporary one, and Dispose undoes that.
 */
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.UserCenter;
using Tests.Engine;

namespace Tests.Hall.UserCenter;

/// <summary>The fish game Fenla's tile in the lobby's game row: wired to game 10, showing whether its packs are there.</summary>
public sealed class FenlaTileTests : EngineTest
{
    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;

    public FenlaTileTests()
    {
        Paths.DataFolder = _data.Path;
        UserCenterScene.Register();
    }

    public override void Dispose()
    {
        // Walks a copy, because destroying an object changes the roots. The data path is restored
        // before the temporary folder goes.
        foreach (var o in World.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tile_is_game_10_and_shows_the_ready_picture_only_with_its_three_packs_downloaded(bool downloaded)
    {
        // The download state has to exist before the lobby is instantiated, since the tile picks
        // its picture by the first frame.
        if (downloaded)
        {
            for (var part = 0; part < 3; part++)
            {
                // Each part 0 to 2 gets both a file and its own flag; the flag without a part
                // number follows for the whole game.
                File.WriteAllBytes(Game.Default.Context.GetGameSavePath(10, part), new byte[10]);
                Settings.SetInt("Game_Is_Down_10_" + part, 1);
            }
            Settings.SetInt("Game_Is_Down_10", 1);
        }
        var lobby = Resources.Instantiate(UserCenterScene.TemplatePath)!;
        World.Step(1f / 60);
        var tile = lobby.Find("UserCenter/Panel/GameList/" + UserCenterTemplate.FenlaTileName)!.GetComponent<GameItem_Fenla>()!;

        Assert.Equal(10, tile.GameID);
        Assert.Equal(3, tile.Count);
        Assert.Equal("fenla_on", tile.ImageEnable!.Name);
        Assert.Equal("fenla_off", tile.ImageDisenable!.Name);
        Assert.Same(downloaded ? tile.ImageEnable : tile.ImageDisenable, tile.GetComponent<Image>()!.Sprite);
        Assert.Equal(!downloaded, tile.ImageDowmLoad!.ActiveSelf);
        Assert.Equal(downloaded ? 1 : 0, tile.GameStatus);
    }
}
