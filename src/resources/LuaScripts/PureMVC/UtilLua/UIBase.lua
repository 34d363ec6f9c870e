-- Base of the scripts' views: a view table bound to a scene object through the native view component.
local class = require('LuaScripts/PureMVC/class')
local UIBase = class('UIBase')

function UIBase:ctor(gameObject)
    self.gameObject = gameObject
end

function UIBase:OnShow() end
function UIBase:OnHide() end

return UIBase
