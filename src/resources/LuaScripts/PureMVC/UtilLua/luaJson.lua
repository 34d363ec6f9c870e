-- JSON texts to Lua values and back. Objects become tables with string keys, arrays tables with
-- keys 1..n, null becomes json.null. Whole numbers become integers, others floats; a number that fits
-- neither (a whole number beyond 64 bits, a number too big for a float) fails the decode.
local json = { null = setmetatable({}, { __tostring = function() return 'null' end }) }

local escapes = { ['"'] = '\\"', ['\\'] = '\\\\', ['\b'] = '\\b', ['\f'] = '\\f', ['\n'] = '\\n', ['\r'] = '\\r', ['\t'] = '\\t' }

local function encodeString(s)
    return '"' .. s:gsub('[%c"\\]', function(c)
        return escapes[c] or string.format('\\u%04x', c:byte())
    end) .. '"'
end

local function isArray(t)
    local n = 0
    for k in pairs(t) do
        if type(k) ~= 'number' or k <= 0 or math.floor(k) ~= k then return false end
        n = math.max(n, k)
    end
    return n == #t
end

local encodeValue
encodeValue = function(v, out)
    local kind = type(v)
    if v == nil or v == json.null then out[#out + 1] = 'null'
    elseif kind == 'boolean' then out[#out + 1] = tostring(v)
    elseif kind == 'number' then
        if v ~= v or v == math.huge or v == -math.huge then error('cannot encode ' .. tostring(v)) end
        if math.type(v) == 'integer' then out[#out + 1] = string.format('%d', v)
        else
            local text = string.format('%.17g', v)
            if not text:find('[.eEn]') then text = text .. '.0' end
            out[#out + 1] = text
        end
    elseif kind == 'string' then out[#out + 1] = encodeString(v)
    elseif kind == 'table' then
        if next(v) ~= nil and isArray(v) then
            out[#out + 1] = '['
            for i, item in ipairs(v) do
                if i > 1 then out[#out + 1] = ',' end
                encodeValue(item, out)
            end
            out[#out + 1] = ']'
        else
            out[#out + 1] = '{'
            local keys = {}
            for k in pairs(v) do keys[#keys + 1] = tostring(k) end
            table.sort(keys)
            for i, k in ipairs(keys) do
                if i > 1 then out[#out + 1] = ',' end
                out[#out + 1] = encodeString(k)
                out[#out + 1] = ':'
                local value = v[k]
                if value == nil then value = v[tonumber(k)] end
                encodeValue(value, out)
            end
            out[#out + 1] = '}'
        end
    else
        error('cannot encode a ' .. kind)
    end
end

function json.encode(v)
    local out = {}
    encodeValue(v, out)
    return table.concat(out)
end

local function fail(text, i, what) error(string.format('json: %s at %d', what, i), 0) end

local function skip(text, i)
    local _, j = text:find('^[ \n\r\t]*', i)
    return j + 1
end

local decodeValue

local function utf8char(code)
    return utf8.char(code)
end

local function decodeString(text, i)
    local parts = {}
    local j = i + 1
    while true do
        local c = text:sub(j, j)
        if c == '' then fail(text, j, 'unterminated text') end
        if c == '"' then return table.concat(parts), j + 1 end
        if c == '\\' then
            local e = text:sub(j + 1, j + 1)
            local map = { b = '\b', f = '\f', n = '\n', r = '\r', t = '\t', ['"'] = '"', ['\\'] = '\\', ['/'] = '/' }
            if map[e] then
                parts[#parts + 1] = map[e]
                j = j + 2
            elseif e == 'u' then
                local hex = text:sub(j + 2, j + 5)
                local code = tonumber(hex, 16)
                if code == nil or #hex < 4 then fail(text, j, 'bad escape') end
                j = j + 6
                if code >= 0xD800 and code <= 0xDBFF and text:sub(j, j + 1) == '\\u' then
                    local low = tonumber(text:sub(j + 2, j + 5), 16)
                    if low and low >= 0xDC00 and low <= 0xDFFF then
                        code = 0x10000 + (code - 0xD800) * 0x400 + (low - 0xDC00)
                        j = j + 6
                    end
                end
                parts[#parts + 1] = utf8char(code)
            else
                fail(text, j, 'bad escape')
            end
        else
            parts[#parts + 1] = c
            j = j + 1
        end
    end
end

decodeValue = function(text, i)
    i = skip(text, i)
    local c = text:sub(i, i)
    if c == '{' then
        local result = {}
        i = skip(text, i + 1)
        if text:sub(i, i) == '}' then return result, i + 1 end
        while true do
            i = skip(text, i)
            if text:sub(i, i) ~= '"' then fail(text, i, 'expected a key') end
            local key
            key, i = decodeString(text, i)
            i = skip(text, i)
            if text:sub(i, i) ~= ':' then fail(text, i, 'expected :') end
            result[key], i = decodeValue(text, i + 1)
            i = skip(text, i)
            local d = text:sub(i, i)
            if d == '}' then return result, i + 1 end
            if d ~= ',' then fail(text, i, 'expected , or }') end
            i = i + 1
        end
    elseif c == '[' then
        local result = {}
        i = skip(text, i + 1)
        if text:sub(i, i) == ']' then return result, i + 1 end
        while true do
            result[#result + 1], i = decodeValue(text, i)
            i = skip(text, i)
            local d = text:sub(i, i)
            if d == ']' then return result, i + 1 end
            if d ~= ',' then fail(text, i, 'expected , or ]') end
            i = i + 1
        end
    elseif c == '"' then
        return decodeString(text, i)
    elseif text:sub(i, i + 3) == 'true' then return true, i + 4
    elseif text:sub(i, i + 4) == 'false' then return false, i + 5
    elseif text:sub(i, i + 3) == 'null' then return json.null, i + 4
    else
        local number = text:match('^-?%d+%.?%d*[eE]?[-+]?%d*', i)
        if number == nil or number == '' then fail(text, i, 'unexpected character') end
        local value = tonumber(number)
        if value ~= nil and not number:find('[.eE]') then
            -- a whole number beyond 64 bits is read as no number, not as a float near it
            value = math.tointeger(value)
            if value == nil then fail(text, i, 'whole number beyond 64 bits') end
        end
        if value == nil then fail(text, i, 'bad number') end
        -- a number too big for a float (1e400) is no number either
        if value ~= value or value == math.huge or value == -math.huge then fail(text, i, 'number not finite') end
        return value, i + #number
    end
end

function json.decode(text)
    local value, i = decodeValue(text, 1)
    i = skip(text, i)
    if i <= #text then fail(text, i, 'trailing characters') end
    return value
end

luaJson = json
return json
