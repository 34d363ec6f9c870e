-- Globals every scene's scripts use.

-- What the scripts start in the scene they jump to, by the script name of the jump: a Lua text that
-- the scene's Lua host runs when it starts. Scenes without an entry are driven natively.
SceneStartCodes = {
    UserCenter_Vasto2 = "require('UserCenter_Vasto2/LuaScripts/UserCenter').Enter()",
    Game_Baccara = "require('Game_Baccara/LuaScripts/BaccaraRoom').Enter()",
}

-- Leaves the current scene for `scene`; `script` names what the scripts start there and `flag`
-- is 1 from native code.
function JmpGame(scene, script, flag)
    NextScript = script
    NextFlag = flag
    Game.Lua.LuaProgram.luaStartCode = SceneStartCodes[script]
    Game.Lua.HallScenes.Load(scene)
end

return true
