using System.Numerics;
using System.Text;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Orbak;

/// <summary>
/// The animal-wheel scene made from the game's packs, with a signed-in player, pointed at a game server on a
/// given port. The test thread is the main thread and drives the engine's clock by hand; server messages may
/// come over the connection (waited for frame by frame) or be handed to the client directly, as the transport
/// would, so that time-dependent behaviour runs on the hand-driven clock alone.
/// </summary>
public sealed class OrbakClientScene : IDisposable
{
    public const float Frame = 1f / 60;

    /// <summary>An empty scene standing for the lobby between two visits.</summary>
    private const string LobbyStandIn = "OrbakTestLobby";
    public const string DefaultToken = "tok-orbak";
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Action<LogLevel, string> _sink;
    public readonly List<(LogLevel Level, string Text)> Logged = new();

    public OrbakClientScene(int port, string token = DefaultToken, int width = 1920, int height = 1080)
    {
        World.Reset();
        Platform.UseFakes();
        Input.Reset();
        Screen.SetSize(width, height);
        ResetProcessState();
        Context.USER_DATA = new UserData { Token = token };
        LuaProgram.ResetForTests();
        LuaProgram.luaEnv!.DoString("jumps = '' function JmpGame(scene, file, flag) jumps = jumps .. tostring(scene) .. '|' .. tostring(file) .. ';' end", "test");
        ServerOverrides.Reset();
        ServerOverrides.SetPort("orbak", port);
        _sink = (level, text) =>
        {
            lock (Logged) Logged.Add((level, text));
        };
        Log.Subscribe(_sink);
        GameItem_Orbak._bundles[GameItem_Orbak.PART_CONTENT] = OrbakTestPacks.Part(0);
        GameItem_Orbak._bundles[GameItem_Orbak.PART_SCENE] = OrbakTestPacks.Part(1);
    }

    private bool _loaded;

    /// <summary>Loads the game scene (once): its controller opens the connection to the host on its first frame.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        OrbakScene.Register();
        SceneManager.LoadScene(OrbakScene.SceneName);
        World.Current.Step(Frame);
        Assert.NotNull(Orbak_Game_Main.Instance);
    }

    /// <summary>
    /// A later visit in the same process: the game scene loaded again, as the tile does after the lobby; what the
    /// process keeps (the feed, the server odds) stays.
    /// </summary>
    public void Revisit()
    {
        // the lobby in between: the game scene ends, and its singletons with it
        if (!SceneManager.IsRegistered(LobbyStandIn)) SceneManager.Register(LobbyStandIn, _ => { });
        SceneManager.LoadScene(LobbyStandIn);
        Step(0.5f);
        SceneManager.LoadScene(OrbakScene.SceneName);
        World.Current.Step(Frame);
        Assert.NotNull(Orbak_Game_Main.Instance);
    }

    /// <summary>The scene jumps the scripts were asked for, as "scene|script;" each.</summary>
    public static string Jumps => LuaProgram.luaEnv!.Get("jumps") as string ?? "";

    public static Orbak_Game_Main Main => Orbak_Game_Main.Instance ?? throw new InvalidOperationException("no controller");

    /// <summary>The process-wide state of the game put back as a new process has it.</summary>
    internal static void ResetProcessState()
    {
        Orbak_NetManager.Stop();
        Orbak_NetManager.ClearHandlers();
        Orbak_NetManager.TokenOverride = null;
        Orbak_Game_Main.PendingLevel = 0;
        Orbak_BetPanel.ResetGate();
        押分版控制.ForgetServerOdds();
        倒计时.DrawChainRunning = false;
        倒计时.结果态保持中 = false;
        OrbakFeed.CurrentRes = OrbakFeed.NewRes();
        OrbakFeed.Road = OrbakFeed.NewRoad();
        OrbakFeed.Jackpot = 8888;
        OrbakFeed.CoinRate = 10;
        OrbakFeed.LastGrid = -1;
        OrbakFeed.State = 0;
        OrbakFeed.HasSettle = false;
        Array.Clear(OrbakFeed.SettleWin);
        Array.Clear(OrbakFeed.SettleCoin);
        Array.Clear(OrbakFeed.SettleHasSeat);
        OrbakFeed.SettleRoundNo = -1;
    }

    public void Dispose()
    {
        foreach (var root in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(root);
        ResetProcessState();
        ServerOverrides.Reset();
        Context.USER_DATA = null;
        GameItem_Orbak.ForgetBundles();
        LuaProgram.ResetForTests();
        Log.Unsubscribe(_sink);
        Input.Reset();
    }

    /// <summary>Frames of the hand-driven clock, <paramref name="seconds"/> in all.</summary>
    public static void Step(float seconds)
    {
        var frames = Math.Max(1, (int)Math.Round(seconds / Frame));
        for (var i = 0; i < frames; i++) World.Current.Step(Frame);
    }

    /// <summary>
    /// Loads the scene and runs the enter chain against the host until the player is seated and the round state has
    /// come, then one frame more. The replies are waited for in real time with the game clock standing still, and a
    /// frame is stepped only once a reply is there: each step of the chain takes one frame however slowly the machine
    /// answers, so the round state comes at the same moment of the game clock within a frame (the countdown's
    /// once-a-second heal keeps its phase).
    /// </summary>
    public void Seat(OrbakTableHost host)
    {
        Load();
        var round = host.RoundState.Value<long>("roundNo");
        RunReplies(() => Main.Entered && host.RequestCommands().Contains(20004) && Main.RoundNo == round, "the seat and the round state");
        World.Current.Step(Frame);
    }

    /// <summary>
    /// Until the condition holds: waits in real time, the game clock standing still, for messages from the server,
    /// and runs those there in one frame.
    /// </summary>
    public static void RunReplies(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            while (Orbak_NetManager.QueuedActions == 0 && !condition())
            {
                Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
                Thread.Sleep(1);
            }
            if (!condition()) World.Current.Step(Frame);
        }
    }

    /// <summary>Frame after frame, giving the network a moment between them, until the condition holds.</summary>
    public static void StepUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            World.Current.Step(Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>A message handed to the client as the transport would, then one frame that runs it.</summary>
    public static void Deliver(int cmd, JToken data)
    {
        Orbak_NetManager.Receive(Encoding.UTF8.GetBytes(new JObject { ["Cmd"] = cmd, ["Data"] = data }.ToString()));
        World.Current.Step(Frame);
    }

    public static JObject Sync(long round, int state, long remainMs) =>
        new() { ["roundNo"] = round, ["state"] = state, ["remainMs"] = remainMs };

    public List<string> LogLines(string prefix)
    {
        lock (Logged) return Logged.Where(l => l.Text.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Text).ToList();
    }

    /// <summary>The number a sprite-digit text shows.</summary>
    public static int Shown(Text? text) => text is null ? -1 : 倒计时.SpriteTextToNumber(text.Value);

    /// <summary>A screen point at the centre of a rectangle.</summary>
    public static Vector2 CentreOf(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>A press and release at a screen point, one frame each.</summary>
    public static void Tap(Vector2 at)
    {
        Input.FeedPointer(at, true);
        World.Current.Step(Frame);
        Input.FeedPointer(at, false);
        World.Current.Step(Frame);
    }
}
