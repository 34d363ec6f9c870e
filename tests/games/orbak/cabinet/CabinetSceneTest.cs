using Engine;
using Engine.Platform;
using Engine.UI;
using Game_Orbak.Client;
using Tests.Foundation;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>
/// The cabinet scene of the game's packs without its scene controller: the countdown, the bet board, the
/// settlement and the other cabinet components wired to the four seat canvases, on the hand-driven clock.
/// </summary>
[Collection(HallConfigCollection.Name)]
public abstract class CabinetSceneTest : IDisposable
{
    protected const float Frame = 1f / 60;

    private readonly Action<LogLevel, string> _sink;

    /// <summary>What the scene logged, in order.</summary>
    protected readonly List<(LogLevel Level, string Text)> Logged = [];

    protected CabinetSceneTest()
    {
        World.Reset();
        Platform.UseFakes();
        ResetStatics();
        _sink = (level, text) =>
        {
            lock (Logged) Logged.Add((level, text));
        };
        Log.Subscribe(_sink);
        GameItem_Orbak._bundles[0] = OrbakTestPacks.Part(0);
        GameItem_Orbak._bundles[1] = OrbakTestPacks.Part(1);
        Assert.True(OrbakScene.Populate());
        World.Current.Step(Frame);
        World.Current.Step(Frame);
    }

    private static void ResetStatics()
    {
        全局随机.Use(null);
        押分版控制.ForgetServerOdds();
        倒计时.DrawChainRunning = false;
        倒计时.结果态保持中 = false;
        OrbakFeed.HasSettle = false;
        Array.Clear(OrbakFeed.SettleWin);
        Array.Clear(OrbakFeed.SettleCoin);
        Array.Clear(OrbakFeed.SettleHasSeat);
        OrbakFeed.CurrentRes = OrbakFeed.NewRes();
        OrbakFeed.Road = OrbakFeed.NewRoad();
    }

    public void Dispose()
    {
        foreach (var o in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        Log.Unsubscribe(_sink);
        ResetStatics();
        GameItem_Orbak.ForgetBundles();
        GC.SuppressFinalize(this);
    }

    protected static 押分版控制 Board => 押分版控制.Instance!;

    protected static 倒计时 Countdown => 倒计时.Instance!;

    protected static void Step(float seconds)
    {
        var frames = Math.Max(1, (int)Math.Round(seconds / Frame));
        for (var i = 0; i < frames; i++) World.Current.Step(Frame);
    }

    protected static int Number(Text? text) => 倒计时.SpriteTextToNumber(text?.Value);

    protected static void Write(Text? text, int number) => text!.Value = 倒计时.NumberToSpriteText(number);

    /// <summary>Every seat's numbers of one grid column of the board: 0 odds, 1 bets.</summary>
    protected static int[] Column(int kind, int grid) => Enumerable.Range(0, 8).Select(i => Number(Board.获取按钮(kind)![i, grid])).ToArray();

    protected static int Win(int seat) => Number(Board.功能性按钮[seat, 1]);

    protected static int Total(int seat) => Number(Board.功能性按钮[seat, 2]);
}
