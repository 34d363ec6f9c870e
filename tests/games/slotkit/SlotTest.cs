using System.Collections;
using System.Collections.Concurrent;
using Assets.Scritp.Game_Selvat;
using Assets.Scritp.Game_SelvatHandsel;
using Engine;
using SlotKit;

namespace Tests.Games.SlotKit;

/// <summary>
/// What the tests of the slot kit's shared behaviour need of one game, closed over it: short names of its
/// network manager, context and store, its port name, its own component classes, and the few calls whose
/// form differs between the games. Each shared test class is a generic base with one concrete class per game.
/// </summary>
public abstract class SlotTest<TGame> where TGame : ISlotGame
{
    /// <summary>The game's network manager.</summary>
    protected abstract class Net : SlotNetManager<TGame>;

    /// <summary>The game's context.</summary>
    protected abstract class Ctx : SlotContext<TGame>;

    /// <summary>The game's asset store.</summary>
    protected abstract class Store : SlotResources<TGame>;

    /// <summary>The game's server port name, as the port overrides take it.</summary>
    protected static string PortName => SlotRow<TGame>.PortName;

    /// <summary>Whether the game is the jackpot twin.</summary>
    protected static bool IsTwin => SlotRow<TGame>.IsTwin;

    /// <summary>Adds the game's own component of the kit's kind <typeparamref name="T"/>.</summary>
    protected static T Add<T>(SceneObject on) where T : Component => SlotRow<TGame>.Add<T>(on);

    /// <summary>Whether the slot game's bonus round is up under <paramref name="main"/> (the twin has none).</summary>
    protected static bool BonusRoundShownIn(SlotGameMain<TGame>? main) => main is Selvat_GameMain { marioLayout.Object.ActiveSelf: true };

    /// <summary>Puts room <paramref name="level"/> with its limits into the game's context.</summary>
    protected static void EnterRoom(int level)
    {
        Ctx.Level = level;
        Ctx.Min_Score = Ctx.ALL_MIN_SCORE[level];
        Ctx.Max_Score = Ctx.ALL_MAX_SCORE[level];
    }
}

/// <summary>One game as the shared tests see it.</summary>
internal static class SlotRow<TGame> where TGame : ISlotGame
{
    public static bool IsTwin => typeof(TGame) == typeof(SelvatHandselGame);

    public static string PortName => IsTwin ? "selvathandsel" : "selvat";

    /// <summary>Opens the game's connection and gives its connect result, which must come within <paramref name="patience"/>.</summary>
    public static object? Open(TimeSpan patience)
    {
        var result = new BlockingCollection<object?>();
        SlotNetManager<TGame>.AddHandler(SlotNetManager<TGame>.CMD_OPEN, o => { result.Add(o); return true; });
        SlotNetManager<TGame>.Open();
        Assert.True(result.TryTake(out var connected, patience), "no connect result");
        return connected;
    }

    /// <summary>Brings the game's network manager back to its first state: the connection closed and its close reported, no handlers.</summary>
    public static void ForgetConnection()
    {
        SlotNetManager<TGame>.Clear();
        if (SlotNetManager<TGame>.Client is { } client)
        {
            client.Close();
            client.HandleClose("test over");
        }
        SlotNetManager<TGame>.Clear();
    }

    /// <summary>The game's own class of the kit's kind <paramref name="kind"/>: the one class of the app that derives from it.</summary>
    public static Type Named(Type kind) =>
        typeof(TGame).Assembly.GetTypes().Single(t => !t.IsAbstract && kind.IsAssignableFrom(t));

    public static T Add<T>(SceneObject on) where T : Component => (T)on.AddComponent(Named(typeof(T)));

    /// <summary>Registers the game with the hall as the app does.</summary>
    public static void Register()
    {
        if (IsTwin) SelvatHandselGame.Register();
        else SelvatGame.Register();
    }

    /// <summary>The reel table's set-up; the twin's with the pool at <paramref name="pool"/> coins.</summary>
    public static void LoadPrefabs(SlotGameLayout<TGame> table, int pool = 0)
    {
        switch (table)
        {
            case Selvat_GameLayout selvat:
                selvat.LoadPrefabs();
                break;
            case SelvatHandsel_GameLayout twin:
                twin.LoadPrefabs(pool);
                break;
        }
    }

    /// <summary>The plain win count (the twin's without the pool's drain).</summary>
    public static IEnumerator HandleScore(SlotGameLayout<TGame> table) => table switch
    {
        Selvat_GameLayout selvat => selvat.HandleScore(),
        SelvatHandsel_GameLayout twin => twin.HandleScore(false),
        _ => throw new ArgumentException(table.GetType().Name),
    };

    /// <summary>Subscribes <paramref name="handler"/> to the panel's own chunk event.</summary>
    public static void OnChangeScore(SlotWinScorePanel<TGame> panel, Action<int> handler)
    {
        switch (panel)
        {
            case Selvat_WinScorePanel selvat:
                selvat.OnChangeScore += s => handler(s);
                break;
            case SelvatHandsel_WinScorePanel twin:
                twin.OnChangeScore += s => handler(s);
                break;
        }
    }

    /// <summary>The room entry's table build of the selection screen (the twin's with the pool at 0).</summary>
    public static IEnumerator EnterNormalGame(SlotSelectLayout<TGame> select) => select switch
    {
        Selvat_SelectLayout selvat => selvat.EnterNormalGame(),
        SelvatHandsel_SelectLayout twin => twin.EnterNormalGame(0),
        _ => throw new ArgumentException(select.GetType().Name),
    };
}
