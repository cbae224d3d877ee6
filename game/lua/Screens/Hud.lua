-- The HUD over every screen: the coins (they roll to a new amount and catch flying coins), the cat's three
-- stats as bars, the scrolling notice banner, the language switch and a button to each screen of
-- Screens/List.lua. It is pinned (Screens.Pin), not on the navigation stack.
--
-- What other screens call (local Hud = require "Screens/Hud"):
--   Hud.CoinsChanged()               the wallet changed: the counter rolls to the new amount
--   Hud.FlyCoins(object, count)     coins fly from an object of a UI panel to the counter, which rolls to
--                                    the wallet once they arrive; answers the flight time in seconds (0 when
--                                    the HUD is not up yet). Add the coins to the wallet first.
--   Hud.FlyCoinsFrom(point, count)  the same from a UI world point (an Engine.Vector3: screen pixels)
--   Hud.Notice(text)                 queues a message on the banner
--   Hud.StatsChanged()               the cat's stats changed: the bars follow at once
--   Hud.Button(screenName)           the HUD's button to a screen, or nil (the guide points at it)
local Screens = require "Logic/Screens"
local Texts = require "Logic/Texts"
local Cat = require "Logic/State/Cat"
local Wallet = require "Logic/State/Wallet"
local Language = require "Logic/State/Language"
local Icons = require "Common/Icons"

local Hud = { layer = 1 }

local Stats = { "Mood", "Hunger", "Cleanliness" }
local StatOf = { Mood = "mood", Hunger = "hunger", Cleanliness = "cleanliness" }
local BarWidth = 190
-- The menu's buttons share the bar's width, at most this far apart (reference pixels), with a gap between.
local MenuSpacing = 270
local MenuWidth = 1840
local MenuGap = 16
-- The menu labels' font size, and the smallest a long label shrinks to.
local MenuFontSize = 30
local MenuFontMin = 20
-- The stats drift slowly: the bars are redrawn this often (seconds).
local RefreshInterval = 1

local function Panel()
  return Hud.panel
end

function Hud:RefreshStats()
  local cat = Cat.Get()
  for _, name in ipairs(Stats) do
    local fill = self:Find("TopBar/Stats/" .. name .. "/Bar/Fill").RectTransform
    local value = math.max(0, math.min(Cat.Max, cat[StatOf[name]]))
    fill.SizeDelta = Engine.Vector2(BarWidth * value / Cat.Max, 0)
  end
  self.sinceRefresh = 0
end

-- Rolls the counter from what it shows to the wallet's amount.
function Hud:RollCoins()
  local roll = self.roll
  local coins = Wallet.Coins()
  if roll.mOldScore ~= coins then
    roll.newScore = coins
    roll:RollAnim()
  end
end

local function BuildMenu(self)
  local template = self:Find("BottomBar/MenuButton")
  local row = template.Transform.Parent
  self.menu = {}
  LuaFramework.Util.CreateChild(row, template, #Screens.List)
  local spacing = math.min(MenuSpacing, MenuWidth / #Screens.List)
  local left = 940 - (#Screens.List * spacing) / 2
  for i, name in ipairs(Screens.List) do
    -- The template itself is the first button; its copies follow it.
    local button = row:GetChild(i - 1).SceneObject
    button.RectTransform.AnchoredPosition = Engine.Vector2(left + (i - 1) * spacing + MenuGap / 2, 0)
    button.RectTransform.SizeDelta = Engine.Vector2(spacing - MenuGap, button.RectTransform.SizeDelta.Y)
    self:OnClick(button, function() Screens.Open(name) end)
    local icon = Screens.Get(name).icon
    if icon then
      Icons.Show(button.Transform:Find("Icon").SceneObject:GetComponent(Engine.Image), icon)
    end
    self.menu[name] = button
  end
end

local function LabelMenu(self)
  for name, button in pairs(self.menu) do
    local node = button.Transform:Find("Label").SceneObject
    local label = node:GetComponent(Engine.Text)
    label.Content = self:Text("screen_" .. name)
    -- A long name gets a smaller font so it stays inside its button (the label is the button's width plus
    -- its own, negative, size delta).
    label.FontSize = MenuFontSize
    local room = button.RectTransform.SizeDelta.X + node.RectTransform.SizeDelta.X
    if label.PreferredWidth > room then
      label.FontSize = math.max(MenuFontMin, math.floor(MenuFontSize * room / label.PreferredWidth))
    end
  end
end

function Hud:OnCreate()
  self.roll = self.panel:GetComponent(LuaFramework.TextRollAnimal)
  self.coins = self.panel:GetComponent(LuaFramework.CoinsAnimationManager)
  self.notice = self:Find("Notice"):GetComponent(LuaFramework.NoticeController)
  self.coinIcon = self:Find("TopBar/CoinIcon")
  -- The counter starts at the wallet's amount; later changes roll.
  self.roll.mOldScore = Wallet.Coins()
  self:Label("TopBar/Coins").Content = tostring(Wallet.Coins())
  BuildMenu(self)
  LabelMenu(self)
  self:OnClick("TopBar/Language", function()
    local next = Texts.language == "zh" and "en" or "zh"
    Language.Set(next)
    Texts.Use(next, Screens.List)
  end)
end

function Hud:OnShow()
  self:RefreshStats()
  self:RollCoins()
  if not self.greeted then
    self.greeted = true
    -- The boot marks a first start on this device "Initialzie": a new player is welcomed, not welcomed back.
    local first = LuaFramework.Util.appVersionState == "Initialzie"
    Hud.Notice(self:Text(first and "notice_first" or "notice_welcome"))
  end
end

function Hud:OnLanguage()
  LabelMenu(self)
end

function Hud:OnUpdate(dt)
  if self.coinsDueIn then
    self.coinsDueIn = self.coinsDueIn - dt
    if self.coinsDueIn <= 0 then
      self.coinsDueIn = nil
      self:RollCoins()
    end
  end
  self.sinceRefresh = (self.sinceRefresh or 0) + dt
  if self.sinceRefresh >= RefreshInterval then
    self:RefreshStats()
  end
end

-- While coins are in the air the counter waits for them.
function Hud.CoinsChanged()
  if Panel() and not Hud.coinsDueIn then
    Hud:RollCoins()
  end
end

function Hud.StatsChanged()
  if Panel() then
    Hud:RefreshStats()
  end
end

function Hud.Notice(text)
  if Panel() then
    Hud.notice:AddMessage(text)
  end
end

function Hud.FlyCoinsFrom(point, count)
  if not Panel() then
    return 0
  end
  local seconds = LuaFramework.CoinsAnimationManager.Play(0, point, Hud.coinIcon.Transform.Position, count or 5)
  -- The counter rolls when the first coins land.
  Hud.coinsDueIn = math.max(Hud.coinsDueIn or 0, seconds)
  return seconds
end

function Hud.FlyCoins(object, count)
  return Hud.FlyCoinsFrom(object.Transform.Position, count)
end

function Hud.Button(screenName)
  return Panel() and Hud.menu[screenName] or nil
end

return Hud
