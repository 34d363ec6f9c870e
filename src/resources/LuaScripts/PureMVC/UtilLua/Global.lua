-- Globals every scene's scripts use.
local Facade = require('LuaScripts/PureMVC/Patterns/Facade/Facade')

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

-- A lost login (native code found that the servers no longer take the token): whatever scene runs, the
-- player goes back to the login scene of the skin, which tells why and fills the account in again.
local LoginLost = {}
function LoginLost:GetMediatorName() return 'LoginLost' end
function LoginLost:ListNotificationInterests() return { 'LoginLost' } end
function LoginLost:HandleNotification()
    JmpGame(UseUIConfig.loginSceneName, 'Login', 1)
end
Facade.Instance():RegisterMediator(LoginLost)

return true
