using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Game.Default;
using Game.FishTable;
using Game.Lua;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using Tests.Engine;
using Tests.Engine.Audio;
using HallCtx = Game.Default.Context;

namespace Tests.Games.Common.Table;

/// <summary>
/// A fish game's scene as its packs build it (scene controller, room list, and after a room entry the
/// table and its button bar) on the game's screen with a signed-in player, against a game-server stand-in
/// on a free port that answers the enter, room and desk requests and records every other request.
/// Broadcasts are sent by the test; <see cref="Send"/> returns once the client has handled them, so what
/// the table does with them follows on the hand-driven clock.
/// </summary>
public sealed class FishSceneHost : IDisposable
{
    public const float Frame = 1f / 60;
    public const string Token = "tok-fish";
    public const int UserId = 7;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly Action<LogLevel, string> _sink;
    private readonly RecordingAudio _sounds = new();
    private readonly FishPeerLink _link;

    public readonly FishGame Game;
    public readonly World World;
    public readonly ConcurrentQueue<string> Logged = new();
    public readonly UserData User;
    public readonly PacketPeer Peer = new();
    public readonly List<PeerMessage> Requests = new();

    /// <summary>The seat the desk join grants.</summary>
    public int Seat { get; set; }

    /// <summary>The answers of the enter, room and desk joins; null answers with success (the desk with <see cref="Seat"/>).</summary>
    public Func<JObject?>? EnterReply { get; set; }
    public Func<JObject?>? RoomReply { get; set; }
    public Func<JObject?>? DeskReply { get; set; }

    public FishSceneController Main { get; private set; } = null!;

    /// <summary>
    /// The layers of a table's open water: the fish with their rings, bullets, nets, and the dying fish with
    /// their coins and wins, which swim and fly anywhere; what the notice marquee may run over.
    /// </summary>
    public static readonly string[] OpenField = [.. global::Content.Fish.FishTableShell.LayersUnderSeats, .. global::Content.Fish.FishTableShell.LayersOverSeats];

    public FishSceneHost(FishGame game, long gold = 5_000_000, bool open = true, string token = Token, int userId = UserId)
    {
        Game = game;
        World = World.Reset();
        Platform.UseFakes();
        Paths.DataFolder = _data.Path;
        global::Engine.Screen.SetSize((int)game.Screen.X, (int)game.Screen.Y);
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

        _link = new FishPeerLink(game.Kit, Peer, Requests);
        Peer.Unrouted += m => { lock (Requests) Requests.Add(m); };
        Peer.On(10000, m => Record(m, () => m.Reply(EnterReply?.Invoke() ?? Ok())));
        Peer.On(10005, m => Record(m, () =>
        {
            if (RoomReply?.Invoke() is { } reply) m.Reply(reply);
            else if (RoomReply is null) m.Reply(Ok());
        }));
        Peer.On(10007, m => Record(m, () =>
        {
            if (DeskReply?.Invoke() is { } reply) m.Reply(reply);
            else if (DeskReply is null) m.Reply(new JObject { ["Status"] = 1, ["DeskID"] = 3, ["OrderID"] = Seat, ["SceneID"] = 0 });
        }));
        Peer.Start();
        if (open) Open();
    }

    public static JObject Ok() => new() { ["Status"] = 1 };

    public static JObject Refused(string message) => new() { ["Status"] = 0, ["Message"] = message };

    private void Record(PeerMessage m, Action answer)
    {
        lock (Requests) Requests.Add(m);
        answer();
    }

    /// <summary>Points the game at the stand-in, connects, and builds the scene from the packs.</summary>
    public void Open() => Open(Peer.Port, () => WaitReal(() => Peer.Connections.Count > 0, "the server saw no connection"));

    /// <summary>Points the game at the server on <paramref name="port"/>, connects, and builds the scene from the packs.</summary>
    /// <param name="connected">after the client connected (a server waits until it has seen the connection)</param>
    public void Open(int port, Action? connected = null)
    {
        ServerOverrides.SetPort(Game.PortName, port);
        CachePacks();
        Connect();
        connected?.Invoke();
        Game.FillSlots();
        BuildScene();
    }

    /// <summary>The three packs as finished downloads in the pack cache, their tile's markers set.</summary>
    public void CachePacks()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(HallCtx.GetGameSavePath(Game.GameId, 1))!);
        for (var part = 0; part < 3; part++)
        {
            File.WriteAllBytes(HallCtx.GetGameSavePath(Game.GameId, part), Game.PartBytes(part));
            Settings.SetInt(GameDownloadService.PartMarker(Game.GameId, part), 1);
        }
        Settings.SetInt(GameDownloadService.GameMarker(Game.GameId), 1);
    }

    /// <summary>
    /// The game's scene as the jump loads it: the hall's scene loader in it copies the scene template out of
    /// the scene pack (slots 0 and 2 loaded) as "Scene(Clone)", whose canvas the notice marquee finds.
    /// </summary>
    public void BuildScene()
    {
        if (AudioManager.Instance is null) new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();
        Game.Register();
        SceneManager.LoadScene(Game.SceneName);
        var canvas = LoadScene.CopyName + "/" + FishSceneController.CanvasName;
        for (var frames = 0; World.Find(canvas) is null; frames++)
        {
            Assert.True(frames < 5, "the scene loader made no " + canvas);
            World.Step(Frame);
        }
        Main = World.Find(canvas)!.GetComponent<FishSceneController>()!;
        Step();
    }

    public void Connect()
    {
        var result = new BlockingCollection<object?>();
        Game.Kit.Add(GameConnection.CMD_OPEN, o => { result.Add(o); return true; });
        Game.Kit.Open();
        Assert.True(result.TryTake(out var connected, Patience), "no connect result");
        Assert.Equal(true, connected);
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("FISH_TEST_LOG") is { Length: > 0 } logFile) File.AppendAllLines(logFile, Logged);
        Log.Unsubscribe(_sink);
        AudioBackend.Current = new SilentAudioBackend();
        Game.Kit.Stop();
        Game.Kit.Clear();
        Peer.Dispose();
        ServerOverrides.Reset();
        Game.Reset();
        HallCtx.USER_DATA = null;
        LuaProgram.ResetForTests();
        UseUIConfig.Clear();
        Input.Reset();
        Paths.DataFolder = _savedData;
        _data.Dispose();
    }

    // ---- the clock -----------------------------------------------------------------------------------

    public double Now => World.Clock.Elapsed;

    /// <summary>After each frame (a test with a server on a clock of its own moves it along).</summary>
    public Action<float>? Stepped { get; set; }

    public void Step(float frame = Frame)
    {
        World.Step(frame);
        Stepped?.Invoke(frame);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> more have passed.</summary>
    public void Run(double seconds, float frame = Frame)
    {
        var end = Now + seconds - 1e-6;
        while (Now < end) Step(frame);
    }

    /// <summary>Steps frames, letting the network and pack threads run between them, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what, double seconds = 30)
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

    public static void WaitReal(Func<bool> condition, string what) => FishPeerLink.WaitReal(condition, what);

    // ---- screens ---------------------------------------------------------------------------------------

    public FishRoomList RoomList => Main.RoomList ?? throw new InvalidOperationException("no room list");

    public FishTableBase Table => Main.Table ?? throw new InvalidOperationException("no table");

    public T TableAs<T>() where T : Component => (Main.TableLayout as T) ?? throw new InvalidOperationException("no table of that kind");

    public ITableCannon Own => Table.OwnSeat ?? throw new InvalidOperationException("no own seat");

    /// <summary>Touches room card <paramref name="level"/> and steps until the table has taken over from the room list.</summary>
    public void EnterRoom(int level = 1)
    {
        Step(); // a room list made in the last frame starts (finds its controller) in this one
        RoomList.Btn_Level_OnClick(level);
        RunUntil(() => Main.SelectRoomLayoutR is null && Main.TableLayout is not null, "the table did not take over");
        Step(); // the table's first frame: its start-up
    }

    public IEnumerable<MessagePanel> Toasts() =>
        World.Current.Find(FishSceneController.CanvasName)!.GetComponentsInChildren<MessagePanel>(true).Where(t => !t.Object.IsDestroyed && t.Object.ActiveSelf);

    public bool Logs(string part) => Logged.Any(l => l.Contains(part, StringComparison.Ordinal));

    public string Jumps => LuaProgram.luaEnv!.Get("jumps") as string ?? "";

    /// <summary>Every clip started so far, by name, oldest first.</summary>
    public List<string> Sounds => _sounds.Played;

    // ---- the server ------------------------------------------------------------------------------------

    public PeerConnection Client => _link.Client;

    /// <summary>Sends a message to the client and returns once the client has handled it.</summary>
    public void Send(int cmd, JToken data) => _link.Send(cmd, data);

    /// <summary>Sends and then runs frames over one fixed step, so that the table's queue pump applies it.</summary>
    public void Apply(int cmd, JToken data)
    {
        Send(cmd, data);
        Run(0.02);
    }

    /// <summary>The requests of a command the server has seen, counting everything the client sent before the call.</summary>
    public List<PeerMessage> RequestsOf(int cmd, int atLeast = 0) => _link.RequestsOf(cmd, atLeast);

    /// <summary>The seat list with the player at <see cref="Seat"/> (and others as given).</summary>
    public void Seats(long gold, params (int Seat, long Gold, int Id)[] others) => Apply(30003, SeatList(Seat, UserId, gold, others));

    /// <summary>The seat list (30003) with a player at <paramref name="seat"/> and others as given.</summary>
    public static JArray SeatList(int seat, int id, long gold, params (int Seat, long Gold, int Id)[] others)
    {
        var list = new JArray(new JObject { ["Order"] = seat, ["Gold"] = gold, ["ID"] = id, ["EnergyTime"] = 0 });
        foreach (var (s, g, i) in others) list.Add(new JObject { ["Order"] = s, ["Gold"] = g, ["ID"] = i, ["EnergyTime"] = 0 });
        return list;
    }

    /// <summary>A fish of the fish list (30005); its target point is its own unless given.</summary>
    public static JObject FishRecord(int kind, int code, float x, float y, float angle = 0, int speed = 0, int props = 0, int? tx = null, int? ty = null) => new()
    {
        ["I"] = kind, ["P"] = props, ["S"] = speed, ["C"] = code, ["A"] = angle, ["AS"] = 0, ["TX"] = tx ?? (int)x, ["TY"] = ty ?? (int)y, ["X"] = x, ["Y"] = y,
    };

    public void AddFish(params JObject[] fish) => Apply(30005, new JArray(fish.Cast<object>().ToArray()));

    /// <summary>A shot of another seat (30009) at (x, y), standing still unless a speed is given.</summary>
    public static JObject OtherShot(int seat, long realScore, int bet, float x, float y, float angle = 270, int speed = 0) => new()
    {
        ["O"] = seat, ["RealScore"] = realScore, ["SC"] = bet, ["I"] = 0, ["X"] = x, ["Y"] = y, ["S"] = speed, ["A"] = angle, ["C"] = 0,
        ["IsEnergy"] = false, ["LockFishCode"] = 0,
    };

    public static JObject Kill(int seat, int code, int win, bool special = false, bool energy = false) => new()
    {
        ["O"] = seat, ["C"] = code, ["SC"] = win, ["IRA"] = special, ["E"] = energy, ["ICH"] = false, ["M"] = 0,
    };

    public static JObject Batch(long realScore, int bulletScore, params JObject[] kills) =>
        new() { ["Data"] = new JArray(kills.Cast<object>().ToArray()), ["RealScore"] = realScore, ["BulletScore"] = bulletScore };

    /// <summary>One frame with the pointer at a screen point.</summary>
    public void Pointer(Vector2 at, bool down)
    {
        Input.FeedPointer(at, down);
        Step();
    }
}
