-- Commands run for notification names.
local class = require('LuaScripts/PureMVC/class')
local Controller = class('Controller')

function Controller:ctor(view)
    self.view = view
    self.commands = {}
end

function Controller:ExecuteCommand(notification)
    local command = self.commands[notification:GetName()]
    if command == nil then return end
    local instance = command.new()
    instance:Execute(notification)
end

function Controller:RegisterCommand(name, command)
    if self.commands[name] == nil then
        self.view:RegisterObserver(name, self, self.ExecuteCommand)
    end
    self.commands[name] = command
end

function Controller:HasCommand(name)
    return self.commands[name] ~= nil
end

function Controller:RemoveCommand(name)
    if self.commands[name] ~= nil then
        self.view:RemoveObserver(name, self)
        self.commands[name] = nil
    end
end

return Controller
