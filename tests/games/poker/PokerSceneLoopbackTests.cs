using Assets.Code.Poker;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Hall.Server.Hosting;
using PokerMachine;
using Tests.Engine;
using Tests.Foundation;
using Tests.Server;
using Packs = Content.Poker.PokerPacks;
using RoundClient = PokerMachine.Game;

namespace Tests.Games.Poker;

/// <summary>
/// The poker scene against the local servers on loopback: the tile downloads the built packs from the
/// web site, the scene loader fills the scene from the scene pack, and the room screen seats the player
/// at a machine whose game pack it downloads.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class PokerSceneLoopbackTests : ServerTest, IDisposable
{
    private const float Frame = 1f / 60;

    private readonly World _world;
    private readonly TempFolder _data = new();
    private readonly DesktopHttpService _http = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly UserData? _savedUser = Context.USER_DATA;
    private readonly bool _hallPlayerMade = Assets.Code.Default.Mervo_Resources.IsInit;
    private readonly List<string> _log = [];
    private readonly Action<LogLevel, string> _sink;

    public PokerSceneLoopbackTests()
    {
        _world = World.Reset();
        Platform.UseFakes();
        Platform.Http = _http;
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
        LuaProgram.luaEnv!.DoString("jumps = {} function JmpGame(s, f, flag) jumps[#jumps + 1] = s end", "test");
        PokerGame.Register();
    }

    public void Dispose()
    {
        RoundClient.Settings = null;
        Poker_RoomSelect.DestroyMachineSingletons();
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
        Platform.UseFakes();
        _http.Dispose();
        Paths.DataFolder = _savedData;
        _data.Dispose();
        Log.Unsubscribe(_sink);
    }

    private void StepUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "not reached: " + what + "; log: " + string.Join(" / ", _log.TakeLast(8)));
            _world.Step(Frame);
            Thread.Sleep(1);
        }
    }

    private static string Jumps() => (string)LuaProgram.luaEnv!.DoString("return table.concat(jumps, ',')", "test")[0];

    [Fact]
    public async Task The_tile_downloads_the_packs_and_the_scene_reaches_the_room_screen_and_a_machine()
    {
        Packs.Write(PackDir);
        var token = await LoginAsync();
        Context.USER_DATA = new UserData { Token = token, NickName = "test01", Gold = 1 };
        ServerOverrides.Reset();
        ServerOverrides.SetServer("127.0.0.1");
        ServerOverrides.SetPort(ServicePorts.Web, Servers.Port(ServicePorts.Web));
        ServerOverrides.SetPort("poker", Servers.Port("poker"));

        var tile = new SceneObject("PokerTile").AddComponent<GameItem_Poker>();
        tile.StartRoutine(tile.Loading());
        StepUntil(() => Jumps() != "", "the jump into the poker scene");
        Assert.Equal(PokerScene.SceneName, Jumps());
        Assert.False(tile.loadAssetFailed, tile.lastAssetError);

        SceneManager.LoadScene(PokerScene.SceneName);
        Poker_RoomSelect? room = null;
        StepUntil(() => (room = _world.Find(PokerScene.RoomName)?.GetComponent<Poker_RoomSelect>()) is { InSelect: true }
                        && Control.Instance is not null, "the room screen over the machine");
        Assert.Equal(PokerScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.NotNull(_world.Find(LoadScene.ContentName));
        Assert.NotNull(Poker_MyResources.GetSprite("select_bg"));
        Assert.Equal("test01", room!.nickText!.Value);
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
