-- Observers by notification name, and the mediators that listen through them.
local class = require('LuaScripts/PureMVC/class')
local Notification = require('LuaScripts/PureMVC/Patterns/Observer/Notification')

local View = class('View')

function View:ctor()
    self.observers = {}
    self.mediators = {}
end

function View:RegisterObserver(name, owner, handler)
    local list = self.observers[name]
    if list == nil then
        list = {}
        self.observers[name] = list
    end
    list[#list + 1] = { owner = owner, handler = handler }
end

function View:RemoveObserver(name, owner)
    local list = self.observers[name]
    if list == nil then return end
    for i = #list, 1, -1 do
        if list[i].owner == owner then table.remove(list, i) end
    end
    if #list == 0 then self.observers[name] = nil end
end

function View:NotifyObservers(notification)
    local list = self.observers[notification:GetName()]
    if list == nil then return end
    local copy = {}
    for i, observer in ipairs(list) do copy[i] = observer end
    for _, observer in ipairs(copy) do
        observer.handler(observer.owner, notification)
    end
end

function View:RegisterMediator(mediator)
    local name = mediator:GetMediatorName()
    if self.mediators[name] ~= nil then return end
    self.mediators[name] = mediator
    for _, interest in ipairs(mediator:ListNotificationInterests()) do
        self:RegisterObserver(interest, mediator, mediator.HandleNotification)
    end
    if mediator.OnRegister then mediator:OnRegister() end
end

function View:RetrieveMediator(name)
    return self.mediators[name]
end

function View:RemoveMediator(name)
    local mediator = self.mediators[name]
    if mediator == nil then return nil end
    for _, interest in ipairs(mediator:ListNotificationInterests()) do
        self:RemoveObserver(interest, mediator)
    end
    self.mediators[name] = nil
    if mediator.OnRemove then mediator:OnRemove() end
    return mediator
end

function View:Send(name, body, type)
    self:NotifyObservers(Notification.new(name, body, type))
end

return View
