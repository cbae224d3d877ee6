-- Settings: music and effect switches (kept by the sound manager), the language, the cat's name (a dialog
-- whose field takes up to 12 letters or 6 Chinese characters), repair (the scripts are extracted again after a
-- restart; a first tap only says so and asks for a second), the store page and the chat group (their address is shown when no browser opens it), and what
-- the device reports: battery, network, free disk, the time to midnight and the network date.
local Screens = require "Logic/Screens"
local Texts = require "Logic/Texts"
local Language = require "Logic/State/Language"
local Settings = require "Logic/State/Settings"
local RoomScene = require "Room/RoomScene"

local SettingsScreen = { icon = "gear" }

local StoreAddress = "https://store.example/pethost"
local NameLimit = 12
local RepairAskTime = 3

local function SwitchText(self, on)
  return self:Text(on and "on" or "off")
end

function SettingsScreen:LabelSwitches()
  local sound = Game.managers.sound
  self:Label("Options/MusicRow/Music/Label").Content = SwitchText(self, sound:CanPlayBackSound())
  self:Label("Options/EffectsRow/Effects/Label").Content = SwitchText(self, sound:CanPlaySoundEffect())
  self:Label("Options/LanguageRow/Language/Label").Content = self:Text("language_name")
end

-- The repair row says what a repair does while it waits for the second tap.
function SettingsScreen:LabelRepair()
  local asked = self.repairAskLeft ~= nil
  self:Label("Options/RepairRow/Text").Content = self:Text(asked and "repair_confirm_hint" or "repair_hint")
  self:Label("Options/RepairRow/Repair/Label").Content = self:Text(asked and "repair_confirm" or "repair")
end

-- The device lines; asked again every second while the screen is up.
function SettingsScreen:RefreshDevice()
  local battery = LuaFramework.DevInfo.GetBatteryLevel()
  self:Label("Device/Battery").Content = battery < 0 and self:Text("battery_unknown")
    or self:Text("battery", { level = math.floor(battery * 100 + 0.5) .. "%" })
  local kind = LuaFramework.DevInfo.GetNetWorkType()
  self:Label("Device/Network").Content = self:Text("network", { kind = self:Text("network_" .. tostring(math.tointeger(kind) or kind)) })
  self:Label("Device/Disk").Content = self:Text("disk", { mb = LuaFramework.DevicesInfoUtil.GetFreeDiskSpace() })
  self:Label("Device/Midnight").Content = self:Text("midnight",
    { now = LuaFramework.DevInfo.GetLocalTime(), left = LuaFramework.DevInfo.GetNextDayLocalTime() })
  local date = self.netTime.monthAndDay
  if date ~= "" then
    local month, day = date:match("^(%d+)_(%d+)$")
    self:Label("Device/NetDate").Content = self:Text("net_date", { date = month .. "/" .. day })
  elseif self.netTime.lastStamp ~= "" then
    self:Label("Device/NetDate").Content = self:Text("net_date_stamp")
  else
    self:Label("Device/NetDate").Content = self:Text("net_date_wait")
  end
end

-- An address no browser took is shown for the player to open themselves.
function SettingsScreen:ShowAddress(address)
  self.address = address
  self:Label("Device/Address").Content = address ~= "" and self:Text("open_here", { address = address }) or ""
end

-- The cards step aside while the dialog is up, so only the dialog takes clicks and shows.
local function ShowCards(self, shown)
  self:Find("Options"):SetActive(shown)
  self:Find("Device"):SetActive(shown)
end

function SettingsScreen:OpenNameDialog()
  ShowCards(self, false)
  self.dialog:SetActive(true)
  self.field.Content = Settings.CatName()
  self.field:ActivateInputField()
end

function SettingsScreen:CloseNameDialog(save)
  local name = self.field.Content
  self.field:DeactivateInputField()
  self.dialog:SetActive(false)
  ShowCards(self, true)
  if save and name ~= "" then
    Settings.SetCatName(name)
    RoomScene.SetCatName(name)
  end
end

function SettingsScreen:OnCreate()
  local sound = Game.managers.sound
  self:OnClick("Back", function() Screens.Back() end)
  self:OnClick("Options/MusicRow/Music", function()
    local on = not sound:CanPlayBackSound()
    sound:SetBackSound(on)
    if on then
      Game.PlayMusic()
    end
    self:LabelSwitches()
  end)
  self:OnClick("Options/EffectsRow/Effects", function()
    sound:SetSoundEffect(not sound:CanPlaySoundEffect())
    self:LabelSwitches()
  end)
  self:OnClick("Options/LanguageRow/Language", function()
    local next = Texts.language == "zh" and "en" or "zh"
    Language.Set(next)
    Texts.Use(next, Screens.List)
  end)
  self:OnClick("Options/RepairRow/Repair", function()
    if not self.repairAskLeft then
      self.repairAskLeft = RepairAskTime
      self:LabelRepair()
      return
    end
    self.repairAskLeft = nil
    self:LabelRepair()
    self.repair:RepariClient()
  end)
  self:OnClick("Options/NameRow/Rename", function() self:OpenNameDialog() end)

  self.repair = self.panel:AddComponent(LuaFramework.RepairClientManager)
  self.netTime = self.panel:AddComponent(LuaFramework.NetWorkTime)
  self.group = self:Find("Device/Group"):AddComponent(LuaFramework.JoQQGroup)
  self:OnClick("Device/Group", function()
    self.group:OnClick()
    self:ShowAddress(LuaFramework.NativeJavaClasses.UnopenedGroupAddress)
  end)
  self.store = self:Find("Device/Store"):AddComponent(LuaFramework.StoreRuning)
  self.store.iosConnetion = StoreAddress
  self.store.androidConnetion = StoreAddress
  -- The store component listens to its button itself; this runs after it and shows what it could not open.
  self:OnClick("Device/Store", function() self:ShowAddress(self.store.unopenedAddress) end)

  self.dialog = self:Find("NameDialog")
  local fieldObject = self:Find("NameDialog/Card/Field")
  self.field = fieldObject:AddComponent(Engine.InputField)
  self.field.TextComponent = self:Label("NameDialog/Card/Field/Text")
  local limit = fieldObject:AddComponent(LuaFramework.InputLimit)
  limit.MaxLimit = NameLimit
  self:OnClick("NameDialog/Card/Ok", function() self:CloseNameDialog(true) end)
  self:OnClick("NameDialog/Card/Cancel", function() self:CloseNameDialog(false) end)
  self.dialog:SetActive(false)
  self:ShowAddress("")
end

function SettingsScreen:OnShow()
  self:LabelSwitches()
  self.repairAskLeft = nil
  self:LabelRepair()
  self.sinceRefresh = 0
  self:RefreshDevice()
end

function SettingsScreen:OnHide()
  if self.dialog.ActiveSelf then
    self:CloseNameDialog(false)
  end
end

function SettingsScreen:OnUpdate(dt)
  if self.repairAskLeft then
    self.repairAskLeft = self.repairAskLeft - dt
    if self.repairAskLeft <= 0 then
      self.repairAskLeft = nil
      self:LabelRepair()
    end
  end
  self.sinceRefresh = self.sinceRefresh + dt
  if self.sinceRefresh >= 1 then
    self.sinceRefresh = 0
    self:RefreshDevice()
  end
end

function SettingsScreen:OnLanguage()
  self:LabelSwitches()
  self:LabelRepair()
  self:RefreshDevice()
  if self.address ~= "" then
    self:ShowAddress(self.address)
  end
end

return SettingsScreen
