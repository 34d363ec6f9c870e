-- The user centre (lobby): who is signed in, the coins in hand and in the bank, the bank, recharge
-- and sound-setting panels, and the start of the push socket that feeds the notice marquee. The
-- screen is the scene's "Canvas/UserCenter"; its controls come by name from the Convenient on it.
local Facade = require('LuaScripts/PureMVC/Patterns/Facade/Facade')

UserCenter = UserCenter or {}

local ModuleName = 'UserCenter_Vasto2/LuaScripts/UserCenter'
local RootPath = 'Canvas/UserCenter'
local MediatorName = 'UserCenter'
local MusicKey, SoundKey = 'musicValue', 'soundValue'
local Context = Game.Default.Context
local Settings = Engine.Settings

local view = nil -- what the live screen shows and holds; nil while no lobby runs

-- The scene's start code: binds the lobby's root object to this module.
function UserCenter.Enter()
    local root = Engine.SceneObject.FindInWorld(RootPath)
    if root == nil then error('the user centre has no ' .. RootPath) end
    root:AddComponent(typeof(Game.Lua.LuaMonobehaviour)):Init(ModuleName)
end

local function Click()
    local audio = AudioManager.Instance
    if audio ~= nil then audio:PlayBtn() end
end

-- Shows the current record: name, avatar, coins in hand and in the bank.
local function ShowUser()
    local ui, user = view.ui, Context.USER_DATA
    view.user = user
    if user == nil then
        view.gold, view.bank, view.name = nil, nil, nil
        ui.NickName.Value, ui.Gold.Value, ui.BankCoin.Value = '', '0.00', '0.00'
        return
    end
    view.gold, view.bank, view.name = user.Gold, user.BankCoin, user.NickName
    ui.NickName.Value = user.NickName or ''
    ui.Gold.Value = Context.GetCoinToMoneyString(user.Gold)
    ui.BankCoin.Value = Context.GetCoinToMoneyString(user.BankCoin)
    if user.Head ~= view.head then
        view.head = user.Head
        AsyncImageDownload.Instance:SetAsyncImage(user.Head, ui.Head)
    end
end

-- A refresh replaces the record; the games and the bank change its figures.
local function Changed()
    local user = Context.USER_DATA
    if user ~= view.user then return true end
    return user ~= nil and (user.Gold ~= view.gold or user.BankCoin ~= view.bank
        or user.NickName ~= view.name or user.Head ~= view.head)
end

local function OpenBank()
    Click()
    local one = Vector3.One
    if view.bankPanel ~= nil and not view.bankPanel.IsDestroyed then
        view.bankPanel:ShowPanel(one, one, one)
    else
        view.bankPanel = UserBankPanel.ShowUserBankPanel(one, one, one)
    end
end

local function OpenRecharge()
    Click()
    local one = Vector3.One
    if view.rechargePanel ~= nil and not view.rechargePanel.IsDestroyed then
        view.rechargePanel:ShowPanel(one, one, nil)
    else
        view.rechargePanel = RechargePanel.ShowRechargePanel(one, one, nil)
    end
end

local function MusicVolume()
    if Settings.HasKey(MusicKey) then return Settings.GetFloat(MusicKey, 0) end
    return 1
end

local function SoundOn()
    if Settings.HasKey(SoundKey) then return Settings.GetInt(SoundKey, 0) ~= 0 end
    return true
end

local function OpenSetting()
    Click()
    local ui = view.ui
    ui.MusicSlider:SetValueWithoutNotify(MusicVolume())
    ui.SoundToggle:SetIsOnWithoutNotify(SoundOn())
    ui.SettingPanel:SetActive(true)
end

local function CloseSetting()
    Click()
    view.ui.SettingPanel:SetActive(false)
end

local function MusicChanged(volume)
    Settings.SetFloat(MusicKey, volume)
    local audio = AudioManager.Instance
    if audio ~= nil then audio:AudioChange(volume) end
end

local function SoundChanged(on)
    local value = on and 1 or 0
    Settings.SetInt(SoundKey, value)
    local audio = AudioManager.Instance
    if audio ~= nil then audio:AudioBtnChange(value) end
    Click()
end

-- Notifications from native code: the avatar upload's outcome.
local mediator = {}
function mediator:GetMediatorName() return MediatorName end
function mediator:ListNotificationInterests() return { 'UpdateUserHead', 'SingleNotice', 'Notice' } end
function mediator:HandleNotification(notification)
    local name = notification:GetName()
    if name == 'UpdateUserHead' then
        if view ~= nil then
            view.head = nil
            ShowUser()
        end
    elseif name == 'SingleNotice' then
        MessagePanel.ShowMessage(tostring(notification:GetBody()), Vector3.One)
    elseif name == 'Notice' then
        MessagePanel.ShowErrorMessage(tostring(notification:GetBody()))
    end
end

function UserCenter.start()
    local named = UserCenter.self.Object:GetComponent(typeof(Game.Default.Convenient)).array1
    local ui = {}
    for _, key in ipairs({ 'Head', 'NickName', 'Gold', 'BankCoin', 'GameList', 'BtnBank', 'BtnRecharge', 'BtnSetting',
                           'SettingPanel', 'MusicSlider', 'SoundToggle', 'BtnCloseSetting' }) do
        local found, object = named:TryGetValue(key)
        if not found then error('the user centre has no ' .. key) end
        ui[key] = object
    end
    view = { ui = ui }
    ui.BtnBank.OnClick:AddListener(OpenBank)
    ui.BtnRecharge.OnClick:AddListener(OpenRecharge)
    ui.BtnSetting.OnClick:AddListener(OpenSetting)
    ui.BtnCloseSetting.OnClick:AddListener(CloseSetting)
    ui.MusicSlider.OnValueChanged:AddListener(MusicChanged)
    ui.SoundToggle.OnValueChanged:AddListener(SoundChanged)
    ShowUser()
    -- the record is watched natively: the lobby at rest makes no call into the scripts
    UserCenter.self.Object:AddComponent(typeof(Game.Default.UserRecordWatch)):Watch(function()
        if view ~= nil and Changed() then ShowUser() end
    end)
    Facade.Instance():RegisterMediator(mediator)
    -- the dispatcher object has the push controller and the marquee from the first sign-in on: a sign-in
    -- after a lost login adds no second pair
    GlobalData.isLoginFirst = false
    Game.Socket.NetMessageController.OnHandle()
end


function UserCenter.ondestroy()
    Facade.Instance():RemoveMediator(MediatorName)
    view = nil
end

return UserCenter
