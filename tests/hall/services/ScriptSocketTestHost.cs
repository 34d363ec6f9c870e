using Engine;
using Game.Default;
using Game.Lua;

namespace Tests.Hall.Services;

/// <summary>A Lua host with a started bus, a dispatcher, a signed-in user and a recording facade.</summary>
public abstract class ScriptSocketTestHost : LuaTestHost
{
    /// <summary>Bodies of the notifications the facade heard, in order (parallel to <see cref="LuaTestHost.Heard"/>).</summary>
    protected readonly List<object?> Bodies = new();
    private readonly UserData? _savedUser;

    protected ScriptSocketTestHost()
    {
        _savedUser = Context.USER_DATA;
        Context.USER_DATA = new UserData { Token = "token-1" };
        new SceneObject("Loom").AddComponent<Loom>();
        Lua.State["bodies"] = Bodies;
        AddRecordingFacade();
        Modules[LuaProgram.FacadeModule] = Modules[LuaProgram.FacadeModule].Replace("heard:Add(name)", "heard:Add(name) bodies:Add(body)");
        new SceneObject("host").AddComponent<LuaProgram>();
        World.Step(Frame);
    }

    /// <summary>A game module that names the peer's port and records the commands the client raises.</summary>
    protected void AddGameModule(string name, int port) => Modules[name] = $$"""
        {{name}} = {}
        raised = {}
        function {{name}}.port() return {{port}} end
        function {{name}}.host() return '127.0.0.1' end
        """;

    /// <summary>
    /// Steps the engine clock by <paramref name="dt"/> until the condition holds; each frame gives the
    /// network threads a moment. Fails after <paramref name="maxSeconds"/> of engine time.
    /// </summary>
    protected void StepUntil(Func<bool> condition, float dt = 0.05f, float maxSeconds = 60f)
    {
        var frames = (int)(maxSeconds / dt);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return;
            World.Step(dt);
            Thread.Sleep(1);
        }
        Assert.Fail("condition not reached within " + maxSeconds + " s of engine time");
    }

    protected void StepFor(float seconds, float dt = 0.05f)
    {
        for (var t = 0f; t < seconds; t += dt)
        {
            World.Step(dt);
            Thread.Sleep(1);
        }
    }

    protected int Count(string notification)
    {
        lock (Heard)
            return Heard.Count(h => h == notification);
    }

    public override void Dispose()
    {
        Context.USER_DATA = _savedUser;
        foreach (var o in World.Roots.ToArray())
            SceneObject.DestroyImmediate(o);
        base.Dispose();
    }
}
