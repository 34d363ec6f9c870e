using Engine;
using Game.Lua;

namespace Tests.Hall.Services;

public class SceneJumpTests : LuaTestHost
{
    [Theory]
    [InlineData("Fenla", "JmpGame('Game_Fenla','Game_Fenla',1)")]
    [InlineData("Dorvo", "JmpGame('Game_Dorvo','Game_Dorvo',1)")]
    [InlineData("Pasik", "JmpGame('Game_Pasik','Game_Pasik',1)")]
    [InlineData("Selvat", "JmpGame('Game_Selvat','Game_Selvat',1)")]
    [InlineData("SelvatHandsel", "JmpGame('Game_SelvatHandsel','Game_SelvatHandsel',1)")]
    [InlineData("poker", "JmpGame('Game_Poker','Game_Poker',1)")]
    [InlineData("Orbak", "JmpGame('Assets/Scene/Scene_Orbak.scene','Scene_Orbak',1)")]
    public void Jump_into_each_game(string game, string chunk) => Assert.Equal(chunk, SceneJumps.IntoGame(game));

    [Fact]
    public void Unknown_game_has_no_jump() => Assert.Throws<ArgumentException>(() => SceneJumps.IntoGame("Nope"));

    [Fact]
    public void Jumps_run_as_chunk_and_the_way_back_reads_the_skin_when_it_runs()
    {
        Lua.DoString("jumps = {} function JmpGame(s, f, flag) jumps[#jumps + 1] = s .. '|' .. f .. '|' .. tostring(flag) end", "test");
        var saved = (UseUIConfig.usercenterSceneName, UseUIConfig.usercenterfileName);
        try
        {
            SceneJumps.Run(SceneJumps.IntoGame("Fenla"));
            UseUIConfig.usercenterSceneName = "UserCenter_Vasto2";
            UseUIConfig.usercenterfileName = "UserCenterMain";
            SceneJumps.Run(SceneJumps.BackToLobby);
        }
        finally
        {
            (UseUIConfig.usercenterSceneName, UseUIConfig.usercenterfileName) = saved;
        }
        Assert.Equal("Game_Fenla|Game_Fenla|1,UserCenter_Vasto2|UserCenterMain|nil",
            Lua.DoString("return table.concat(jumps, ',')", "test")[0]);
    }

    [Fact]
    public void Built_in_jump_loads_the_scene()
    {
        Lua.AddLoader(BuiltInScripts.Find);
        Lua.DoString("require('LuaScripts/PureMVC/class') require('LuaScripts/PureMVC/UtilLua/Global')", "test");
        var built = false;
        SceneManager.Register("Game_Fenla", _ => built = true);
        SceneJumps.Run(SceneJumps.IntoGame("Fenla"));
        for (var i = 0; i < 5 && !built; i++)
            World.Step(Frame);
        Assert.True(built);
        Assert.Equal("Game_Fenla", SceneManager.ActiveScene.Name);
        Assert.Equal("Game_Fenla", Lua.DoString("return NextScript", "test")[0]);
    }
}
