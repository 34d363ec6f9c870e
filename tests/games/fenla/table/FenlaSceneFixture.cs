using System.Collections.Concurrent;
using System.Numerics;
using Assets.Code.Default;
using Assets.Code.Fenla;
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

namespace Tests.Games.Fenla.Table;

/// <summary>
/// The Fenla scene as the packs build it (scene controller, room list, and after a room entry the table and
/// its button bar from the game pack) on a 1366 by 768 screen with a signed-in player, connected by
/// <see cref="Open"/> to the game server on the port given. Frames run on the hand-driven clock;
/// <see cref="Stepped"/> lets a fixture move a server's clock along with them.
/// </summary>
[Collection(HallConfigCollection.Name)]
public abstract class FenlaSceneFixture : IDisposable
{
    protected const float Frame = 1f / 60;
    protected const string Token = "tok-fenla";
    protected const int UserId = 7;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly Action<LogLevel, string> _sink;

    protected readonly World World;
    protected readonly ConcurrentQueue<string> Logged = new();
    protected readonly UserData User;
    protected Fenla_Game_Main Main { get; private set; } = null!;

    protected FenlaSceneFixture(string token = Token, int userId = UserId, long gold = 5_000_000)
    {
        World = World.Reset();
        Platform.UseFakes();
        Paths.DataFolder = _data.Path;
        Screen.SetSize(1366, 768);
        Input.Reset();
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        ServerOverrides.Reset();
        NetManager.Stop();
        NetManager.Clear();
        FenlaTest.ResetStatics();
        ResetStore();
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
        ServerOverrides.SetPort("fenla", port);
        CachePacks();
        Connect();
        MyResources.BUNDLE[0] = BuiltPacks.FenlaPart(0);
        MyResources.BUNDLE[2] = BuiltPacks.FenlaPart(2);
        BuildScene();
    }

    /// <summary>The three packs as finished downloads in the pack cache.</summary>
    protected static void CachePacks()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(HallCtx.GetGameSavePath(10, 1))!);
        for (var part = 0; part < 3; part++) File.WriteAllBytes(HallCtx.GetGameSavePath(10, part), BuiltPacks.FenlaParts[part].Bytes);
    }

    /// <summary>The scene as the hall's scene loader makes it from the scene pack (slots 0 and 2 loaded).</summary>
    protected void BuildScene()
    {
        if (AudioManager.Instance is null) new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();
        var scene = BuiltPacks.FenlaPart(2).LoadTemplate(BuiltPacks.FenlaMain + "2/scene.tpl")!.Instantiate();
        Main = scene.Find("Canvas")!.GetComponent<Fenla_Game_Main>()!;
        Step();
    }

    public virtual void Dispose()
    {
        if (Environment.GetEnvironmentVariable("FENLA_TEST_LOG") is { Length: > 0 } logFile) File.AppendAllLines(logFile, Logged);
        Log.Unsubscribe(_sink);
        AudioBackend.Current = new SilentAudioBackend();
        NetManager.Stop();
        NetManager.Clear();
        ServerOverrides.Reset();
        FenlaTest.ResetStatics();
        ResetStore();
        HallCtx.USER_DATA = null;
        LuaProgram.ResetForTests();
        UseUIConfig.Clear();
        Input.Reset();
        Paths.DataFolder = _savedData;
        _data.Dispose();
        Fenla_GameLayout.FishPolygons.Clear();
        GC.SuppressFinalize(this);
    }

    private static void ResetStore()
    {
        FenlaTest.ResetStore();
        Fenla_Load.instance = null;
        Fenla_Bullet.CODE = 0;
    }

    protected void Connect()
    {
        var result = new BlockingCollection<object?>();
        NetManager.Add(NetManager.CMD_OPEN, o => { result.Add(o); return true; });
        NetManager.Open();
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

    protected Fenla_GameLayout Table => Main.fenla_GameLayout ?? throw new InvalidOperationException("no table");

    protected Fenla_Battery Own => Table.Battery[Context_Fenla.OrderID]!;

    /// <summary>Touches room card <paramref name="level"/> and steps until the table has taken over from the room list.</summary>
    protected void EnterRoom(int level = 1)
    {
        var list = Main.SelectRoomLayoutR!.Object.GetComponent<Fenla_SelectRoomLayout>()!;
        list.Btn_Level_OnClick(level);
        RunUntil(() => Main.SelectRoomLayoutR is null && Main.fenla_GameLayout is not null, "the table did not take over");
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
