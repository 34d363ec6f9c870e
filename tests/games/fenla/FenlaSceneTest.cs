using System.Collections.Concurrent;
using Assets.Code.Fenla;
using Engine;
using Game.Default;
using Game.Lua;
using Tests.Engine;
using Tests.Hall.Panels;

namespace Tests.Games.Fenla;

/// <summary>
/// Base of the Fenla screen tests: a "Canvas" with the hall's pop-ups, a data folder of its own, the
/// Fenla statics and store as a fresh process has them, a signed-in user, and a script environment whose
/// scene jump only records what it was asked. Test classes join the hall config collection themselves.
/// </summary>
public abstract class FenlaSceneTest : PanelTest
{
    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly Action<LogLevel, string> _sink;

    protected readonly ConcurrentQueue<string> Logged = new();

    protected FenlaSceneTest()
    {
        Paths.DataFolder = _data.Path;
        ServerOverrides.Reset();
        NetManager.Stop();
        NetManager.Clear();
        FenlaTest.ResetStatics();
        FenlaTest.ResetStore();
        GameDownloadService.ForgetSizes();
        Context.USER_DATA = new UserData { Token = "tok-1", NickName = "Nick", Head = "12", ID = 7 };
        LuaProgram.ResetForTests();
        LuaProgram.luaEnv!.DoString("jumps = ''\nfunction JmpGame(scene, file, flag) jumps = jumps .. scene .. '|' .. file .. '|' .. tostring(flag) .. ';' end", "test");
        _sink = (_, line) => Logged.Enqueue(line);
        Log.Subscribe(_sink);
    }

    public override void Dispose()
    {
        Log.Unsubscribe(_sink);
        NetManager.Stop();
        NetManager.Clear();
        ServerOverrides.Reset();
        FenlaTest.ResetStatics();
        FenlaTest.ResetStore();
        Context.USER_DATA = null;
        LuaProgram.ResetForTests();
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>The jump back to the user centre as the recorder notes it (the first skin names no user-centre scene).</summary>
    protected const string UserCentre = "||nil;";

    /// <summary>The scene jumps run so far, each "scene|file|flag;".</summary>
    protected static string Jumps => LuaProgram.luaEnv!.Get("jumps") as string ?? "";

    /// <summary>The texts of the toasts on screen, oldest first.</summary>
    protected List<string> Toasts() =>
        World.FindObjectsOfType<MessagePanel>().Where(p => !p.IsDestroy).Select(p => p.Txt?.Value ?? "").ToList();

    protected int Overlays() => World.FindObjectsOfType<LoadingPanel>().Count(p => !p.IsDestroy && p.Object.ActiveSelf);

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

    /// <summary>Steps frames, letting the network threads run between them, until the condition holds.</summary>
    protected void StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        for (var t = 0f; t < maxSeconds && DateTime.UtcNow < until; t += Frame)
        {
            if (condition()) return;
            World.Step(Frame);
            Thread.Sleep(1);
        }
        Assert.True(condition(), "not reached");
    }
}
