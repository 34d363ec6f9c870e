using System.Collections.Concurrent;
using Assets.Code.Default;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using SlotKit;

namespace Tests.Games.SlotKit;

/// <summary>
/// A slot game's scene for one screen: a "Canvas" with the hall's pop-ups, the sound player, the game's
/// sounds and symbol sprites in its asset group, a signed-in player, and a packet peer on a free port
/// standing in for the game server, to which the game's connection is open.
/// </summary>
public abstract class SlotScreenTest<TGame> : SlotTest<TGame>, IDisposable where TGame : ISlotGame
{
    protected const float Frame = 1f / 60;
    protected const string Token = "tok-slot";
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    protected readonly PacketPeer Peer = new();
    protected readonly BlockingCollection<PeerMessage> Received = new();
    protected readonly SceneObject Canvas;
    protected readonly SlotGameMain<TGame> Main;
    protected readonly UserData User;

    protected SlotScreenTest(bool connect = true)
    {
        World.Reset();
        Platform.UseFakes();
        Input.Reset();
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        SlotRow<TGame>.ForgetConnection();
        Canvas = RectTransform.Create("Canvas").Object;
        Canvas.AddComponent<Canvas>();
        new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();
        Main = Add<SlotGameMain<TGame>>(new SceneObject("Scene"));
        User = new UserData { Token = Token, Gold = 1_000_000 };
        Context.USER_DATA = User;
        Ctx.Level = 2;
        RegisterAssets();
        if (!connect) return;
        Peer.Unrouted += m => Received.Add(m);
        Peer.Start();
        OpenOn(Peer.Port, "no connection to the stand-in server");
    }

    /// <summary>Points the game's port at <paramref name="port"/> and opens the game's connection to it.</summary>
    protected void OpenOn(int port, string failure)
    {
        ServerOverrides.Reset();
        ServerOverrides.SetPort(PortName, port);
        Assert.True(SlotRow<TGame>.Open(Patience) is true, failure);
    }

    public virtual void Dispose()
    {
        SlotRow<TGame>.ForgetConnection();
        Peer.Dispose();
        ServerOverrides.Reset();
        ResourcesManager.RemoveAssets(TGame.Group);
        Context.USER_DATA = null;
        Ctx.Level = 0;
        UseUIConfig.Clear();
        Input.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>Every sound the screens play (0.5 s each, named as registered), three voice and call groups, and twelve symbol sprites.</summary>
    private static void RegisterAssets()
    {
        ResourcesManager.RemoveAssets(TGame.Group);
        foreach (var name in Store.GameLayoutMusic) Store.Add(name, Clip(name));
        Store.Add("BigAndSmall", Enumerable.Range(2, 11).Select(s => Clip("sum" + s)).ToArray());
        Store.Add("Banker", Enumerable.Range(0, 6).Select(i => Clip("banker" + i)).ToArray());
        Store.Add("Gambler", Enumerable.Range(0, 10).Select(i => Clip("gambler" + i)).ToArray());
        Store.Add(Store.Icon, Enumerable.Range(0, 12).Select(i => Symbol(i)).ToArray());
    }

    protected static AudioClip Clip(string name) => AudioClip.Create(name, new float[500], 1, 1000);

    protected static Sprite Symbol(int i) => new(Texture2D.FromRgba(4, 4, new byte[64])) { Name = "icon" + i };

    /// <summary>The names of the sounds the sound player is playing now.</summary>
    protected static List<string> Playing() =>
        AudioManager.Instance!.Object.Children
            .Where(c => !c.IsDestroyed && c.Name.StartsWith("Sound:", StringComparison.Ordinal))
            .Select(c => c.Name["Sound:".Length..])
            .ToList();

    protected static string? Music() => AudioManager.Instance!.music?.GetComponent<AudioSource>()?.Clip?.Name;

    protected static void Step(float seconds)
    {
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) World.Current.Step(Frame);
    }

    /// <summary>Steps frame by frame, giving the network a moment between frames, until the condition holds.</summary>
    protected static int StepUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        var frames = 0;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            World.Current.Step(Frame);
            frames++;
            Thread.Sleep(1);
        }
        return frames;
    }

    protected PeerMessage NextRequest()
    {
        Assert.True(Received.TryTake(out var message, Patience), "no request reached the server");
        return message!;
    }

    /// <summary>A tap anywhere: the pointer goes down in one frame and up in the next.</summary>
    protected static void Tap()
    {
        Input.FeedPointer(new System.Numerics.Vector2(5, 5), true);
        World.Current.Step(Frame);
        Input.FeedPointer(new System.Numerics.Vector2(5, 5), false);
        World.Current.Step(Frame);
    }

    protected static JObject Success(JObject? more = null)
    {
        var data = new JObject { ["Status"] = 1 };
        if (more is not null)
            foreach (var p in more.Properties()) data[p.Name] = p.Value;
        return data;
    }

    /// <summary>
    /// The dice game's screen under the scene, as the scene's "GamingLayout": its three figures, the choice panel,
    /// the dice (a bare picture), the result panel, the next button and its figures, still active.
    /// </summary>
    protected SlotGamingLayout<TGame> AddDiceScreen()
    {
        var root = new SceneObject("GamingLayout", Main.Object);
        var screen = Add<SlotGamingLayout<TGame>>(root);
        screen.AnimMakers = new SceneObject("Makers", root).AddComponent<Animator>();
        screen.AnimLeft = new SceneObject("Left", root).AddComponent<Animator>();
        screen.AnimRight = new SceneObject("Right", root).AddComponent<Animator>();
        var size = new SceneObject("Size", root);
        screen.AnimSize = size.AddComponent<Animator>();
        Add<SlotGamingSize<TGame>>(size);
        var boson = new SceneObject("Boson", root);
        boson.AddComponent<Image>();
        screen.Boson = Add<SlotGamingBoson<TGame>>(boson);
        screen.OverPanel = new SceneObject("OverPanel", root);
        screen.BtnNext = new SceneObject("BtnNext", root).AddComponent<Button>();
        screen.NowTotalScore = TextUnder(root, "Total");
        screen.NowGetlScore = TextUnder(root, "Stake");
        screen.NowWinScore = TextUnder(root, "Win");
        Main.gamingLayout = screen;
        return screen;
    }

    protected static Text TextUnder(SceneObject parent, string name) =>
        new SceneObject(name, parent).AddComponent<Text>();
}
