/*
 * Tests LuaProgram, the component that runs the Lua start code and links native notifications to
 * the script facade. Its start step, taken in the first world step after it is added, fills static
 * members: the environment and the handle through which SendNotification calls Lua. Tests plant a
 * facade in the Lua modules, start a host with StartHost and then send notifications or quit.
 * Without a handle, a notification is logged and dropped.
 */
using Engine;
using Game.Lua;

namespace Tests.Hall.Services;

public class LuaProgramTests : LuaTestHost
{
    /// <summary>
    /// The step is needed because the handle is installed when the component starts, not when it is
    /// added.
    /// </summary>
    private LuaProgram StartHost(string name = "host")
    {
        var host = new SceneObject(name).AddComponent<LuaProgram>();
        World.Step(Frame);
        return host;
    }

    /// <summary>
    /// Lua integers arrive as boxed longs, which must be unboxed as long before narrowing to int.
    /// </summary>
    private int ReceivedCount() => (int)(long)Lua.DoString("return #received", "test")[0];

    /// <summary>
    /// The early notification is not queued for later: after the start only "Login" has been
    /// received, so the count is 1, not 2.
    /// </summary>
    [Fact]
    public void Notification_reaches_the_facade_once_the_host_started()
    {
        AddRecordingFacade();
        LuaProgram.SendNotification("Early", null, null);
        Assert.True(LoggedError("SendNotificationHandle为null   Early"));

        StartHost();
        LuaProgram.SendNotification("Login", "body", null);

        Assert.Equal(1, ReceivedCount());
        Assert.Equal("Login", Lua.DoString("return received[1].name", "test")[0]);
        Assert.Equal("body", Lua.DoString("return received[1].body", "test")[0]);
    }

    [Fact]
    public void Start_without_start_code_logs_and_still_installs_the_bus()
    {
        AddRecordingFacade();
        StartHost();
        Assert.True(LoggedError("luaStartCode 为 null"));
        Assert.NotNull(LuaProgram.SendNotificationHandle);
    }

    /// <summary>
    /// The environment and handle are static and reused by the second host, while the start code
    /// runs once per host, so starts goes from 0 to 2.
    /// </summary>
    [Fact]
    public void Second_host_makes_the_environment_and_handle_once_but_runs_the_start_code_again()
    {
        AddRecordingFacade();
        Lua.DoString("starts = 0", "test");
        LuaProgram.luaStartCode = "starts = starts + 1";
        StartHost("first");
        var env = LuaProgram.scriptEnv;
        var handle = LuaProgram.SendNotificationHandle;
        StartHost("second");

        Assert.Same(env, LuaProgram.scriptEnv);
        Assert.Same(handle, LuaProgram.SendNotificationHandle);
        Assert.Equal(2L, Lua.DoString("return starts", "test")[0]);
    }

    /// <summary>
    /// No recording facade is planted here; the built-in scripts are supplied through a loader
    /// instead, and an observer registered from Lua must receive the body sent from native code.
    /// </summary>
    [Fact]
    public void Built_in_facade_installs_the_bus_before_the_framework_is_loaded()
    {
        Lua.AddLoader(BuiltInScripts.Find);
        StartHost();
        Assert.NotNull(LuaProgram.SendNotificationHandle);
        Lua.DoString("""
            local f = require('LuaScripts/PureMVC/Patterns/Facade/Facade').Instance()
            f:RegisterObserver('Login', {}, function(_, n) got = n:GetBody() end)
            """, "test");
        LuaProgram.SendNotification("Login", "yes", null);
        Assert.Equal("yes", Lua.DoString("return got", "test")[0]);
    }

    [Fact]
    public void Missing_facade_leaves_no_handle_and_notifications_are_dropped()
    {
        var host = new SceneObject("host").AddComponent<LuaProgram>();
        World.Step(Frame); // the start step fails with the chunk error, logged by the engine
        LuaProgram.SendNotification("Login", null, null);
        Assert.Null(LuaProgram.SendNotificationHandle);
        Assert.True(LoggedError("SendNotificationHandle为null   Login"));
        Assert.NotNull(host);
    }

    /// <summary>
    /// SendNotification returns normally although the handler raises an error. The log entry must
    /// carry both the fixed prefix and the script's own message.
    /// </summary>
    [Fact]
    public void Script_error_in_a_notification_is_logged_and_swallowed()
    {
        Modules[LuaProgram.FacadeModule] = """
            local instance = {}
            function instance:SendNotification(name) error('handler broke on ' .. name) end
            return { Instance = function() return instance end }
            """;
        StartHost();
        LuaProgram.SendNotification("Boom", null, null);
        lock (Logged)
            Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Text.StartsWith("SendNotificationHandle error :") && l.Text.Contains("handler broke on Boom"));
    }

    /// <summary>
    /// Heard collects entries from the native callback and from the facade, so one list shows the
    /// order across both sides. Afterwards the statics are null, and a late notification is logged
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void Quit_order_is_heartbeat_release_clean_then_the_runtime_goes()
    {
        AddRecordingFacade();
        StartHost();
        LuaProgram.StopTransport = () => Heard.Add("heart stopped");
        try
        {
            World.Quit();
        }
        finally
        {
            // The callback is static, so it is cleared even if quitting throws.
            LuaProgram.StopTransport = null;
        }

        Assert.Equal(new[] { "heart stopped", "ReleaseDelegate", "Clean" }, Heard);
        Assert.Null(LuaProgram.luaEnv);
        Assert.Null(LuaProgram.SendNotificationHandle);
        Assert.Null(LuaProgram.scriptEnv);
        LuaProgram.SendNotification("After", null, null);
        Assert.True(LoggedError("SendNotificationHandle为null   After"));
    }

    /// <summary>
    /// StartHost takes one step and the loop 59, which makes 60 frames, exactly one second. The
    /// next frame passes the second and the maintenance runs. Another 59 frames stay under a second
    /// after that, so the recorded time must not move.
    /// </summary>
    [Fact]
    public void Maintenance_step_runs_at_most_once_a_second_of_engine_time()
    {
        AddRecordingFacade();
        StartHost();
        Assert.Equal(0f, LuaProgram.lastGCTime);
        for (var i = 0; i < 59; i++)
            World.Step(Frame);
        Assert.Equal(0f, LuaProgram.lastGCTime); // one second has just been reached, not passed
        World.Step(Frame);
        var first = LuaProgram.lastGCTime;
        Assert.True(first > 1f);
        for (var i = 0; i < 59; i++)
            World.Step(Frame);
        Assert.Equal(first, LuaProgram.lastGCTime);
    }
}
