using System.Collections.Concurrent;
using Assets.Code.Default;
using Assets.Code.Fenla;
using Engine;
using Engine.Platform;
using Game.Default;
using Tests.Foundation;

namespace Tests.Games.Fenla;

/// <summary>
/// Base of the Fenla tests: the game's statics, the network manager and the engine world are
/// process-wide, and the connection's port is set through the hall's port override, so these tests run
/// apart (the hall config collection) and start from the game's first values.
/// </summary>
[Collection(HallConfigCollection.Name)]
public abstract class FenlaTest : IDisposable
{
    protected const float Frame = 1f / 60;

    private readonly Action<LogLevel, string> _sink;

    /// <summary>The log lines written during the test.</summary>
    protected readonly ConcurrentQueue<string> Logged = new();

    protected FenlaTest()
    {
        World = World.Reset();
        Platform.UseFakes();
        ServerOverrides.Reset();
        NetManager.Stop();
        NetManager.Clear();
        ResetStatics();
        _sink = (_, line) => Logged.Enqueue(line);
        Log.Subscribe(_sink);
    }

    protected World World { get; }

    public virtual void Dispose()
    {
        Log.Unsubscribe(_sink);
        NetManager.Stop();
        NetManager.Clear();
        ServerOverrides.Reset();
        ResetStatics();
        GC.SuppressFinalize(this);
    }

    /// <summary>The game's pack store and the hall's Fenla asset group as a fresh process has them.</summary>
    internal static void ResetStore() => FishStoreReset.Reset<MyResources>(MyResources.prefabPathList);

    /// <summary>The game context and room tables as a fresh process has them.</summary>
    internal static void ResetStatics()
    {
        int[][] initial =
        {
            new[] { 10000, 10000, 10000, 10000 },
            new[] { 10000, 1000, 6000, 10000 },
            new[] { 100000, 5000, 10000, 100000 },
            new[] { 10000, 1000, 1000, 10000 },
        };
        initial[0].CopyTo(Fenla_LevelInfo.LevelCoinRate, 0);
        initial[1].CopyTo(Fenla_LevelInfo.MinBet, 0);
        initial[2].CopyTo(Fenla_LevelInfo.MaxBet, 0);
        initial[3].CopyTo(Fenla_LevelInfo.AddBet, 0);
        Context_Fenla.FastShootTime = 0.3f;
        Context_Fenla.SlowShootTime = 0.5f;
        Context_Fenla.FastShootMode = true;
        Context_Fenla.SHOOT_TIME = 0.3f;
        Context_Fenla.Level = 0;
        Context_Fenla.DeskID = 0;
        Context_Fenla.OrderID = 0;
        Context_Fenla.SceneID = 0;
        Context_Fenla.BatteryLv = 0;
        Context_Fenla.BatterNumber = 0;
        Context_Fenla.HasAutoShoot = false;
        Fenla_EyuCinema._instance = null;
        Fenla_TavroCinema._instance = null;
    }

    /// <summary>Waits in real time (engine time standing still) for the network threads to get somewhere.</summary>
    protected static void WaitForNetwork(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the network threads did not get there");
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps the hand-driven clock one frame at a time until the condition holds (at most the given engine time).</summary>
    protected void StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        for (var t = 0f; t < maxSeconds; t += Frame)
        {
            if (condition()) return;
            World.Step(Frame);
        }
        Assert.True(condition(), "not reached within " + maxSeconds + " s of engine time");
    }
}

/// <summary>
/// A fish game's pack store and the hall's asset group as a fresh process has them: every slot unloaded,
/// no progress listener, nothing counted or installed, no collected template path.
/// </summary>
internal static class FishStoreReset
{
    /// <param name="prefabPaths">the template paths the store <typeparamref name="TStore"/> collected</param>
    public static void Reset<TStore>(List<string> prefabPaths) where TStore : IPackStoreGame
    {
        FishGamePacks<TStore>.AllDispose();
        FishGamePacks<TStore>.ClearNeedAdd();
        FishGamePacks<TStore>.isInit = false;
        FishGamePacks<TStore>.currentIndex = 0;
        FishGamePacks<TStore>.allAsset = null;
        prefabPaths.Clear();
        ResourcesManager.RemoveAssets(Mervo_Resources.ASSETS_NAME);
        Mervo_Resources.IsInit = false;
    }
}
