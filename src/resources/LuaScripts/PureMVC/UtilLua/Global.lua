-- Globals every scene's scripts use.

-- Leaves the current scene for `scene`; `script` names what the scripts start there and `flag`
-- is 1 from native code.
function JmpGame(scene, script, flag)
    NextScript = script
    NextFlag = flag
    Game.Lua.HallScenes.Load(scene)
end

return true
