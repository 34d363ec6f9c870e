using Assets.Code.Poker;
using Engine;
using PokerMachine;
using RoundClient = PokerMachine.Game;

namespace Tests.Games.Poker;

/// <summary>
/// The poker scene against the local servers on loopback: the tile downloads the built packs from the
/// web site, the scene loader fills the scene from the scene pack, and the room screen seats the player
/// at a machine whose game pack it downloads.
/// </summary>
public sealed class PokerSceneLoopbackTests : PokerSceneTest
{
    [Fact]
    public async Task The_tile_downloads_the_packs_and_the_scene_reaches_the_room_screen_and_a_machine()
    {
        var (token, tile) = await JumpInAsync();
        Assert.Equal(PokerScene.SceneName, Jumps());
        Assert.False(tile.loadAssetFailed, tile.lastAssetError);

        var room = RoomScreen();
        Assert.Equal(PokerScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.NotNull(_world.Find(LoadScene.CopyName));
        Assert.NotNull(Poker_MyResources.GetSprite("select_bg"));
        Assert.Equal("test01", room.nickText!.Value);
        Assert.False(room.connecting); // the tile's connection is used
        Assert.NotNull(Sound.Instance);
        Assert.NotNull(Guess.Instance);

        room.OnClick_Level(0);
        StepUntil(() => room.InRoom, "seated at level 0");
        Assert.True(Poker_MyResources.isInit);
        Assert.NotNull(Poker_MyResources.GetCard(55));
        Assert.Equal(0, RoundClient.Instance!.CurLevel);
        Assert.Equal((long)(await RecordAsync(token))["Coin"]!, Init.Instance!.Coin);
    }
}
