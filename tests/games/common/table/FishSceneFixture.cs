using System.Collections.Concurrent;
using System.Numerics;
using Assets.Code.Default;
using Game.FishTable;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Lua;
using HallCtx = Game.Default.Context;
using Newtonsoft.Json.Linq;
using Tests.Content;
using Tests.Engine;
using Tests.Engine.Audio;
using Tests.Foundation;

namespace Tests.Games.Common.Table;

/// <summary>
/// A fish game's scene as its packs build it (scene controller, room list, and after a room entry the table
/// and its button bar from the game pack) on the game's screen with a signed-in player, connected by
/// <see cref="Open"/> to the game server on the port given. Frames run on the hand-driven clock;
/// <see cref="Stepped"/> lets a fixture move a server's clock along with them.
/// </summary>
[Collection(HallConfigCollection.Name)]
public class FishSceneFixture : IDisposable
{
    protected const float Frame = 1f / 60;
    public const string TokenValue = "tok-fish";
    public const int UserIdValue = 7;
    protected const string Token = TokenValue;
    protected const int UserId = UserIdValue;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly Action<LogLevel, string> _sink;

    protected readonly World World;
    protected readonly ConcurrentQueue<string> Logged = new();
    protected readonly UserData User;
    protected readonly FishGame Game;

    /// <summary>The scene controller on the scene's "Canvas".</summary>
    protected FishSceneController Controller { get; private set; } = null!;

    public FishSceneFixture(FishGame game, string token = TokenValue, int userId = UserIdValue, long gold = 5_000_000)
    {
        Game = game;
        World = World.Reset();
        Platform.UseFakes();
        Paths.DataFolder = _data.Path;
        Screen.SetSize((int)game.Screen.X, (int)game.Screen.Y);
        Input.Reset();
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        ServerOverrides.Reset();
        game.Kit.Stop();
        game.Kit.Clear();
        game.Reset();
        _sink = (_, line) => Logged.Enqueue(line);
        Log.Subscribe(_sink);
        AudioBackend.Current = _sounds;
        AudioListener.Volume = 1f;
        User = new UserData { Token = token, NickName = "渔夫", Head = "3", ID = userId, Gold = gold };
        HallCtx.USER_DATA = User;
        LuaProgram.ResetForTests();
        LuaProgram.luaEnv!.DoString("jumps = ''\nfunction JmpGame(scene, file, flag) jumps = jumps .. scene .. '|' .. file .. ';' end", "test");

    }

    /// <summary>Points the game at the server's port, connects, and builds the scene from the packs.</summary>
    protected void Open(int port)
    {
        ServerOverrides.SetPort(Game.Name, port);
        CachePacks();
        Connect();
        Game.Slots[0] = Game.Part(0);
        Game.Slots[2] = Game.Part(2);
        BuildScene();
    }

    /// <summary>The three packs as finished downloads in the pack cache.</summary>
    protected void CachePacks()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(HallCtx.GetGameSavePath(Game.GameId, 1))!);
        for (var part = 0; part < 3; part++) File.WriteAllBytes(HallCtx.GetGameSavePath(Game.GameId, part), Game.Parts[part].Bytes);
    }

    /// <summary>The scene as the hall's scene loader makes it from the scene pack (slots 0 and 2 loaded).</summary>
    protected void BuildScene()
    {
        if (AudioManager.Instance is null) new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();
        var scene = Game.Part(2).LoadTemplate(Game.MainPath + "2/scene.tpl")!.Instantiate();
        Controller = scene.Find("Canvas")!.GetComponent<FishSceneController>()!;
        Step();
    }

    public virtual void Dispose()
    {
        if (Environment.GetEnvironmentVariable("FISH_TEST_LOG") is { Length: > 0 } logFile) File.AppendAllLines(logFile, Logged);
        Log.Unsubscribe(_sink);
        AudioBackend.Current = new SilentAudioBackend();
        Game.Kit.Stop();
        Game.Kit.Clear();
        ServerOverrides.Reset();
        Game.Reset();
        HallCtx.USER_DATA = null;
        LuaProgram.ResetForTests();
        UseUIConfig.Clear();
        Input.Reset();
        Paths.DataFolder = _savedData;
        _data.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Connect()
    {
        var result = new BlockingCollection<object?>();
        Game.Kit.Add(GameConnection.CMD_OPEN, o => { result.Add(o); return true; });
        Game.Kit.Open();
        Assert.True(result.TryTake(out var connected, Patience), "no connect result");
        Assert.Equal(true, connected);
        Connected();
    }

    /// <summary>After the client connected (a stand-in server waits until it has seen the connection).</summary>
    protected virtual void Connected() { }

    /// <summary>One frame on the hand-driven clock.</summary>
    protected void Step(float frame = Frame)
    {
        World.Step(frame);
        Stepped(frame);
    }

    /// <summary>After each frame: a fixture with a server on a clock of its own moves it along.</summary>
    protected virtual void Stepped(float frame) { }

    // ---- the clock -----------------------------------------------------------------------------------

    protected double Now => World.Clock.Elapsed;

    /// <summary>Steps frames until <paramref name="seconds"/> more have passed.</summary>
    protected void Run(double seconds, float frame = Frame)
    {
        var end = Now + seconds - 1e-6;
        while (Now < end) Step(frame);
    }

    /// <summary>Steps frames, letting the network and pack threads run between them, until the condition holds.</summary>
    protected void RunUntil(Func<bool> condition, string what, double seconds = 30)
    {
        var end = Now + seconds;
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(Now < end && DateTime.UtcNow < until, what);
            Step();
            Thread.Sleep(1);
        }
    }

    protected static void WaitReal(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            Thread.Sleep(1);
        }
    }

    // ---- the table -------------------------------------------------------------------------------------

    /// <summary>The table's shared core; fails while there is no table.</summary>
    protected FishTableBase Core => Controller.Table ?? throw new InvalidOperationException("no table");

    /// <summary>The own seat's cannon.</summary>
    protected ITableCannon OwnSeat => Core.OwnSeat ?? throw new InvalidOperationException("no own cannon");

    /// <summary>Touches room card <paramref name="level"/> and steps until the table has taken over from the room list.</summary>
    protected void EnterRoom(int level = 1)
    {
        Controller.RoomList!.Btn_Level_OnClick(level);
        RunUntil(() => Controller.SelectRoomLayoutR is null && Controller.TableLayout is not null, "the table did not take over");
        Step(); // the table's first frame: its start-up
    }

    /// <summary>One frame with the pointer at a field point (the screen shows the field at scale 1).</summary>
    protected void Pointer(Vector2 at, bool down)
    {
        Input.FeedPointer(at, down);
        Step();
    }

    protected bool Logs(string part) => Logged.Any(l => l.Contains(part, StringComparison.Ordinal));

    protected static string Jumps => LuaProgram.luaEnv!.Get("jumps") as string ?? "";

    /// <summary>Every clip started so far, by name, oldest first.</summary>
    protected List<string> Sounds()
    {
        return _sounds.Played;
    }

    private readonly RecordingAudio _sounds = new();
}
