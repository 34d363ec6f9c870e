using Engine;
using Game.Lua;
using Tests.Engine;

namespace Tests.Hall.Services;

/// <summary>
/// A fresh Lua host for each test, with modules served from memory, and the log lines the test saw.
/// </summary>
public abstract class LuaTestHost : EngineTest
{
    protected readonly Dictionary<string, string> Modules = new();
    protected readonly List<(LogLevel Level, string Text)> Logged = new();
    private readonly Action<LogLevel, string> _sink;

    protected LuaTestHost()
    {
        LuaProgram.ResetForTests();
        LuaProgram.luaEnv!.AddLoader(name => Modules.TryGetValue(name, out var text) ? System.Text.Encoding.UTF8.GetBytes(text) : null);
        _sink = (level, text) => { lock (Logged) Logged.Add((level, text)); };
        Log.Subscribe(_sink);
    }

    protected LuaRuntime Lua => LuaProgram.luaEnv!;

    protected bool LoggedError(string text)
    {
        lock (Logged)
            return Logged.Exists(l => l.Level == LogLevel.Error && l.Text == text);
    }

    /// <summary>What the recording facade heard, in order ("Clean" for its clean-up).</summary>
    protected readonly List<string> Heard = new();

    /// <summary>A facade that records what it was sent into the global list "received" and into <see cref="Heard"/>.</summary>
    protected void AddRecordingFacade()
    {
        Lua.State["heard"] = Heard;
        Modules[LuaProgram.FacadeModule] = """
            received = {}
            local heard = heard
            local Facade = {}
            local instance = {}
            function instance:SendNotification(name, body, type)
              received[#received + 1] = { name = name, body = body }
              heard:Add(name)
            end
            function instance:Clean() heard:Add('Clean') end
            function Facade.Instance() return instance end
            return Facade
            """;
    }

    public override void Dispose()
    {
        Log.Unsubscribe(_sink);
        LuaProgram.ResetForTests();
        base.Dispose();
    }
}
