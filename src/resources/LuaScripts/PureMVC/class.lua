-- Classes for the script framework: class(name, super) gives a table with new(...) that calls ctor.
function class(classname, super)
    local cls = { __cname = classname, super = super }
    cls.__index = cls
    if super then
        setmetatable(cls, { __index = super })
    end
    function cls.new(...)
        local instance = setmetatable({}, cls)
        instance.class = cls
        if instance.ctor then
            instance:ctor(...)
        end
        return instance
    end
    return cls
end

return class
