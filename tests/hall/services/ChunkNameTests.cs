/*
 * Checks the chunk name under which each Lua text started from native code runs. The constructor
 * plants modules that look up the call stack and note their caller's source in the Lua table
 * sources, or in _cleanCaller for the shutdown call. The test then starts a host, three components
 * and two scene jumps, reads the names back, and only at the end quits the runtime, since sources
 * cannot be read afterwards.
 */
using Engine;
using Game.Lua;

namespace Tests.Hall.Services;

/// <summary>The names native Lua texts run under, as the scripts see them in their stack.</summary>
public class ChunkNameTests : LuaTestHost
{
    /// <summary>
    /// A native list handed to Lua, so the entry written by Clean can still be read once Quit has
    /// ended the runtime.
    /// </summary>
    private readonly List<string> _cleanCaller = new();

    public ChunkNameTests()
    {
        // each module notes the chunk that required it: module body, require, then the caller
        Lua.State["cleanCaller"] = _cleanCaller;
        Lua.DoString("sources = {}", "test");
        // Clean is called directly, so its caller is level 2; the module bodies below use level 3
        // because require sits in between.
        Modules[LuaProgram.FacadeModule] = """
            local instance = {}
            function instance:SendNotification() end
            function instance:Clean() cleanCaller:Add(debug.getinfo(2, 'S').source) end
            return { Instance = function() return instance end }
            """;
        Modules["Views/Hall_Icon"] = "Hall_Icon = {} sources.component = debug.getinfo(3, 'S').source";
        Modules["Games/Bjl/BjlNet"] = """
            BjlNet = {}
            sources.socket = debug.getinfo(3, 'S').source
            function BjlNet.port() return 1 end
            function BjlNet.host() return '127.0.0.1' end
            """;
        Modules["Scene_LTS/LuaScripts/ChatNet"] = """
            ChatNet = {}
            sources.chat = debug.getinfo(3, 'S').source
            function ChatNet.port() return 1 end
            function ChatNet.host() return '127.0.0.1' end
            """;
    }

    /// <summary>
    /// Accepts a field name or an index: "start" becomes sources.start and "[1]" becomes
    /// sources[1].
    /// </summary>
    private string Source(string key) =>
        (string)Lua.DoString("return sources" + (key.StartsWith('[') ? key : "." + key), "test")[0];

    [Fact]
    public void Native_texts_run_under_their_chunk_names()
    {
        // Each scene jump calls this global, which appends its caller's source: entry 1 is the
        // jump into the game, entry 2 the return to the lobby.
        Lua.DoString("function JmpGame() sources[#sources + 1] = debug.getinfo(2, 'S').source end", "test");
        // Must be set before the step below, in which the new host runs it.
        LuaProgram.luaStartCode = "sources.start = debug.getinfo(1, 'S').source";
        new SceneObject("host").AddComponent<LuaProgram>();
        World.Step(Frame);
        new SceneObject("view").AddComponent<Game.Lua.LuaMonobehaviour>().Init("Views/Hall_Icon");
        new SceneObject("net").AddComponent<Game.NetManager.NetManager>().Init("Games/Bjl/BjlNet");
        new SceneObject("chat").AddComponent<Assets.LTS.NetManager>().Init("Scene_LTS/LuaScripts/ChatNet");
        SceneJumps.Run(SceneJumps.IntoGame("Fenla"));
        SceneJumps.Run(SceneJumps.BackToLobby);
        var bus = (string)Lua.DoString("return debug.getinfo(CS_SendNotification, 'S').source", "test")[0];

        Assert.Equal(SceneManager.ActiveScene.Name, Source("start"));
        Assert.Equal("SendNotificationHandle", bus);
        Assert.Equal("Views/Hall_Icon", Source("component"));
        Assert.Equal("LuaComponent", Source("socket"));
        Assert.Equal("LuaComponent", Source("chat"));
        Assert.Equal("chunk", Source("[1]"));
        Assert.Equal("chunk", Source("[2]"));

        LuaProgram.StopTransport = null; // the process-wide heartbeat stays for the other tests
        LuaProgram.Quit();
        Assert.Equal(new[] { "chunk" }, _cleanCaller);
    }

    public override void Dispose()
    {
        // Copied first, because destroying a root changes the collection being walked.
        foreach (var o in World.Roots.ToArray())
            SceneObject.DestroyImmediate(o);
        Assets.LTS.NetManager.CmdMap.Clear();
        base.Dispose();
    }
}
