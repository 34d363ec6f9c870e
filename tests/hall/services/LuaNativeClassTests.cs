/*
 * Checks what Lua scripts can reach on the native side: registered classes by their full names and
 * script components on objects they create, but not the globals luanet and import.
 */
namespace Tests.Hall.Services;

public class LuaNativeClassTests : LuaTestHost
{
    [Fact]
    public void Scripts_reach_registered_classes_by_their_full_names()
    {
        // The raw string keeps both backslashes and Lua reduces each pair to one, so the method
        // receives the escapes as text and has to decode them itself. The nil passed to
        // ResetShader must not raise an error.
        var result = Lua.DoString("""
            local url = Game.Default.WebClient.FromUnicodeString('\\u4f60\\u597d')
            local md5 = LuaMVC.Utils_LuaMVC.md5('')
            LuaMVC.Utils_LuaMVC.ResetShader(Engine.SceneObject('Loaded'))
            LuaMVC.Utils_LuaMVC.ResetShader(nil)
            return url, md5, UseUIConfig ~= nil
            """, "test");
        Assert.Equal("你好", result[0]);
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", result[1]);
        Assert.Equal(true, result[2]);
    }

    [Fact]
    public void Scripts_add_script_components_to_objects_they_make()
    {
        Modules["Views/Badge"] = "Badge = {} function Badge.awake() Badge.awoken = true end";
        // Init runs awake before it returns, so the flag can be read in the same chunk without
        // stepping the world.
        var awoken = Lua.DoString("""
            local go = Engine.SceneObject('Badge')
            local view = go:AddComponent(typeof(LuaMVC.LuaMonobehaviour))
            view:Init('Views/Badge')
            return Badge.awoken, Badge.self == view
            """, "test");
        Assert.Equal(true, awoken[0]);
        Assert.Equal(true, awoken[1]);
    }

    [Fact]
    public void Scripts_cannot_load_other_native_assemblies() =>
        Assert.Equal(true, Lua.DoString("return luanet == nil and import == nil", "test")[0]);
}
