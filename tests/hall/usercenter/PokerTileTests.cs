/*
 * Builds the lobby from its template and reads the poker tile's fields and child objects, once
 * with no packs and once with three packs faked on disk and in the settings. The constructor must
 * redirect the data folder and register the lobby and the poker game before Tile() instantiates
 * the template; Dispose destroys the scene objects and then puts the folder back.
 */
using Assets.Code.Poker;
using Engine;
using Engine.UI;
using Game.UserCenter;
using Tests.Engine;

namespace Tests.Hall.UserCenter;

/// <summary>The video poker tile in the lobby's game row: wired to game 1, showing whether its packs are there.</summary>
public sealed class PokerTileTests : EngineTest
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder to restore.
    /// </summary>
    private readonly string _savedData = Paths.DataFolder;

    public PokerTileTests()
    {
        Paths.DataFolder = _data.Path;
        UserCenterScene.Register();
        PokerGame.Register();
    }

    public override void Dispose()
    {
        // Walks a copy, so that destroying a root cannot disturb the enumeration.
        foreach (var o in World.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    private GameItem_Poker Tile()
    {
        var lobby = Resources.Instantiate(UserCenterScene.TemplatePath)!;
        World.Step(1f / 60);
        return lobby.Find("UserCenter/Panel/GameList/" + UserCenterTemplate.CardContentPath + "/" + PokerGame.TileName)!.GetComponent<GameItem_Poker>()!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tile_is_game_1_and_shows_the_ready_picture_only_with_its_packs_downloaded(bool downloaded)
    {
        if (downloaded)
        {
            // Each part gets a file and a flag, parts 0 to 2, matching the tile's Count of 3.
            for (var part = 0; part < 3; part++)
            {
                File.WriteAllBytes(Game.Default.Context.GetGameSavePath(1, part), new byte[10]);
                Settings.SetInt("Game_Is_Down_1_" + part, 1);
            }
            Settings.SetInt("Game_Is_Down_1", 1);
        }

        var tile = Tile();

        Assert.Equal(1, tile.GameID);
        Assert.Equal(3, tile.Count);
        Assert.NotNull(tile.ImageEnable);
        Assert.NotNull(tile.ImageDisenable);
        Assert.Same(downloaded ? tile.ImageEnable : tile.ImageDisenable, tile.GetComponent<Image>()!.Sprite);
        Assert.Equal(!downloaded, tile.ImageDowmLoad!.ActiveSelf);
        Assert.Equal(downloaded ? 1 : 0, tile.GameStatus);
        Assert.NotNull(tile.prgImg);
        Assert.NotNull(tile.prgTxt);
        Assert.Equal("视频扑克", tile.Object.Find("Name")!.GetComponent<Text>()!.Value);
    }
}
