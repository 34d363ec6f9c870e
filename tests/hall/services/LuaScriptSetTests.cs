/*
 * Runs the built-in Lua framework scripts in the test runtime and checks their behaviour from C#.
 * The constructor adds the built-in loader and then runs the framework loading chunk, so globals
 * such as `luaJson` and `class` exist before a test body starts. The tests then run Lua chunks
 * through `DoString` and compare the values that come back as an array, where Lua integers arrive
 * as `long`.
 */
using Game.Lua;
using Tests.Hall.UserCenter;

namespace Tests.Hall.Services;

/// <summary>The built-in framework scripts: loading order, the facade, JSON.</summary>
public class LuaScriptSetTests : LuaTestHost
{
    public LuaScriptSetTests()
    {
        Lua.AddLoader(BuiltInScripts.Find);
        Lua.DoString(LobbyFixture.LoadFramework, "LoadPublicMoudle");
    }

    [Fact]
    public void Framework_loads_and_notifications_reach_a_mediator_through_the_host()
    {
        // `got` is a global on purpose, because a later `DoString` chunk reads it, while the
        // mediator can stay local once registered.
        Lua.DoString("""
            local Facade = require('LuaScripts/PureMVC/Patterns/Facade/Facade')
            got = {}
            local mediator = {}
            function mediator:GetMediatorName() return 'Lobby' end
            function mediator:ListNotificationInterests() return { 'Login', 'ReleaseDelegate' } end
            function mediator:HandleNotification(n) got[#got + 1] = n:GetName() .. ':' .. tostring(n:GetBody()) end
            Facade.Instance():RegisterMediator(mediator)
            """, "test");
        // The host component gets one frame before the first send. "Other" is not among the
        // mediator's interests, so only "Login:yes" may be recorded.
        new global::Engine.SceneObject("host").AddComponent<LuaProgram>();
        World.Step(Frame);

        LuaProgram.SendNotification("Login", "yes", null);
        LuaProgram.SendNotification("Other", "no", null);

        Assert.Equal("Login:yes", Lua.DoString("return table.concat(got, ',')", "test")[0]);
    }

    [Fact]
    public void Commands_run_for_their_notification_and_clean_forgets_them()
    {
        // The bodies 2 and 3 add up to 5. Had `Clean` kept the command, the last send would make
        // it 105.
        var result = Lua.DoString("""
            local Facade = require('LuaScripts/PureMVC/Patterns/Facade/Facade')
            local runs = 0
            local Command = class('Command')
            function Command:Execute(n) runs = runs + n:GetBody() end
            local f = Facade.Instance()
            f:RegisterCommand('Add', Command)
            f:SendNotification('Add', 2)
            f:SendNotification('Add', 3)
            f:Clean()
            f:SendNotification('Add', 100)
            return runs, f:HasCommand('Add')
            """, "test");
        Assert.Equal(5L, result[0]);
        Assert.Equal(false, result[1]);
    }

    private string RoundTrip(string text) =>
        (string)Lua.DoString("return luaJson.encode(luaJson.decode('" + LuaComponentBase.QuoteForLua(text) + "'))", "test")[0];

    /// <summary>
    /// Parsed trees are compared rather than strings, so a different key order or escape spelling
    /// in the encoded text does not fail the test.
    /// </summary>
    [Theory]
    [InlineData("""{"Cmd":10000,"Data":{"Status":1,"Token":"ab\"c","List":[1,2.5,true,null,-3.25e2]}}""")]
    [InlineData("""{"Text":"\u6b22\u8fce \ud83d\ude00 \n","Nested":[[1],{"k":"v"}]}""")]
    public void Json_round_trips(string text) =>
        Assert.True(Newtonsoft.Json.Linq.JToken.DeepEquals(
            Newtonsoft.Json.Linq.JToken.Parse(text), Newtonsoft.Json.Linq.JToken.Parse(RoundTrip(text))));

    [Fact]
    public void Json_reads_whole_numbers_to_64_bits_as_integers_and_other_numbers_as_floats()
    {
        // 1e39 is beyond 64 bits but is accepted because it is written as a float. A plain integer
        // past the range is refused, as the broken-text cases show.
        var result = Lua.DoString(
            "local v = luaJson.decode('[9223372036854775807, -9223372036854775808, 1e39, 2.5]') " +
            "return math.type(v[1]), v[1], math.type(v[2]), math.type(v[3]), v[3], v[4]", "test");
        Assert.Equal(["integer", long.MaxValue, "integer", "float", 1e39, 2.5], result);
    }

    [Fact]
    public void Json_decodes_escaped_chinese()
    {
        const string text = """ "\u6b22\u8fce\ud83d\ude00" """;
        Assert.Equal("欢迎😀", Lua.DoString("return luaJson.decode('" + LuaComponentBase.QuoteForLua(text) + "')", "test")[0]);
    }

    /// <summary>
    /// The cases cover a missing value, unclosed text, trailing text, NaN, floats too large for a
    /// double and integers just or far beyond 64 bits.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":}")]
    [InlineData("[1,2")]
    [InlineData("\"open")]
    [InlineData("{} extra")]
    [InlineData("{\"Coin\":NaN}")]
    [InlineData("{\"Coin\":1e400}")]
    [InlineData("[-1e999]")]
    [InlineData("{\"Coin\":99999999999999999999}")]
    [InlineData("[9223372036854775808]")]
    public void Json_refuses_broken_text(string text) =>
        Assert.ThrowsAny<Exception>(() => Lua.DoString("return luaJson.decode('" + LuaComponentBase.QuoteForLua(text) + "')", "test"));

    /// <summary>
    /// The parts are "a", "", "b" and "", which makes 4. Dropping the empty ones would leave 2.
    /// </summary>
    [Fact]
    public void Split_keeps_empty_parts() =>
        Assert.Equal(4L, Lua.DoString("return #string.split('a,,b,', ',')", "test")[0]);
}
