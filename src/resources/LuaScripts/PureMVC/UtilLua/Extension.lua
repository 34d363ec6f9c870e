-- Small helpers on texts and tables.
function string.split(text, separator)
    local parts = {}
    if text == nil or text == '' then return parts end
    local start = 1
    while true do
        local i, j = string.find(text, separator, start, true)
        if i == nil then
            parts[#parts + 1] = string.sub(text, start)
            break
        end
        parts[#parts + 1] = string.sub(text, start, i - 1)
        start = j + 1
    end
    return parts
end

function string.startswith(text, prefix) return string.sub(text, 1, #prefix) == prefix end
function string.endswith(text, suffix) return suffix == '' or string.sub(text, -#suffix) == suffix end

function table.count(t)
    local n = 0
    for _ in pairs(t) do n = n + 1 end
    return n
end

function table.contains(t, value)
    for _, v in pairs(t) do
        if v == value then return true end
    end
    return false
end

return true
