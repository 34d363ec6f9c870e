using Assets.Code.Poker;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Lua;
using PokerMachine;
using Tests.Engine;
using Tests.Foundation;
using Tests.Server;
using RoundClient = PokerMachine.Game;

namespace Tests.Games.Poker;

/// <summary>The poker tile and the room screen against the local poker server on loopback, on the engine's hand-driven clock.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class PokerLoopbackTests : ServerTest, IDisposable
{
    private const float Frame = 1f / 60;

    private readonly World _world;
    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly UserData? _savedUser = Context.USER_DATA;
    private readonly bool _hallPlayerMade = Assets.Code.Default.Mervo_Resources.IsInit;
    private PokerMachineScene? _scene;
    private readonly List<string> _log = [];
    private readonly Action<LogLevel, string> _sink;

    public PokerLoopbackTests()
    {
        _world = World.Reset();
        Platform.UseFakes();
        _sink = (level, text) => { lock (_log) _log.Add(level + " " + text); };
        Log.Subscribe(_sink);
        Paths.DataFolder = _data.Path;
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        RectTransform.Create("Canvas").Object.AddComponent<Canvas>();
        Poker_NetManager.Stop();
        Poker_NetManager.Clear();
        Poker_MyResources.AllDispose();
        LuaProgram.ResetForTests();
        LuaProgram.luaEnv!.DoString("jumps = {} function JmpGame(s, f, flag) jumps[#jumps + 1] = s .. '|' .. f .. '|' .. tostring(flag) end", "test");
    }

    public void Dispose()
    {
        RoundClient.Settings = null;
        Poker_RoomSelect.DestroyMachineSingletons();
        _scene?.Dispose();
        Poker_NetManager.Stop();
        Poker_NetManager.Clear();
        Poker_MyResources.AllDispose();
        Assets.Code.Default.Mervo_Resources.IsInit = _hallPlayerMade;
        LuaProgram.ResetForTests();
        UseUIConfig.Clear();
        ServerOverrides.Reset();
        Context.USER_DATA = _savedUser;
        PokerLevelInfo.HoldInfo = null;
        PokerLevelInfo.HoldRemain = 3;
        foreach (var o in _world.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        Paths.DataFolder = _savedData;
        _data.Dispose();
        Log.Unsubscribe(_sink);
    }

    private void StepUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "not reached: " + what + "; log: " + string.Join(" / ", _log.TakeLast(8)));
            _world.Step(Frame);
            Thread.Sleep(1);
        }
    }

    private static string Jumps() => (string)LuaProgram.luaEnv!.DoString("return table.concat(jumps, ',')", "test")[0];

    [Fact]
    public async Task The_tile_enters_the_game_and_the_room_screen_sits_holds_and_writes_the_servers_coins()
    {
        var token = await LoginAsync();
        Context.USER_DATA = new UserData { Token = token, NickName = "test01", Gold = 1 };
        ServerOverrides.Reset();
        ServerOverrides.SetServer("127.0.0.1");
        ServerOverrides.SetPort("poker", Servers.Port("poker"));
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
        room.OnClick_HoldInfo();
        StepUntil(() => room.backBtnRoot!.ActiveSelf, "back at the held machine");
        Assert.Equal(held, room.RoomNo);

        room.OnClick_Exit();
        StepUntil(() => Poker_NetManager.Client is null, "the leave reply closes the connection");
        Assert.Null(RoundClient.Instance);
    }
}
