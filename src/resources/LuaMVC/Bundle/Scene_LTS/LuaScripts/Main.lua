-- The chat room's entry: the launcher's start code requires this module and calls Main().
local Facade = require('LuaScripts/PureMVC/Patterns/Facade/Facade')

function Main()
    ChatRoomStarted = true
    Facade.Instance():SendNotification('ChatRoomStart', nil, nil)
end

return Main
