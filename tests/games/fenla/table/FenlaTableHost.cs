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
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using Tests.Content;
using Tests.Engine;
using Tests.Foundation;
using HallCtx = Game.Default.Context;

namespace Tests.Games.Fenla.Table;

/// <summary>
/// The Fenla scene as the packs build it (scene controller, room list, and after a room entry the table and
/// its button bar from the game pack) on a 1366 by 768 screen, a signed-in player, and a game-server
/// stand-in on a free port that answers the enter, room and desk requests and records every other request.
/// Broadcasts are sent by the test; <see cref="Send"/> returns once the client has queued them, so what the
/// table does with them follows on the hand-driven clock.
/// </summary>
[Collection(HallConfigCollection.Name)]
public abstract class FenlaTableHost : IDisposable
{
    protected const float Frame = 1f / 60;
    protected const string Token = "tok-fenla";
    protected const int UserId = 7;
    private const int Probe = UserCmd.UserClose;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly Action<LogLevel, string> _sink;
    private int _probed;

    protected readonly World World;
    protected readonly PacketPeer Peer = new();
    protected readonly List<PeerMessage> Requests = new();
    protected readonly ConcurrentQueue<string> Logged = new();
    protected readonly UserData User;
    protected Fenla_Game_Main Main { get; private set; } = null!;

    /// <summary>The seat the desk join grants.</summary>
    protected int Seat { get; set; }

    /// <summary>The desk join's answer; null answers with the granted seat.</summary>
    protected Func<JObject>? DeskReply { get; set; }

    protected FenlaTableHost()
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
        User = new UserData { Token = Token, NickName = "渔夫", Head = "3", ID = UserId, Gold = 5_000_000 };
        HallCtx.USER_DATA = User;
        LuaProgram.ResetForTests();
        LuaProgram.luaEnv!.DoString("jumps = ''\nfunction JmpGame(scene, file, flag) jumps = jumps .. scene .. '|' .. file .. ';' end", "test");

        Peer.Unrouted += m => { lock (Requests) Requests.Add(m); };
        Peer.On(UserCmd.EnterGame, m => Record(m, () => m.Reply(new JObject { ["Status"] = 1 })));
        Peer.On(UserCmd.UserJoinRoom, m => Record(m, () => m.Reply(new JObject { ["Status"] = 1 })));
        Peer.On(UserCmd.UserJoinDesk, m => Record(m, () =>
            m.Reply(DeskReply?.Invoke() ?? new JObject { ["Status"] = 1, ["DeskID"] = 3, ["OrderID"] = Seat, ["SceneID"] = 0 })));
        Peer.Start();
        ServerOverrides.SetPort("fenla", Peer.Port);
        Connect();

        MyResources.BUNDLE[0] = BuiltPacks.FenlaPart(0);
        MyResources.BUNDLE[2] = BuiltPacks.FenlaPart(2);
        Directory.CreateDirectory(Path.GetDirectoryName(HallCtx.GetGameSavePath(10, 1))!);
        // the game pack loads at a room entry, the select pack again on the way back to the room list
        File.WriteAllBytes(HallCtx.GetGameSavePath(10, 1), BuiltPacks.FenlaParts[1].Bytes);
        File.WriteAllBytes(HallCtx.GetGameSavePath(10, 0), BuiltPacks.FenlaParts[0].Bytes);
        new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();
        var scene = BuiltPacks.FenlaPart(2).LoadTemplate(BuiltPacks.FenlaMain + "2/scene.tpl")!.Instantiate();
        Main = scene.Find("Canvas")!.GetComponent<Fenla_Game_Main>()!;
        World.Step(Frame);
    }

    public virtual void Dispose()
    {
        if (Environment.GetEnvironmentVariable("FENLA_TEST_LOG") is { Length: > 0 } logFile) File.AppendAllLines(logFile, Logged);
        Log.Unsubscribe(_sink);
        AudioBackend.Current = new SilentAudioBackend();
        NetManager.Stop();
        NetManager.Clear();
        Peer.Dispose();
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

    private void Record(PeerMessage m, Action answer)
    {
        lock (Requests) Requests.Add(m);
        answer();
    }

    private static void ResetStore()
    {
        MyResources.AllDispose();
        MyResources.ClearNeedAdd();
        MyResources.isInit = false;
        MyResources.currentIndex = 0;
        MyResources.allAsset = null;
        MyResources.prefabPathList.Clear();
        ResourcesManager.RemoveAssets(Mervo_Resources.ASSETS_NAME);
        Mervo_Resources.IsInit = false;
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
        WaitReal(() => Peer.Connections.Count > 0, "the server saw no connection");
    }

    // ---- the clock -----------------------------------------------------------------------------------

    protected double Now => World.Clock.Elapsed;

    /// <summary>Steps frames until <paramref name="seconds"/> more have passed.</summary>
    protected void Run(double seconds, float frame = Frame)
    {
        var end = Now + seconds - 1e-6;
        while (Now < end) World.Step(frame);
    }

    /// <summary>Steps frames, letting the network and pack threads run between them, until the condition holds.</summary>
    protected void RunUntil(Func<bool> condition, string what, double seconds = 30)
    {
        var end = Now + seconds;
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(Now < end && DateTime.UtcNow < until, what);
            World.Step(Frame);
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

    // ---- the server ------------------------------------------------------------------------------------

    protected PeerConnection Client => Peer.Connections.Last();

    /// <summary>Sends a message to the client and returns once the client has handled it (a probe sent after it came through).</summary>
    protected void Send(int cmd, JToken data)
    {
        var probed = Volatile.Read(ref _probed);
        NetManager.Add(Probe, _ => { Interlocked.Increment(ref _probed); return true; });
        Assert.True(Client.Send(new JObject { ["Cmd"] = cmd, ["Data"] = data }));
        Assert.True(Client.Send(Probe));
        WaitReal(() => Volatile.Read(ref _probed) != probed, "the message never reached the client");
    }

    /// <summary>Sends and then runs one frame, so that the table's queue pump applies it.</summary>
    protected void Apply(int cmd, JToken data)
    {
        Send(cmd, data);
        World.Step(Frame);
    }

    /// <summary>The requests of a command the server has seen so far (waiting for at least <paramref name="atLeast"/>).</summary>
    protected List<PeerMessage> RequestsOf(int cmd, int atLeast = 0)
    {
        var until = DateTime.UtcNow + (atLeast > 0 ? Patience : TimeSpan.Zero);
        while (true)
        {
            lock (Requests)
            {
                var found = Requests.Where(r => r.Cmd == cmd).ToList();
                if (found.Count >= atLeast || DateTime.UtcNow >= until) return found;
            }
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
        World.Step(Frame); // the table's first frame: its start-up
    }

    /// <summary>The seat list with the player at <see cref="Seat"/> (and others as given).</summary>
    protected void Seats(long gold, params (int Seat, long Gold, int Id)[] others)
    {
        var list = new JArray(new JObject { ["Order"] = Seat, ["Gold"] = gold, ["ID"] = UserId, ["EnergyTime"] = 0 });
        foreach (var (seat, g, id) in others) list.Add(new JObject { ["Order"] = seat, ["Gold"] = g, ["ID"] = id, ["EnergyTime"] = 0 });
        Apply(UserCmd.BroadcastSeatData, list);
    }

    protected static JObject FishRecord(int kind, int code, float x, float y, float angle = 0, int speed = 0, int props = 0, int tx = 0, int ty = 384) => new()
    {
        ["I"] = kind, ["P"] = props, ["S"] = speed, ["C"] = code, ["A"] = angle, ["AS"] = 0, ["TX"] = tx, ["TY"] = ty, ["X"] = x, ["Y"] = y,
    };

    protected void AddFish(params JObject[] fish) => Apply(UserCmd.BroadcastFishCreate, new JArray(fish.Cast<object>().ToArray()));

    protected static JObject Kill(int seat, int code, int win, bool energy = false) => new()
    {
        ["O"] = seat, ["C"] = code, ["SC"] = win, ["IRA"] = false, ["E"] = energy,
    };

    protected static JObject Batch(long realScore, int bulletScore, params JObject[] kills) =>
        new() { ["Data"] = new JArray(kills.Cast<object>().ToArray()), ["RealScore"] = realScore, ["BulletScore"] = bulletScore };

    /// <summary>One frame with the pointer at a field point (the screen shows the field at scale 1).</summary>
    protected void Pointer(Vector2 at, bool down)
    {
        Input.FeedPointer(at, down);
        World.Step(Frame);
    }

    protected bool Logs(string part) => Logged.Any(l => l.Contains(part, StringComparison.Ordinal));

    protected static string Jumps => LuaProgram.luaEnv!.Get("jumps") as string ?? "";

    /// <summary>Every clip started so far, by name, oldest first.</summary>
    protected List<string> Sounds()
    {
        lock (_sounds.Played) return _sounds.Played.ToList();
    }

    private readonly RecordingAudio _sounds = new();

    /// <summary>Records every clip the sound player starts.</summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        public readonly List<string> Played = new();

        public string Name => "recording";

        public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, float startTime)
        {
            lock (Played) Played.Add(clip.Name);
            return new Voice();
        }

        public void Update() { }

        public void Shutdown() { }

        private sealed class Voice : IAudioVoice
        {
            public void Pause() { }
            public void Resume() { }
            public void Stop() { }
            public void SetVolume(float volume) { }
            public void SetPitch(float pitch) { }
        }
    }
}
