using System.Numerics;
using System.Text;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Orbak;

/// <summary>
/// The animal-wheel scene made from the game's packs, with a signed-in player and a stand-in game server on a
/// free port. The test thread is the main thread and drives the engine's clock by hand; server messages may
/// come over the connection (waited for frame by frame) or be handed to the client directly, as the transport
/// would, so that time-dependent behaviour runs on the hand-driven clock alone.
/// </summary>
[Collection(HallConfigCollection.Name)]
public abstract class OrbakSceneTest : IDisposable
{
    protected const float Frame = 1f / 60;
    protected const string Token = "tok-orbak";
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    protected readonly OrbakTableHost Host = new();
    private readonly Action<LogLevel, string> _sink;
    protected readonly List<(LogLevel Level, string Text)> Logged = new();

    protected OrbakSceneTest(int width = 1920, int height = 1080)
    {
        World.Reset();
        Platform.UseFakes();
        Input.Reset();
        Screen.SetSize(width, height);
        ResetProcessState();
        Context.USER_DATA = new UserData { Token = Token };
        LuaProgram.ResetForTests();
        LuaProgram.luaEnv!.DoString("jumps = '' function JmpGame(scene, file, flag) jumps = jumps .. tostring(scene) .. '|' .. tostring(file) .. ';' end", "test");
        ServerOverrides.Reset();
        ServerOverrides.SetPort("orbak", Host.Port);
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
    protected void Load()
    {
        if (_loaded) return;
        _loaded = true;
        OrbakScene.Register();
        SceneManager.LoadScene(OrbakScene.SceneName);
        World.Current.Step(Frame);
        Assert.NotNull(Orbak_Game_Main.Instance);
    }

    /// <summary>The scene jumps the scripts were asked for, as "scene|script;" each.</summary>
    protected static string Jumps => LuaProgram.luaEnv!.Get("jumps") as string ?? "";

    protected static Orbak_Game_Main Main => Orbak_Game_Main.Instance ?? throw new InvalidOperationException("no controller");

    /// <summary>The process-wide state of the game put back as a new process has it.</summary>
    private static void ResetProcessState()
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

    public virtual void Dispose()
    {
        foreach (var root in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(root);
        ResetProcessState();
        Host.Dispose();
        ServerOverrides.Reset();
        Context.USER_DATA = null;
        GameItem_Orbak.ForgetBundles();
        LuaProgram.ResetForTests();
        Log.Unsubscribe(_sink);
        Input.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>Frames of the hand-driven clock, <paramref name="seconds"/> in all.</summary>
    protected static void Step(float seconds)
    {
        var frames = Math.Max(1, (int)Math.Round(seconds / Frame));
        for (var i = 0; i < frames; i++) World.Current.Step(Frame);
    }

    /// <summary>Frame after frame, giving the network a moment between them, until the condition holds.</summary>
    protected static void StepUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            World.Current.Step(Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs the enter chain against the host until the player is seated and the round state has arrived.</summary>
    protected void Seat()
    {
        Load();
        StepUntil(() => Main.Entered, "the seat");
        StepUntil(() => Host.RequestCommands().Contains(20004) && Main.RoundNo == Host.RoundState.Value<long>("roundNo"), "the round state");
        World.Current.Step(Frame);
    }

    /// <summary>A message handed to the client as the transport would, then one frame that runs it.</summary>
    protected static void Deliver(int cmd, JToken data)
    {
        Orbak_NetManager.Receive(Encoding.UTF8.GetBytes(new JObject { ["Cmd"] = cmd, ["Data"] = data }.ToString()));
        World.Current.Step(Frame);
    }

    protected static JObject Sync(long round, int state, long remainMs) =>
        new() { ["roundNo"] = round, ["state"] = state, ["remainMs"] = remainMs };

    protected List<string> LogLines(string prefix)
    {
        lock (Logged) return Logged.Where(l => l.Text.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Text).ToList();
    }

    /// <summary>The number a sprite-digit text shows.</summary>
    protected static int Shown(Text? text) => text is null ? -1 : 倒计时.SpriteTextToNumber(text.Value);

    /// <summary>A screen point at the centre of a rectangle.</summary>
    protected static Vector2 CentreOf(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>A press and release at a screen point, one frame each.</summary>
    protected static void Tap(Vector2 at)
    {
        Input.FeedPointer(at, true);
        World.Current.Step(Frame);
        Input.FeedPointer(at, false);
        World.Current.Step(Frame);
    }
}
