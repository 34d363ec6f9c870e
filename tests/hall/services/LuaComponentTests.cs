/*
 * Tests the two components that tie a scene object to a Lua module: Game.Lua.LuaMonobehaviour and
 * LuaMVC.LuaMonobehaviour, whose setters also take a table. Each test puts a module text in
 * Modules and calls Init, which loads it and finds its global table by the last path segment.
 * Handlers append to the Lua table calls while the world is stepped, paused or switched, and the
 * joined text shows which ran and in what order.
 */
using Engine;

namespace Tests.Hall.Services;

public class LuaComponentTests : LuaTestHost
{
    /// <summary>
    /// Handler names are lower case, and each handler only notes its own name. The calls table is
    /// global so that other chunks can read and extend it.
    /// </summary>
    private const string Module = """
        Hall_Icon = {}
        calls = {}
        local function note(text) calls[#calls + 1] = text end
        function Hall_Icon.awake() note('awake') end
        function Hall_Icon.start() note('start') end
        function Hall_Icon.update() note('update') end
        function Hall_Icon.ondestroy() note('ondestroy') end
        """;

    private string Calls() => (string)Lua.DoString("return table.concat(calls, ',')", "test")[0];

    /// <summary>
    /// The second Panel, under Inner, is a decoy: only the direct child may be bound. For
    /// "Lobby/Views/Hall_Icon" the table is the global Hall_Icon, and awake has already run when
    /// Init returns.
    /// </summary>
    [Fact]
    public void Init_binds_self_and_the_direct_panel_child_by_the_last_path_segment()
    {
        Modules["Lobby/Views/Hall_Icon"] = Module;
        var root = new SceneObject("root");
        var panel = new SceneObject("Panel", root);
        var deep = new SceneObject("Inner", root);
        new SceneObject("Panel", deep);
        var component = root.AddComponent<Game.Lua.LuaMonobehaviour>();

        component.Init("Lobby/Views/Hall_Icon");

        Assert.Same(component, Lua.Get("Hall_Icon.self"));
        Assert.Same(panel, Lua.Get("Hall_Icon.panel"));
        Assert.Equal("awake", Calls());
    }

    [Fact]
    public void Panel_deeper_down_is_not_bound()
    {
        Modules["Hall_Icon"] = Module;
        var root = new SceneObject("root");
        new SceneObject("Panel", new SceneObject("Inner", root));
        root.AddComponent<Game.Lua.LuaMonobehaviour>().Init("Hall_Icon");
        Assert.Null(Lua.Get("Hall_Icon.panel"));
    }

    /// <summary>
    /// The first step gives start and update, the second another update. Destroy takes effect
    /// during the third step, where a further update may come first, so only the beginning and end
    /// of the text are fixed. Afterwards the component holds no Lua functions or environment.
    /// </summary>
    [Fact]
    public void Lifecycle_is_forwarded_awake_in_init_then_start_update_destroy()
    {
        Modules["Hall_Icon"] = Module;
        var root = new SceneObject("root");
        var component = root.AddComponent<Game.Lua.LuaMonobehaviour>();
        component.Init("Hall_Icon");
        Assert.Equal("awake", Calls());

        World.Step(Frame);
        World.Step(Frame);
        SceneObject.Destroy(root);
        World.Step(Frame);

        Assert.StartsWith("awake,start,update,update", Calls());
        Assert.EndsWith("ondestroy", Calls());
        Assert.Null(component.luaStart);
        Assert.Null(component.luaUpdate);
        Assert.Null(component.scriptEnv);
    }

    /// <summary>
    /// The module's own update never shows up, because SetUpdate replaced it before the first
    /// frame. Pause, focus and activity changes call their handlers at once, without a further
    /// step.
    /// </summary>
    [Fact]
    public void Setters_replace_handlers_and_pause_and_focus_pass_their_flag()
    {
        Modules["Hall_Icon"] = Module;
        var component = new SceneObject("root").AddComponent<Game.Lua.LuaMonobehaviour>();
        component.Init("Hall_Icon");
        Lua.DoString("""
            Hall_Icon.self:SetUpdate(function() calls[#calls + 1] = 'own update' end)
            Hall_Icon.self:SetOnApplicationPause(function(p) calls[#calls + 1] = 'pause ' .. tostring(p) end)
            Hall_Icon.self:SetOnApplicationFocus(function(f) calls[#calls + 1] = 'focus ' .. tostring(f) end)
            Hall_Icon.self:SetOnDisable(function() calls[#calls + 1] = 'disable' end)
            Hall_Icon.self:SetOnEnable(function() calls[#calls + 1] = 'enable' end)
            """, "test");
        World.Step(Frame);
        World.SetPaused(true);
        World.SetFocus(false);
        component.Object.SetActive(false);
        component.Object.SetActive(true);

        Assert.Equal("awake,start,own update,pause true,focus false,disable,enable", Calls());
    }

    /// <summary>
    /// The component keeps one table for all handlers, and each setter overwrites it. Update is
    /// registered with A, but B is given afterwards, so every call prints B. In the second step
    /// update still runs before the pending destruction brings disable and then destroy.
    /// </summary>
    [Fact]
    public void Mvc_variant_hands_every_handler_the_last_table_given()
    {
        Modules["Views/ShopView"] = """
            ShopView = {}
            calls = {}
            function ShopView.start() calls[#calls + 1] = 'start' end
            """;
        var component = new SceneObject("root").AddComponent<LuaMVC.LuaMonobehaviour>();
        component.Init("Views/ShopView");
        Lua.DoString("""
            local A, B = { name = 'A' }, { name = 'B' }
            ShopView.self:SetUpdate(function(t) calls[#calls + 1] = 'update ' .. t.name end, A)
            ShopView.self:SetOnDisable(function(t) calls[#calls + 1] = 'disable ' .. t.name end, B)
            ShopView.self:SetOnDestory(function(t) calls[#calls + 1] = 'destroy ' .. t.name end, B)
            """, "test");
        World.Step(Frame);
        SceneObject.Destroy(component.Object);
        World.Step(Frame);

        Assert.Equal("start,update B,update B,disable B,destroy B", Calls());
        Assert.Null(component.monoLuaTable);
    }

    /// <summary>
    /// The enable handler is set after the object was already active, so only the later switch back
    /// on is noted. Switching off leaves no entry because no disable handler was given. The flag
    /// comes second, after the table.
    /// </summary>
    [Fact]
    public void Mvc_variant_passes_the_table_before_the_pause_and_focus_flags()
    {
        Modules["Views/ShopView"] = "ShopView = {} calls = {}";
        var component = new SceneObject("root").AddComponent<LuaMVC.LuaMonobehaviour>();
        component.Init("Views/ShopView");
        Lua.DoString("""
            local V = { name = 'V' }
            local function note(text) calls[#calls + 1] = text end
            ShopView.self:SetOnEnable(function(t) note('enable ' .. t.name) end, V)
            ShopView.self:SetOnApplicationPause(function(t, p) note('pause ' .. t.name .. ' ' .. tostring(p)) end, V)
            ShopView.self:SetOnApplicationFocus(function(t, f) note('focus ' .. t.name .. ' ' .. tostring(f)) end, V)
            """, "test");
        World.Step(Frame);
        World.SetPaused(true);
        World.SetPaused(false);
        World.SetFocus(false);
        component.Object.SetActive(false);
        component.Object.SetActive(true);

        Assert.Equal("pause V true,pause V false,focus V false,enable V", Calls());
    }

    /// <summary>
    /// The key is whatever follows the last slash: the whole name when there is none, and an empty
    /// string when the name ends in one.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "c")]
    [InlineData("plain", "plain")]
    [InlineData("ends/", "")]
    public void Module_key_is_the_last_segment(string scriptName, string key) =>
        Assert.Equal(key, Game.Lua.LuaComponentBase.ModuleKey(scriptName));

    /// <summary>
    /// The module itself runs without error but defines only a local, so no global NoTable exists
    /// to bind. Init must throw, whatever the exception type, and leave no start handler behind.
    /// </summary>
    [Fact]
    public void Module_without_its_global_table_fails_init()
    {
        Modules["NoTable"] = "local x = 1";
        var component = new SceneObject("root").AddComponent<Game.Lua.LuaMonobehaviour>();
        Assert.ThrowsAny<Exception>(() => component.Init("NoTable"));
        Assert.Null(component.luaStart);
    }
}
