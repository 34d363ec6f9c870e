using System.Collections.Concurrent;
using System.Numerics;
using Assets.Code.Default;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using SlotKit;
using Tests.Engine.Audio;

namespace Tests.Games.SlotKit;

/// <summary>
/// A reel table of one slot game built as its template lays it out, the game's assets registered, a
/// signed-in player, and a game-server stand-in on a free port that the game's network manager is connected to. The stand-in holds
/// every spin request until the test answers it, so replies arrive at chosen moments of the hand-driven
/// clock. Sounds are recorded by clip name.
/// </summary>
public abstract class SlotTableHost<TGame> : SlotTest<TGame>, IDisposable where TGame : ISlotGame
{
    /// <summary>
    /// Frames of 10 ms, so that the table's timings can be read to the frame; a hair longer, so that a wait
    /// of a whole number of frames ends on its frame and not one frame later.
    /// </summary>
    protected const float Frame = 0.0100001f;

    protected const string Token = "tok-selvat";
    private const int Probe = SlotUserCmd.UserClose;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    protected readonly World World;
    protected readonly PacketPeer Peer = new();
    protected readonly BlockingCollection<PeerMessage> Spins = new();
    protected readonly List<PeerMessage> Requests = new();
    private readonly RecordingAudio _audio = new();

    /// <summary>The names of the clips started so far, in order.</summary>
    protected List<string> Played => _audio.Played;
    protected readonly List<string> Logged = new();
    protected readonly SlotGameLayout<TGame> Table;
    protected readonly UserData User;
    protected readonly Sprite[] Icons;
    protected readonly Sprite[] Faces;
    protected readonly SceneObject Canvas;

    /// <summary>The scene controller above the table, with bare dice, bonus and log screens standing hidden beside it.</summary>
    protected readonly SlotGameMain<TGame> Main;
    private readonly Action<LogLevel, string> _sink;
    private readonly UserData? _savedUser;
    private readonly (int Level, int Min, int Max, int NowScore) _savedContext;
    private int _probed;

    protected SlotTableHost()
    {
        World = World.Reset();
        Platform.UseFakes();
        Screen.SetSize(1280, 720);
        Input.Reset();
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        AudioBackend.Current = _audio;
        AudioListener.Volume = 1f;
        _sink = (_, text) => { lock (Logged) Logged.Add(text); };
        Log.Subscribe(_sink);

        _savedUser = Context.USER_DATA;
        User = new UserData { Token = Token, NickName = "玩家甲", Head = "3", Gold = 1_000_000 };
        Context.USER_DATA = User;
        _savedContext = (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score, Ctx.NowScore);
        EnterRoom(2);
        Ctx.NowScore = 0;

        Canvas = RectTransform.Create("Canvas").Object;
        Canvas.AddComponent<Canvas>();
        new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();

        Icons = Enumerable.Range(0, 10).Select(i => Sprite("icon" + i)).ToArray();
        Faces = new[] { "begin_btn", "begin_btn_dis", "bibei_btn", "bibei_btnnor", "getscoce_btn", "stop_btn", "stop_btndis" }
            .Select(Sprite).ToArray();
        RegisterAssets();

        Peer.Unrouted += m => { lock (Requests) Requests.Add(m); };
        Peer.On(SlotUserCmd.GetGameData, m =>
        {
            lock (Requests) Requests.Add(m);
            Spins.Add(m);
        });
        Peer.Start();
        ServerOverrides.Reset();
        ServerOverrides.SetPort(PortName, Peer.Port);
        SlotTableHost<TGame>.Connect();

        Main = Add<SlotGameMain<TGame>>(new SceneObject("Scene", Canvas));
        Main.gamingLayout = HiddenScreen<SlotGamingLayout<TGame>>("GamingLayout");
        if (Main is Assets.Scritp.Game_Selvat.Selvat_GameMain selvat)
            selvat.marioLayout = HiddenScreen<Assets.Scritp.Game_Selvat.Selvat_MarioLayout>("MarioLayout");
        Main.historyEffectLayout = HiddenScreen<SlotHistoryEffectLayout<TGame>>("HistoryEffectLayout");
        Table = BuildTable(Main.Object);
        Main.gameLayout = Table;
        Table.AnimItems = Enumerable.Range(0, 10).Select(i => AnimTemplate(i)).ToArray();
        SlotRow<TGame>.LoadPrefabs(Table, StartPool);
        World.Step(Frame);
        _audio.Clear();
    }

    /// <summary>Whether the slot game's bonus round is up (the twin has none).</summary>
    protected bool BonusRoundShown => BonusRoundShownIn(Main);

    /// <summary>The pool of the twin's room entry in coins.</summary>
    protected virtual int StartPool => 0;

    public virtual void Dispose()
    {
        SlotRow<TGame>.ForgetConnection();
        Peer.Dispose();
        ServerOverrides.Reset();
        ResourcesManager.RemoveAssets(TGame.Group);
        Context.USER_DATA = _savedUser;
        (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score, Ctx.NowScore) = _savedContext;
        AudioBackend.Current = new SilentAudioBackend();
        UseUIConfig.Clear();
        Input.Reset();
        Log.Unsubscribe(_sink);
        GC.SuppressFinalize(this);
    }

    // ---- the clock -------------------------------------------------------------------------------------

    protected double Now => World.Clock.Elapsed;

    /// <summary>Steps frames until <paramref name="seconds"/> more have passed.</summary>
    protected void Run(double seconds)
    {
        var end = Now + seconds - 1e-6;
        while (Now < end)
            World.Step(Frame);
    }

    /// <summary>Steps frames until the condition holds, at most <paramref name="seconds"/> of game time.</summary>
    protected void RunUntil(Func<bool> condition, double seconds, string what)
    {
        var end = Now + seconds;
        while (!condition())
        {
            Assert.True(Now < end, what);
            World.Step(Frame);
        }
    }

    // ---- the server ------------------------------------------------------------------------------------

    /// <summary>The next spin request that reached the server.</summary>
    protected PeerMessage NextSpin()
    {
        Assert.True(Spins.TryTake(out var m, Patience), "no spin request reached the server");
        return m!;
    }

    protected static JObject Result(int[] items, int score = 0, int full = -1, int mario = 0, params (int Id, int[] Cells)[] lines) => new()
    {
        ["Status"] = 1,
        ["GameData"] = new JObject
        {
            ["Item"] = new JArray(items),
            ["Line"] = new JArray(lines.Select(l => new JObject { ["ID"] = l.Id, ["Item"] = new JArray(l.Cells), ["Multiple"] = 1 })),
            ["Score"] = score,
            ["Full"] = full,
            ["Mario"] = mario,
        },
    };

    protected static int[] Symbols(int symbol = 1) => Enumerable.Repeat(symbol, 15).ToArray();

    /// <summary>
    /// Answers a request and waits until the client has taken the reply in: a probe sent right after it
    /// on the same connection is handled after it.
    /// </summary>
    protected void Answer(PeerMessage request, JObject data) => Delivered(request.From, () => Assert.True(request.Reply(data)));

    /// <summary>Sends the client an unrequested message and waits until the client has taken it in.</summary>
    protected void Push(int cmd, JObject data)
    {
        var connection = Assert.Single(Peer.Connections);
        Delivered(connection, () => Assert.True(connection.Send(cmd, data)));
    }

    /// <summary>Answers a request with a message of any text (it need not be JSON) and waits until the client has taken it in.</summary>
    protected void AnswerText(PeerMessage request, string text) => Delivered(request.From, () => Assert.True(request.From.SendText(text)));

    /// <summary>Sends the client unrequested messages of any text, <paramref name="times"/> in a row, and waits until the client has taken them in.</summary>
    protected void PushText(string text, int times = 1)
    {
        var connection = Assert.Single(Peer.Connections);
        Delivered(connection, () =>
        {
            for (var i = 0; i < times; i++) Assert.True(connection.SendText(text));
        });
    }

    /// <summary>Runs <paramref name="send"/> and waits until a probe sent after it on the same connection has been handled.</summary>
    private void Delivered(PeerConnection to, Action send)
    {
        var probed = Volatile.Read(ref _probed);
        Net.AddHandler(Probe, _ => { Interlocked.Increment(ref _probed); return true; });
        send();
        Assert.True(to.Send(Probe));
        var until = DateTime.UtcNow + Patience;
        while (Volatile.Read(ref _probed) == probed)
        {
            Assert.True(DateTime.UtcNow < until, "the reply never reached the client");
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits until the server has seen a request of the command (and the ones before it).</summary>
    protected List<PeerMessage> RequestsOf(int cmd, int atLeast = 1)
    {
        var until = DateTime.UtcNow + Patience;
        while (true)
        {
            lock (Requests)
            {
                var found = Requests.Where(r => r.Cmd == cmd).ToList();
                if (found.Count >= atLeast || DateTime.UtcNow > until)
                    return found;
            }
            Thread.Sleep(1);
        }
    }

    private static void Connect()
    {
        Assert.Equal(true, SlotRow<TGame>.Open(Patience));
    }

    // ---- what the table shows --------------------------------------------------------------------------

    protected string Shown(string name) => Table.Object.FindDeep(name)!.GetComponent<Text>()!.Value;

    /// <summary>The face a button shows, as its index among the faces (the table holds copies of the registered sprites).</summary>
    protected int StartFace => Array.FindIndex(Faces, f => f.Name == Table.BtnStart!.Image!.Sprite?.Name);

    protected int RatioFace => Array.FindIndex(Faces, f => f.Name == Table.BtnRatio!.Image!.Sprite?.Name);

    protected string AutoLabel => Table.BtnAuto!.Object.GetChild(0).GetComponent<Text>()!.Value;

    protected SlotGameMoveItem<TGame>[] Cells => Table.moveItemManager!.MoveTtems!.Select(c => c!).ToArray();

    /// <summary>The clips of the sounds the sound player holds now.</summary>
    protected static List<string> SoundsPlaying() =>
        AudioManager.Instance!.Object.Children
            .Where(c => !c.IsDestroyed)
            .Select(c => c.GetComponent<AudioSource>()?.Clip?.Name ?? "")
            .ToList();

    protected int Toasts(string text) =>
        Canvas.GetComponentsInChildren<MessagePanel>(true).Count(p => !p.IsDestroyed && p.Txt?.Value == text);

    protected bool Logs(string start)
    {
        lock (Logged)
            return Logged.Exists(l => l.StartsWith(start, StringComparison.Ordinal));
    }

    // ---- fixtures --------------------------------------------------------------------------------------

    protected static Sprite Sprite(string name) => new(Texture2D.FromRgba(2, 2, new byte[16])) { Name = name };

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[100], 1, 1000);

    private void RegisterAssets()
    {
        var group = TGame.Group;
        ResourcesManager.Add(group, "Icon", Icons);
        ResourcesManager.Add(group, "ButtonIcon", Faces);
        foreach (var name in Store.GameLayoutMusic)
            ResourcesManager.Add(group, name, Clip(name));
        ResourcesManager.Add(group, "Item", Enumerable.Range(0, 10).Select(i => Clip("Item" + i)).ToArray());
        ResourcesManager.Add(group, "FullSprite", new[] { Sprite("Full_0"), Sprite("Full_1") });
        ResourcesManager.Add(group, "WinScoreLayout", Template.Build("WinScoreLayout", b =>
        {
            b.Child("Txt", out var txt);
            txt.Add<Text>(out var text);
            Add<SlotWinScorePanel<TGame>>(b.Object).Txt = text;
        }));
    }

    private static Template AnimTemplate(int symbol) => Template.Build("ItemAnim" + symbol, b =>
    {
        b.Child("Item", c => c.Add<Animator>());
    });

    private T HiddenScreen<T>(string name) where T : Component
    {
        var screen = new SceneObject(name, Main.Object);
        screen.SetActive(false);
        return Add<T>(screen);
    }

    private static Text Label(Transform parent, string name, string value = "")
    {
        var text = RectTransform.Create(name, parent).Object.AddComponent<Text>();
        text.Value = value;
        return text;
    }

    private static Button Btn(Transform parent, string name, string? label = null)
    {
        var rt = RectTransform.Create(name, parent);
        var image = rt.Object.AddComponent<Image>();
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = image;
        if (label is not null)
            Label(rt, "Text", label);
        return button;
    }

    /// <summary>The reel table's tree with the names and child orders its set-up looks up.</summary>
    internal static SlotGameLayout<TGame> BuildTable(SceneObject main)
    {
        var root = RectTransform.Create("GameLayout", main.Transform);
        var down = RectTransform.Create("DownScore", root);
        Label(down, "TxtLine");
        Label(down, "TxtScore");
        Label(down, "TxtTotalScore");
        Label(down, "TxtGetScore");
        Label(down, "TxtScore (1)");
        Label(down, "TxtTotalScore (1)");
        Label(down, "TxtGetScore (1)");
        Btn(root, "BtnStart");
        Btn(root, "BtnRaio");
        Btn(root, "BtnBack");
        Btn(root, "BtnHistory");
        Btn(root, "BtnAuto", "自动");

        var header = RectTransform.Create("UserData", root);
        RectTransform.Create("UserHead", header).Object.AddComponent<Image>();
        Label(header, "UserNick");
        Label(header, "UserGold");
        Label(header, "UserGold (1)");
        Label(header, "UserDiamond");
        Add<SlotUserData<TGame>>(header.Object);

        var cells = RectTransform.Create("MoveItems", root);
        for (var i = 0; i < 15; i++)
        {
            var cell = RectTransform.Create("Item" + i, cells);
            for (var s = 0; s < 2; s++)
            {
                var strip = RectTransform.Create("MoveImage", cell);
                strip.SizeDelta = new Vector2(140, 1400);
                strip.LocalPosition = new Vector3(0, s * 1400, 0);
                strip.Object.AddComponent<Image>();
            }
            var now = RectTransform.Create("NowImg", cell);
            now.LocalPosition = new Vector3(0, 70, 0);
            now.Object.AddComponent<Image>();
            Add<SlotGameMoveItem<TGame>>(cell.Object);
        }
        Add<SlotMoveItemManager<TGame>>(cells.Object);

        var lines = RectTransform.Create("Lines", root);
        for (var i = 0; i < 9; i++)
        {
            var line = RectTransform.Create("Line" + i, lines);
            RectTransform.Create("Normal", line);
            RectTransform.Create("Hit", line);
            Add<SlotLineSwitch<TGame>>(line.Object);
        }
        Add<SlotLineManager<TGame>>(lines.Object);

        var top = RectTransform.Create("TopAnim", root);
        for (var i = 0; i < 3; i++)
            RectTransform.Create("Anim" + i, top).Object.AddComponent<Animator>();
        Add<SlotGameTopAnim<TGame>>(top.Object);

        RectTransform.Create("BonusItems", root);
        var show = RectTransform.Create("ShowPanel", root);
        if (IsTwin)
            Label(RectTransform.Create("Caijin", root), "Text", "0.00");
        var table = Add<SlotGameLayout<TGame>>(root.Object);
        table.ShowPanel = show.Object;
        return table;
    }
}
