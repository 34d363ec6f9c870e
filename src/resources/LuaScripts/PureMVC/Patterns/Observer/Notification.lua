-- A named notification with an optional body and type.
local class = require('LuaScripts/PureMVC/class')
local Notification = class('Notification')

function Notification:ctor(name, body, type)
    self.name = name
    self.body = body
    self.type = type
end

function Notification:GetName() return self.name end
function Notification:GetBody() return self.body end
function Notification:GetType() return self.type end

return Notification
