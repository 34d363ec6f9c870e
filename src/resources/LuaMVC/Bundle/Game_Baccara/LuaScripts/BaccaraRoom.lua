-- The baccarat room: the round its server plays (betting, drawing, settling), the three bet areas and the
-- chips, the round's stakes and the last result. The screen is the scene's "Canvas/BaccaraRoom"; its
-- controls come by name from the Convenient on it. Bets and chips can be clicked only while the round is
-- betting. A bet's stake leaves the coins in the hall's user record as it is clicked; every reply of the
-- server that carries the coins puts them into the record, less the stakes still waiting for their reply.
-- Coins, stakes, chips and payouts travel in the hall's coins and read in its money (Context's money text).
local Facade = require('LuaScripts/PureMVC/Patterns/Facade/Facade')
local json = require('LuaScripts/PureMVC/UtilLua/luaJson')

BaccaraRoom = BaccaraRoom or {}

local ModuleName = 'Game_Baccara/LuaScripts/BaccaraRoom'
local NetModule = 'Game_Baccara/LuaScripts/BaccaraNet'
local RootPath = 'Canvas/BaccaraRoom'
local MediatorName = 'BaccaraRoom'
local Context = Game.Default.Context
local Time = Engine.Time

local Cmd = { Bet = 20001, RoundState = 20005, Phase = 30001, Result = 30002, Settle = 30003, Failed = 10004 }
local Betting, Settling = 0, 2
local StateNames = { [0] = '下注中', [1] = '开牌中', [2] = '结算中' }
local WinnerNames = { banker = '庄赢', player = '闲赢', tie = '和局' }
local Areas = {
    { button = 'Btn_Dragon', stake = 'DragonStake', area = 'banker' },
    { button = 'Btn_He', stake = 'HeStake', area = 'tie' },
    { button = 'Btn_Tiger', stake = 'TigerStake', area = 'player' },
}
local Chips = { 100, 500, 1000, 5000, 10000, 50000, 100000 }
local FirstChip = 100
-- a request without its reply after this many seconds is given up
local ReplyLimit = 15
local NoReplyText = '网络错误,请重试'

-- The fields each of the server's records may carry and their kinds. A record with a field of another kind, or
-- with a number outside its field, is no record the room can show: it is dropped with a log line.
local AreaNames = { banker = true, player = true, tie = true }
local Kinds = {}
function Kinds.whole(v) return math.type(v) == 'integer' end
function Kinds.amount(v) return math.type(v) == 'integer' and v >= 0 end
function Kinds.state(v) return math.type(v) == 'integer' and StateNames[v] ~= nil end
function Kinds.winner(v) return type(v) == 'string' and WinnerNames[v] ~= nil end
function Kinds.text(v) return type(v) == 'string' end
function Kinds.bets(v)
    if type(v) ~= 'table' then return false end
    for area, stake in pairs(v) do
        if not AreaNames[area] or not Kinds.amount(stake) then return false end
    end
    return true
end
local Fields = {
    [Cmd.RoundState] = { Status = 'whole', Message = 'text', Coin = 'amount', Bets = 'bets', RoundNo = 'amount',
                         State = 'state', RemainMs = 'amount', Winner = 'winner' },
    [Cmd.Bet] = { Status = 'whole', Message = 'text', Coin = 'amount', Bets = 'bets' },
    [Cmd.Phase] = { RoundNo = 'amount', State = 'state', RemainMs = 'amount' },
    [Cmd.Result] = { RoundNo = 'amount', Winner = 'winner' },
    [Cmd.Settle] = { RoundNo = 'amount', Winner = 'winner', Stake = 'amount', Payout = 'amount', Coin = 'amount' },
}

local room = nil -- the live room; nil while no room runs

local function Money(coins) return Context.GetCoinToMoneyString(coins or 0) end

-- The scene's start code: binds the room's root object to this module.
function BaccaraRoom.Enter()
    local root = Engine.SceneObject.FindInWorld(RootPath)
    if root == nil then error('the baccarat room has no ' .. RootPath) end
    root:AddComponent(typeof(Game.Lua.LuaMonobehaviour)):Init(ModuleName)
end

-- What the room knows: entered, round, state (-1 before the first), requests waiting for their reply, and the
-- last rounds whose winner and whose settlement it has (a state reply while settling brings the settled coins).
function BaccaraRoom.Status()
    if room == nil then return false, 0, -1, 0, 0, 0 end
    return room.entered, room.round, room.state, #room.waiting, room.drawn, room.settled
end

local function Waiting()
    local sum = 0
    for _, bet in ipairs(room.waiting) do sum = sum + bet.amount end
    return sum
end

-- The coins in the user record: the server's last figure less the stakes it has not answered yet.
local function ShowCoins()
    local user = Context.USER_DATA
    if user == nil then return end
    if room.coin ~= nil then user.Gold = room.coin - Waiting() end
    room.ui.CoinText.Value = Money(user.Gold)
end

local function ShowStakes()
    for _, a in ipairs(Areas) do
        room.ui[a.stake].Value = '下注 ' .. Money(room.stakes[a.area])
    end
end

local function ShowChip()
    for _, value in ipairs(Chips) do
        local mark = room.ui['Btn_Coin_' .. value].Object:Find('Selected')
        if mark ~= nil then mark:SetActive(value == room.chip) end
    end
end

local function Open() return room.entered and room.state == Betting end

local function ShowOpen()
    local open = Open()
    for _, a in ipairs(Areas) do room.ui[a.button].Interactable = open end
    for _, value in ipairs(Chips) do room.ui['Btn_Coin_' .. value].Interactable = open end
end

local function ShowState()
    local ui = room.ui
    ui.RoundText.Value = room.round > 0 and ('第 ' .. room.round .. ' 局') or ''
    local name = StateNames[room.state]
    if name == nil then
        ui.StateText.Value = room.entered and '' or '等待进入'
        return
    end
    local left = math.max(0, math.ceil(room.endsAt - Time.Elapsed))
    ui.StateText.Value = name .. ' ' .. left .. 's'
end

local function Phase(data)
    local round, state = data.RoundNo, data.State
    if round == nil or state == nil then return end
    if state == Betting and round ~= room.round then
        room.stakes = {}
        ShowStakes()
        room.ui.ResultText.Value = '请选择注码后点击下注区'
    end
    room.round, room.state = round, state
    room.endsAt = Time.Elapsed + (data.RemainMs or 0) / 1000
    ShowOpen()
    ShowState()
end

-- The oldest request of that command still waiting, taken off the list; nil when none waits.
local function Answered(cmd)
    for i, waiting in ipairs(room.waiting) do
        if waiting.cmd == cmd then return table.remove(room.waiting, i) end
    end
    return nil
end

local function Dropped(cmd, why)
    Engine.Log.Warning('[Baccara] 消息 ' .. cmd .. ' 无法读取，已丢弃：' .. why)
end

-- The "Data" of a record of the command, its null fields taken as absent; nil (logged) when it is no record
-- the room can show.
local function Decode(text, cmd)
    local ok, message = pcall(json.decode, text or '')
    if not ok then
        Dropped(cmd, tostring(message))
        return nil
    end
    -- a list decodes to a table too, with its entries under 1, 2, ...
    if type(message) ~= 'table' or type(message.Data) ~= 'table' or message.Data[1] ~= nil then
        Dropped(cmd, 'Data is no object')
        return nil
    end
    local data = message.Data
    for key, kind in pairs(Fields[cmd]) do
        local value = data[key]
        if value == json.null then
            data[key] = nil
        elseif value ~= nil and not Kinds[kind](value) then
            Dropped(cmd, key .. ' is no ' .. kind)
            return nil
        end
    end
    return data
end

local function Send(cmd, data)
    data.Token = Context.USER_DATA.Token
    room.net:SendMsg(json.encode({ Cmd = cmd, Data = data }))
end

local function AskState()
    table.insert(room.waiting, { cmd = Cmd.RoundState, amount = 0, at = Time.Elapsed })
    local ok = pcall(Send, Cmd.RoundState, {})
    if not ok then table.remove(room.waiting) end
end

-- A refusal of the login token (a newer sign-in of the account) is a lost login: back to sign in.
local function Refused(data)
    local message = tostring(data.Message or '请求失败')
    if Game.Default.LostLogin.IsTokenRefusal(message) then
        Game.Default.LostLogin.Report(message)
        return
    end
    MessagePanel.ShowErrorMessage(message)
end

local function OnRoundState(text)
    local data = Decode(text, Cmd.RoundState)
    if room == nil or data == nil then return true end
    Answered(Cmd.RoundState)
    if data.Status ~= 1 then
        Refused(data)
        return true
    end
    if data.Coin ~= nil then room.coin = data.Coin end
    if type(data.Bets) == 'table' then room.stakes = data.Bets end
    Phase(data)
    if data.Winner ~= nil then
        room.ui.ResultText.Value = '开牌：' .. (WinnerNames[data.Winner] or data.Winner)
        room.drawn = room.round
    end
    if room.state == Settling then room.settled = room.round end
    ShowStakes()
    ShowCoins()
    return true
end

-- A bet the server did not answer with a record the room can show: its stake comes back, and the room asks
-- for the server's own coins and stakes.
local function Unanswered(bet)
    if bet ~= nil then room.stakes[bet.area] = (room.stakes[bet.area] or 0) - bet.amount end
    AskState()
end

local function OnBet(text)
    if room == nil then return true end
    local data = Decode(text, Cmd.Bet)
    if data == nil then
        Unanswered(Answered(Cmd.Bet))
        ShowStakes()
        ShowCoins()
        return true
    end
    local bet = Answered(Cmd.Bet)
    if data.Status == 1 then
        if data.Coin ~= nil then room.coin = data.Coin end
        if type(data.Bets) == 'table' then room.stakes = data.Bets end
    else
        Refused(data)
        Unanswered(bet) -- the server's own coins and stakes, which a refusal does not carry
    end
    ShowStakes()
    ShowCoins()
    return true
end

local function OnPhase(text)
    local data = Decode(text, Cmd.Phase)
    if room ~= nil and data ~= nil then Phase(data) end
    return true
end

local function OnResult(text)
    local data = Decode(text, Cmd.Result)
    if room ~= nil and data ~= nil and data.Winner ~= nil then
        room.ui.ResultText.Value = '开牌：' .. (WinnerNames[data.Winner] or data.Winner)
        room.drawn = data.RoundNo or room.round
    end
    return true
end

local function OnSettle(text)
    local data = Decode(text, Cmd.Settle)
    if room == nil or data == nil then return true end
    if data.Coin ~= nil then room.coin = data.Coin end
    room.settled = data.RoundNo or room.round
    local winner = WinnerNames[data.Winner] or tostring(data.Winner)
    room.ui.ResultText.Value = winner .. '    本局下注 ' .. Money(data.Stake) .. '    派彩 ' .. Money(data.Payout)
    ShowCoins()
    return true
end

local function OnFailed()
    if room == nil then return true end
    room.entered = false
    room.waiting = {}
    ShowOpen()
    room.ui.ResultText.Value = '连接游戏服务器失败'
    ShowState()
    return true
end

-- One chip on an area: the stake leaves the coins at once and the request goes to the server.
local function PlaceBet(area)
    if room == nil or not Open() then return end
    local user = Context.USER_DATA
    local amount = room.chip
    if user == nil or user.Gold < amount then
        MessagePanel.ShowErrorMessage('余额不足')
        return
    end
    if room.coin == nil then room.coin = user.Gold end
    local bet = { cmd = Cmd.Bet, area = area, amount = amount, at = Time.Elapsed }
    table.insert(room.waiting, bet)
    room.stakes[area] = (room.stakes[area] or 0) + amount
    local ok = pcall(Send, Cmd.Bet, { Area = area, Amount = amount })
    if not ok then
        table.remove(room.waiting)
        room.stakes[area] = room.stakes[area] - amount
        MessagePanel.ShowErrorMessage('网络错误,请重试')
    end
    ShowStakes()
    ShowCoins()
end

local function Leave()
    local audio = AudioManager.Instance
    if audio ~= nil then audio:PlayBtn() end
    JmpGame(UseUIConfig.usercenterSceneName, UseUIConfig.usercenterfileName)
end

-- Notifications from native code: the connection entered the game (again after a reconnect).
local mediator = {}
function mediator:GetMediatorName() return MediatorName end
function mediator:ListNotificationInterests() return { 'Login' } end
function mediator:HandleNotification(notification)
    if room == nil or notification:GetName() ~= 'Login' then return end
    room.entered = true
    room.waiting = {}
    AskState()
    ShowState()
end

function BaccaraRoom.start()
    local named = BaccaraRoom.self.Object:GetComponent(typeof(Game.Default.Convenient)).array1
    local ui = {}
    local keys = { 'BtnBack', 'RoundText', 'StateText', 'CoinText', 'ResultText' }
    for _, a in ipairs(Areas) do
        keys[#keys + 1] = a.button
        keys[#keys + 1] = a.stake
    end
    for _, value in ipairs(Chips) do keys[#keys + 1] = 'Btn_Coin_' .. value end
    for _, key in ipairs(keys) do
        local found, object = named:TryGetValue(key)
        if not found then error('the baccarat room has no ' .. key) end
        ui[key] = object
    end
    local user = Context.USER_DATA
    room = { ui = ui, entered = false, round = 0, state = -1, endsAt = 0, chip = FirstChip, stakes = {}, waiting = {},
             drawn = 0, settled = 0, coin = user ~= nil and user.Gold or nil }
    for _, a in ipairs(Areas) do
        ui[a.button].OnClick:AddListener(function() PlaceBet(a.area) end)
    end
    for _, value in ipairs(Chips) do
        ui['Btn_Coin_' .. value].OnClick:AddListener(function()
            if room == nil or not Open() then return end
            room.chip = value
            ShowChip()
        end)
    end
    ui.BtnBack.OnClick:AddListener(Leave)
    ShowOpen()
    ShowChip()
    ShowStakes()
    ShowCoins()
    ShowState()
    Facade.Instance():RegisterMediator(mediator)

    local net = BaccaraRoom.self.Object:AddComponent(typeof(Game.Baccara.NetManager))
    room.net = net
    net:Init(NetModule)
    net:Add(Cmd.RoundState, OnRoundState)
    net:Add(Cmd.Bet, OnBet)
    net:Add(Cmd.Phase, OnPhase)
    net:Add(Cmd.Result, OnResult)
    net:Add(Cmd.Settle, OnSettle)
    net:Add(Cmd.Failed, OnFailed)
    BaccaraNet.Open()
end

-- Requests waiting longer than the reply limit are given up: a bet's stake comes back, and the room asks for
-- the server's figures again.
local function GiveUpLateReplies()
    local late = false
    for i = #room.waiting, 1, -1 do
        local waiting = room.waiting[i]
        if Time.Elapsed - waiting.at > ReplyLimit then
            table.remove(room.waiting, i)
            if waiting.cmd == Cmd.Bet then room.stakes[waiting.area] = (room.stakes[waiting.area] or 0) - waiting.amount end
            late = true
        end
    end
    if not late then return end
    MessagePanel.ShowErrorMessage(NoReplyText)
    if room.entered then AskState() end
    ShowStakes()
    ShowCoins()
end

function BaccaraRoom.update()
    if room == nil then return end
    GiveUpLateReplies()
    if room.state >= 0 then ShowState() end
end

function BaccaraRoom.ondestroy()
    Facade.Instance():RemoveMediator(MediatorName)
    room = nil
end

return BaccaraRoom
