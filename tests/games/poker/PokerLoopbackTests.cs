/*
 * Plays one whole visit to a poker machine against the local server: the tile connects and jumps,
 * then the room screen takes a seat, holds the machine, returns to it and leaves. The steps build
 * on each other, because the room screen reuses the connection the tile opened. After the seat and
 * the hold, the shown or stored coins are compared with the account record read from the server.
 */
using Assets.Code.Poker;
using Engine;
using Game.Default;
using PokerMachine;
using RoundClient = PokerMachine.Game;

namespace Tests.Games.Poker;

/// <summary>The poker tile and the room screen against the local poker server on loopback, on the engine's hand-driven clock.</summary>
public sealed class PokerLoopbackTests : PokerSceneTest
{
    private PokerMachineScene? _scene;

    public PokerLoopbackTests() : base(webSite: false, jumpRecord: "s .. '|' .. f .. '|' .. tostring(flag)")
    {
    }

    public override void Dispose()
    {
        // The scene is still null when the test fails before building it. It goes first, so that
        // the audio backend and pictures are put back before the base class tears down the world.
        _scene?.Dispose();
        base.Dispose();
    }

    [Fact]
    public async Task The_tile_enters_the_game_and_the_room_screen_sits_holds_and_writes_the_servers_coins()
    {
        var token = await LoginAsync();
        // Gold starts at 1 so that the checks below can tell whether a step wrote the server's
        // coins into it.
        Context.USER_DATA = new UserData { Token = token, NickName = "test01", Gold = 1 };
        ServerOverrides.Reset();
        ServerOverrides.SetServer("127.0.0.1");
        ServerOverrides.SetPort("poker", Servers.Port("poker"));
        // Parts 0 and 2 of game 1 are put at their save paths, so the tile finds them on disk.
        File.WriteAllBytes(Context.GetGameSavePath(1, 0), PokerPacks.Select());
        File.WriteAllBytes(Context.GetGameSavePath(1, 2), PokerPacks.Scene());
        // the tile removes pack files that lack their download marks
        foreach (var part in new[] { 0, 2 }) Settings.SetInt("Game_Is_Down_1_" + part, 1);

        var tile = new SceneObject("PokerTile").AddComponent<GameItem_Poker>();
        tile.StartRoutine(tile.Loading());
        StepUntil(() => Jumps() != "", "the jump into the poker scene");
        Assert.Equal("Game_Poker|Game_Poker|1", Jumps());
        Assert.Contains(PokerLevelInfo.LevelMaxBet, bet => bet > 0);
        Assert.NotNull(Poker_NetManager.Client);

        // The machine, the round client and the credit settings stand before the room screen is
        // added; the frame stepped after it lets the new components start.
        _scene = new PokerMachineScene();
        var keep = new SceneObject("PokerKeep");
        var game = keep.AddComponent<RoundClient>();
        var init = keep.AddComponent<Init>();
        var room = new SceneObject("PokerRoom").AddComponent<Poker_RoomSelect>();
        _world.Step(Frame);
        Assert.False(room.connecting); // the tile's connection is used
        Assert.Equal("test01", room.nickText!.Value);

        room.OnClick_Level(1);
        StepUntil(() => room.backBtnRoot!.ActiveSelf, "seated at level 1");
        var serverCoin = (long)(await RecordAsync(token))["Coin"]!;
        Assert.Equal(1, game.CurLevel);
        // The level entry hands the coins to Init only; the user's Gold stays at 1 until the hold
        // below.
        Assert.Equal(serverCoin, init.Coin);
        Assert.InRange(room.RoomNo, 1, 999);
        Assert.Equal(1, Context.USER_DATA.Gold); // not written by the level entry

        room.OnClick_Hold();
        StepUntil(() => room.selectRoot!.ActiveSelf, "held");
        Assert.Equal((long)(await RecordAsync(token))["Coin"]!, Context.USER_DATA.Gold);
        Assert.Equal(2, PokerLevelInfo.HoldRemain);
        Assert.Equal("留机中 " + room.RoomNo + " 号机（剩 60 分，点击坐回）", room.holdInfoText!.Value);

        // the hold bar seats the player at the held machine again
        var held = room.RoomNo;
        // The number is kept beforehand because the room screen's own RoomNo is what the return
        // has to reproduce.
        room.OnClick_HoldInfo();
        StepUntil(() => room.backBtnRoot!.ActiveSelf, "back at the held machine");
        Assert.Equal(held, room.RoomNo);

        room.OnClick_Exit();
        // The client turns null only once the reply has been handled, so this waits for the
        // network as well as for the engine.
        StepUntil(() => Poker_NetManager.Client is null, "the leave reply closes the connection");
        Assert.Null(RoundClient.Instance);
    }
}
