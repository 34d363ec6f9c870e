using BenchmarkDotNet.Attributes;
using Engine;
using Game.Lua;

namespace Bench;

/// <summary>
/// Cost of one notification from native code into the scripts' facade, and of one frame of a script
/// component's update handler. Goal: under 5 microseconds each.
/// </summary>
[MemoryDiagnoser]
public class LuaBench
{
    private const int Components = 100;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        LuaProgram.ResetForTests();
        var modules = new Dictionary<string, string>
        {
            [LuaProgram.FacadeModule] = """
                local count = 0
                local instance = {}
                function instance:SendNotification(name, body, type) count = count + 1 end
                function instance:Clean() end
                return { Instance = function() return instance end }
                """,
            ["Bench/Ticker"] = """
                Ticker = {}
                ticks = 0
                function Ticker.update() ticks = ticks + 1 end
                """,
        };
        LuaProgram.luaEnv!.AddLoader(name => modules.TryGetValue(name, out var text) ? System.Text.Encoding.UTF8.GetBytes(text) : null);
        new SceneObject("host").AddComponent<LuaProgram>();
        for (var i = 0; i < Components; i++)
            new SceneObject("ticker " + i).AddComponent<LuaMonobehaviour>().Init("Bench/Ticker");
        World.Current.Step(1f / 60);
    }

    [Benchmark]
    public void Notification() => LuaProgram.SendNotification("Tick", "body", null);

    /// <summary>One frame with 100 script components; divide by 100 for one component's update.</summary>
    [Benchmark(OperationsPerInvoke = Components)]
    public void ComponentUpdate() => World.Current.Step(1f / 60);

    [GlobalCleanup]
    public void Cleanup() => LuaProgram.ResetForTests();
}
