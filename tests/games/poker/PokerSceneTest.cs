/*
 * Sets up the process-wide state for poker tests that talk to local servers, and puts it back
 * afterwards. The constructor resets the world, takes a temporary data folder and prepares a Lua
 * runtime that notes scene jumps. A derived test calls JumpInAsync to sign in and run the tile up
 * to its jump, and then RoomScreen to load the scene. Waiting is done by StepUntil, which moves
 * the engine clock while the network threads work in real time.
 */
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
/// The poker scene against the local servers on loopback: the built packs served by the web site, a
/// signed-in player, a Lua runtime whose JmpGame records the jumps, and the way in a player takes, from the
/// tile's download and jump to the room screen over the machine.
/// </summary>
[Collection(HallConfigCollection.Name)]
public abstract class PokerSceneTest : ServerTest, IDisposable
{
    protected const float Frame = 1f / 60;

    protected readonly World _world;
    private readonly TempFolder _data = new();
    private readonly DesktopHttpService _http = new();
    /// <summary>
    /// The initialisers of these saved values run before the constructor body, so they catch the
    /// state before it is replaced.
    /// </summary>
    private readonly string _savedData = Paths.DataFolder;
    private readonly UserData? _savedUser = Context.USER_DATA;
    private readonly bool _hallPlayerMade = Assets.Code.Default.Mervo_Resources.IsInit;
    protected readonly List<string> _log = [];
    private readonly Action<LogLevel, string> _sink;

    protected PokerSceneTest()
    {
        _world = World.Reset();
        Platform.UseFakes();
        // Has to follow UseFakes, which sets up the platform services; the real HTTP service is
        // needed to reach the local web site.
        Platform.Http = _http;
        Screen.SetSize(1280, 720);
        Input.Reset();
        // Lines may be logged from network threads, hence the lock around the list.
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
        // This JmpGame only notes the scene name and loads nothing, so a test decides itself when
        // the scene is loaded.
        LuaProgram.luaEnv!.DoString("jumps = {} function JmpGame(s, f, flag) jumps[#jumps + 1] = s end", "test");
        PokerGame.Register();
    }

    /// <summary>
    /// Connection and singletons go before the world's roots are destroyed, and the data folder is
    /// switched back before the temporary one is deleted. The log sink goes last, so lines written
    /// during the teardown are still caught.
    /// </summary>
    public virtual void Dispose()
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
        Input.Reset();
        _http.Dispose();
        Paths.DataFolder = _savedData;
        _data.Dispose();
        Log.Unsubscribe(_sink);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The limit is 30 seconds of real time, however many frames that takes. The short sleep gives
    /// the network threads a turn between frames, and a failure shows the last eight log lines.
    /// </summary>
    protected void StepUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "not reached: " + what + "; log: " + string.Join(" / ", _log.TakeLast(8)));
            _world.Step(Frame);
            Thread.Sleep(1);
        }
    }

    protected void Step(float seconds)
    {
        // Rounds up to whole frames: 0.01 seconds still steps one frame, and zero steps none.
        for (var t = 0f; t < seconds; t += Frame) _world.Step(Frame);
    }

    /// <summary>
    /// Empty until the first jump; two jumps come out joined by a comma, so comparing with a single
    /// name also proves that there was only one.
    /// </summary>
    protected static string Jumps() => (string)LuaProgram.luaEnv!.DoString("return table.concat(jumps, ',')", "test")[0];

    /// <summary>The token of the signed-in test account, once the tile has downloaded the packs and jumped into the scene.</summary>
    protected async Task<(string Token, GameItem_Poker Tile)> JumpInAsync()
    {
        // The packs must lie in the served folder before the tile starts to download them.
        Packs.Write(PackDir);
        var token = await LoginAsync();
        Context.USER_DATA = new UserData { Token = token, NickName = "test01", Gold = 1 };
        ServerOverrides.Reset();
        ServerOverrides.SetServer("127.0.0.1");
        // Two overrides are needed, as the packs come from the web site while the game connection
        // goes to the poker server.
        ServerOverrides.SetPort(ServicePorts.Web, Servers.Port(ServicePorts.Web));
        ServerOverrides.SetPort("poker", Servers.Port("poker"));
        var tile = new SceneObject("PokerTile").AddComponent<GameItem_Poker>();
        tile.StartRoutine(tile.Loading());
        StepUntil(() => Jumps() != "", "the jump into the poker scene");
        return (token, tile);
    }

    /// <summary>The scene the jump loads, up to its room screen over the machine.</summary>
    protected Poker_RoomSelect RoomScreen()
    {
        SceneManager.LoadScene(PokerScene.SceneName);
        Poker_RoomSelect? room = null;
        // The condition also stores the room it finds. It holds only once the screen is in its
        // selection state and the machine's Control exists, so the result is not null after the
        // wait.
        StepUntil(() => (room = _world.Find(PokerScene.RoomName)?.GetComponent<Poker_RoomSelect>()) is { InSelect: true }
                        && Control.Instance is not null, "the room screen over the machine");
        return room!;
    }
}
