-- The one facade of the scripts: commands, proxies and mediators, and the notifications that reach
-- them, from other scripts and from native code.
local class = require('LuaScripts/PureMVC/class')
local View = require('LuaScripts/PureMVC/Core/View')
local Model = require('LuaScripts/PureMVC/Core/Model')
local Controller = require('LuaScripts/PureMVC/Core/Controller')

local Facade = class('Facade')
local instance = nil

function Facade.Instance()
    if instance == nil then
        instance = Facade.new()
    end
    return instance
end

function Facade:ctor()
    self.view = View.new()
    self.model = Model.new()
    self.controller = Controller.new(self.view)
end

function Facade:RegisterCommand(name, command) self.controller:RegisterCommand(name, command) end
function Facade:RemoveCommand(name) self.controller:RemoveCommand(name) end
function Facade:HasCommand(name) return self.controller:HasCommand(name) end
function Facade:RegisterProxy(proxy) self.model:RegisterProxy(proxy) end
function Facade:RetrieveProxy(name) return self.model:RetrieveProxy(name) end
function Facade:RemoveProxy(name) return self.model:RemoveProxy(name) end
function Facade:RegisterMediator(mediator) self.view:RegisterMediator(mediator) end
function Facade:RetrieveMediator(name) return self.view:RetrieveMediator(name) end
function Facade:RemoveMediator(name) return self.view:RemoveMediator(name) end
function Facade:RegisterObserver(name, owner, handler) self.view:RegisterObserver(name, owner, handler) end
function Facade:RemoveObserver(name, owner) self.view:RemoveObserver(name, owner) end

function Facade:SendNotification(name, body, type)
    self.view:Send(name, body, type)
end

-- Forgets every command, proxy and mediator (at quit).
function Facade:Clean()
    for name in pairs(self.view.mediators) do self.view:RemoveMediator(name) end
    for name in pairs(self.model.proxies) do self.model:RemoveProxy(name) end
    self:ctor()
end

return Facade
