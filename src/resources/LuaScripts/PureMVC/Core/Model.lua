-- Proxies (the scripts' data holders) by name.
local class = require('LuaScripts/PureMVC/class')
local Model = class('Model')

function Model:ctor()
    self.proxies = {}
end

function Model:RegisterProxy(proxy)
    self.proxies[proxy:GetProxyName()] = proxy
    if proxy.OnRegister then proxy:OnRegister() end
end

function Model:RetrieveProxy(name)
    return self.proxies[name]
end

function Model:HasProxy(name)
    return self.proxies[name] ~= nil
end

function Model:RemoveProxy(name)
    local proxy = self.proxies[name]
    self.proxies[name] = nil
    if proxy and proxy.OnRemove then proxy:OnRemove() end
    return proxy
end

return Model
