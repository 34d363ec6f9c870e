using Engine;
using NLua;

namespace Game.Lua;

/// <summary>
/// Host of the one Lua runtime of the process and the bus on which native code sends named
/// notifications to the scripts. All state is process-wide; the component only gives the host its
/// start, per-frame and quit moments.
/// </summary>
public class LuaProgram : Component
{
    public delegate void OnSendNotification(string name, object? body, object? type);

    /// <summary>The facade module that receives notifications.</summary>
    public const string FacadeModule = "LuaScripts/PureMVC/Patterns/Facade/Facade";

    public const float GCInterval = 1.0f;

    /// <summary>The chunk "print" that mutes the scripts' printing in builds without debugging.</summary>
    public const string MutePrintChunk = "print = function(...) end";

    private const string BusChunk =
        "local facade = require('" + FacadeModule + "')\n" +
        "local instance = facade and facade.Instance()\n" +
        "function CS_SendNotification(name, body, type)\n" +
        "  if facade then instance:SendNotification(name, body, type) end\n" +
        "end\n";

    private const string CleanChunk =
        "local facade = require('" + FacadeModule + "')\n" +
        "if facade then facade.Instance():Clean() end\n";

    private static LuaRuntime? s_luaEnv;
    private static bool s_created;
    private static bool s_quit;

    /// <summary>The one Lua runtime; made on first use and gone after quit.</summary>
    public static LuaRuntime? luaEnv
    {
        get
        {
            if (!s_created)
            {
                s_created = true;
                s_luaEnv = new LuaRuntime();
                LuaNativeClasses.Register(s_luaEnv);
            }
            return s_luaEnv;
        }
    }

    public static LuaTable? scriptEnv { get; private set; }

    public static OnSendNotification? SendNotificationHandle { get; private set; }

    public static float lastGCTime { get; private set; }

    /// <summary>A chunk each host start runs; set by a launcher before it adds the host.</summary>
    public static string? luaStartCode { get; set; }

    /// <summary>Called first at quit: stops the transport's heartbeat thread.</summary>
    public static Action? StopTransport { get; set; } = () => Brisk_IOCP.HeartManager.Default.StopHeart();

    /// <summary>Forgets the whole host (a fresh process, for tests).</summary>
    internal static void ResetForTests()
    {
        scriptEnv?.Dispose();
        scriptEnv = null;
        SendNotificationHandle = null;
        s_luaEnv?.Dispose();
        s_luaEnv = null;
        s_created = false;
        s_quit = false;
        lastGCTime = 0;
        luaStartCode = null;
        StopTransport = () => Brisk_IOCP.HeartManager.Default.StopHeart();
    }

    /// <summary>Delivers one notification to the scripts (main thread only).</summary>
    public static void SendNotification(string name, object? body, object? type)
    {
        var handle = SendNotificationHandle;
        if (handle is null)
        {
            Log.Error("SendNotificationHandle为null   " + name);
            return;
        }
        try
        {
            handle(name, body, type);
        }
        catch (Exception e)
        {
            Log.Error("SendNotificationHandle error :" + e);
        }
    }

    protected override void Start()
    {
        var env = luaEnv;
        if (scriptEnv is null && env is not null)
            scriptEnv = env.NewEnvironment();

        if (luaStartCode is not null && env is not null)
            env.DoString(luaStartCode, SceneManager.ActiveScene.Name);
        else if (luaStartCode is null)
            Log.Error("luaStartCode 为 null");

        if (SendNotificationHandle is null && env is not null)
        {
            env.DoString(BusChunk, "SendNotificationHandle");
            var function = env.GetFunction("CS_SendNotification", scriptEnv);
            if (function is not null)
                SendNotificationHandle = (name, body, type) => function.Call(name, body, type);
        }

        if (SendNotificationHandle is null)
            Log.Error("error");
    }

    protected override void Update()
    {
        var now = (float)Time.Elapsed;
        if (now - lastGCTime > GCInterval && s_luaEnv is not null)
        {
            s_luaEnv.Tick();
            lastGCTime = (float)Time.Elapsed;
        }
    }

    protected override void OnApplicationQuit() => Quit();

    /// <summary>The quit order: transport heartbeat, "ReleaseDelegate", facade clean-up, then the runtime.</summary>
    /// <remarks>An error of the clean-up chunk ends the quit there, as any chunk error ends its step.</remarks>
    internal static void Quit()
    {
        if (s_quit)
            return;
        s_quit = true;
        StopTransport?.Invoke();
        SendNotification("ReleaseDelegate", null, null);
        s_luaEnv?.DoString(CleanChunk, "chunk");
        SendNotificationHandle = null;
        if (scriptEnv is not null)
        {
            scriptEnv.Dispose();
            scriptEnv = null;
        }
        if (s_luaEnv is not null)
        {
            s_luaEnv.FullCollect();
            s_luaEnv.Dispose();
            s_luaEnv = null;
        }
    }
}
