-- The wardrobe: the cat on a stage of its own, arrows to change its hat, face and body, and a slider from
-- slim to chubby. Every change recombines the cat; what it wears and its build are saved in the Wardrobe section.
local Screens = require "Logic/Screens"
local Wardrobe = require "Logic/State/Wardrobe"
local Inventory = require "Logic/State/Inventory"
local CatModel = require "Characters/Cat"
local Stage = require "Common/Stage"

-- The top hat stands for dressing up on the menus.
local WardrobeScreen = { layer = 0, overlay = false, icon = "tophat" }

-- Parts every cat keeper starts with; the others come from the shop.
WardrobeScreen.Starter = { "HeadRound", "HeadFluffy", "BodyTabby", "BodySweater", "HatParty" }

-- The shop's item (Items.ini) that makes a part wearable once bought.
WardrobeScreen.ShopItems = { HatTop = "tophat" }

local Rows = { hat = "Side/Hat", head = "Side/Head", body = "Side/Body" }

-- The stage stands far from the room so the wardrobe's camera sees only the cat.
local StageOrigin = Engine.Vector3(100, 0, 100)
local Backdrop = Engine.Color(0.99, 0.945, 0.86, 1)

-- A build change is saved once the slider has rested this long (seconds), not on every step of a drag.
local SaveDelay = 0.3

local function IndexOf(list, value)
  for i, entry in ipairs(list) do
    if entry == value then
      return i
    end
  end
  return 1
end

local function Wearable(part)
  local item = WardrobeScreen.ShopItems[part]
  return part == "" or Wardrobe.Owns(part) or (item ~= nil and Inventory.Count(item) > 0)
end

function WardrobeScreen:ShowChoice(slot)
  local part = CatModel.Slots[slot][self.choice[slot]]
  self:Label(Rows[slot] .. "/Name").Content = self:Text("part_" .. (part == "" and "none" or part))
  self:Label(Rows[slot] .. "/Locked").Content = Wearable(part) and "" or self:Text("locked")
end

-- Moves a slot's choice by step (wrapping round); the cat tries it on and it is worn when owned.
function WardrobeScreen:Step(slot, step)
  local options = CatModel.Slots[slot]
  local index = (self.choice[slot] - 1 + step) % #options + 1
  self.choice[slot] = index
  local part = options[index]
  self.cat:SetParts({ [slot] = part })
  -- The cat likes its new look.
  self.cat:Play("Happy")
  if Wearable(part) then
    if part ~= "" and not Wardrobe.Owns(part) then
      Wardrobe.Own(part)
    end
    Wardrobe.Wear(slot, part ~= "" and part or nil)
  end
  self:ShowChoice(slot)
end

local function BuildStage(self)
  self.stage = Stage.New {
    name = "Wardrobe", origin = StageOrigin, background = Backdrop, fieldOfView = 32,
    eye = Engine.Vector3(-0.5, 0.6, 2.6), lookAt = Engine.Vector3(-0.5, 0.42, 0),
  }
  self.cat = CatModel.New({
    parent = self.stage.root.Transform,
    parts = Wardrobe.Outfit(CatModel.DefaultParts),
    chubby = Wardrobe.Build(),
    onReady = function(cat)
      -- A little turned towards the camera, so the face and the side both show.
      cat.go.Transform.LocalEulerAngles = Engine.Vector3(0, 25, 0)
    end,
  })
end

function WardrobeScreen:OnCreate()
  for _, part in ipairs(WardrobeScreen.Starter) do
    if not Wardrobe.Owns(part) then
      Wardrobe.Own(part)
    end
  end
  self.slider = self:Find("Side/Build/Slider"):GetComponent(Engine.Slider)
  self.slider.MinValue = CatModel.MinChubby
  self.slider.MaxValue = CatModel.MaxChubby
  for slot, row in pairs(Rows) do
    self:OnClick(row .. "/Prev", function() self:Step(slot, -1) end)
    self:OnClick(row .. "/Next", function() self:Step(slot, 1) end)
  end
  self:OnClick("Back", function() Screens.Back() end)
  BuildStage(self)
end

function WardrobeScreen:OnShow()
  self.stage:Show(true)
  local outfit = Wardrobe.Outfit(CatModel.DefaultParts)
  self.choice = {}
  for slot, part in pairs(outfit) do
    self.choice[slot] = IndexOf(CatModel.Slots[slot], part)
    self:ShowChoice(slot)
  end
  self.build = Wardrobe.Build()
  self.slider:SetValueWithoutNotify(self.build)
  self.cat:SetParts(outfit)
  self.cat:SetChubby(self.build)
end

function WardrobeScreen:SaveBuild()
  if self.saveIn then
    self.saveIn = nil
    Wardrobe.SetBuild(self.build)
  end
end

function WardrobeScreen:OnUpdate(dt)
  local value = self.slider.Value
  if value ~= self.build then
    self.build = value
    self.cat:SetChubby(value)
    self.saveIn = SaveDelay
  elseif self.saveIn then
    self.saveIn = self.saveIn - dt
    if self.saveIn <= 0 then
      self:SaveBuild()
    end
  end
end

function WardrobeScreen:OnLanguage()
  for slot in pairs(Rows) do
    self:ShowChoice(slot)
  end
end

function WardrobeScreen:OnHide()
  self:SaveBuild()
  self.stage:Show(false)
end

return WardrobeScreen
