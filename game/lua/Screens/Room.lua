-- The room, the screen the game opens on: the 3D room with the cat (Room/RoomScene.lua: panning, the name over
-- its head, its shadow, the close-up), the top bar (coins and the cat's three stats), petting, a language
-- switch and a row of buttons to the other screens.
local Screens = require "Logic/Screens"
local RoomScene = require "Room/RoomScene"
local Texts = require "Logic/Texts"
local Cat = require "Logic/State/Cat"
local Wallet = require "Logic/State/Wallet"
local Language = require "Logic/State/Language"
local Icons = require "Common/Icons"

local Room = { icon = "room" }

-- The top bar is refreshed this often (seconds): the stats drift slowly, so once a second is plenty.
local RefreshInterval = 1
local MenuSpacing = 290

-- The boot's version state ("Initialzie", "UpdateNow") picks the greeting; a returning player gets "Common".
local function GreetingKey()
  local state = LuaFramework.Util.appVersionState
  if state == "Initialzie" or state == "UpdateNow" then
    return "greeting_" .. state
  end
  return "greeting_Common"
end

function Room:Refresh()
  local cat = Cat.Get()
  self:Label("TopBar/Coins/Value").Content = self:Text("coins", { coins = Wallet.Coins() })
  self:Label("TopBar/Mood/Value").Content = self:Text("mood", { value = math.floor(cat.mood + 0.5) })
  self:Label("TopBar/Hunger/Value").Content = self:Text("hunger", { value = math.floor(cat.hunger + 0.5) })
  self:Label("TopBar/Cleanliness/Value").Content = self:Text("cleanliness", { value = math.floor(cat.cleanliness + 0.5) })
  self:Label("Count").Content = self:Text("pets", { count = cat.pets })
  self:Label("Greeting").Content = self:Text(GreetingKey())
  self.sinceRefresh = 0
end

-- One button per other screen, made from the hidden template in the menu row.
local function BuildMenu(self)
  local template = self:Find("Menu/MenuButton")
  local others = {}
  for _, name in ipairs(Screens.List) do
    if name ~= self.name then
      table.insert(others, name)
    end
  end
  self.menu = {}
  if #others == 0 then
    return
  end
  local row = template.Transform.Parent
  LuaFramework.Util.CreateChild(row, template, #others)
  local left = -(#others * MenuSpacing) / 2
  for i, name in ipairs(others) do
    local button = row:GetChild(i - 1).SceneObject
    button.RectTransform.AnchoredPosition = Engine.Vector2(920 + left + (i - 1) * MenuSpacing, 0)
    self:OnClick(button, function() Screens.Open(name) end)
    local icon = Screens.Get(name).icon
    if icon then
      Icons.Show(button.Transform:Find("Icon").SceneObject:GetComponent(Engine.Image), icon)
    end
    table.insert(self.menu, { button = button, screen = name })
  end
end

local function LabelMenu(self)
  for _, entry in ipairs(self.menu) do
    entry.button.Transform:Find("Label").SceneObject:GetComponent(Engine.Text).Content = self:Text("screen_" .. entry.screen)
  end
end

-- The close-up button says where it takes the camera: to the cat, or back to the room.
function Room:LabelCloseUp()
  self:Label("CloseUp/Label").Content = self:Text(RoomScene.closeUp and "room_view" or "close_up")
end

function Room:OnCreate()
  BuildMenu(self)
  LabelMenu(self)
  RoomScene.Build(function()
    RoomScene.SetCatName(self:Text("cat_name"))
  end)
  self:OnClick("CloseUp", function()
    RoomScene.SetCloseUp(not RoomScene.closeUp)
    self:LabelCloseUp()
  end)
  self:OnClick("PetButton", function()
    Cat.Pet()
    Cat.Change("mood", 1)
    self:Refresh()
  end)
  self:OnClick("TopBar/Language", function()
    local next = Texts.language == "zh" and "en" or "zh"
    Language.Set(next)
    Texts.Use(next, Screens.List)
  end)
end

function Room:OnShow()
  self:Refresh()
end

function Room:OnLanguage()
  LabelMenu(self)
  self:LabelCloseUp()
  RoomScene.SetCatName(self:Text("cat_name"))
  self:Refresh()
end

function Room:OnUpdate(dt)
  RoomScene.Update(dt)
  self.sinceRefresh = (self.sinceRefresh or 0) + dt
  if self.sinceRefresh >= RefreshInterval then
    self:Refresh()
  end
end

function Room:OnHide()
  Cat.Save()
end

return Room
