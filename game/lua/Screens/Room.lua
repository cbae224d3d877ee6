-- The room, the screen the game opens on: the 3D room with the cat (Room/RoomScene.lua: panning, the name over
-- its head, its shadow, the close-up) and petting. The HUD above it shows the coins, the cat's stats, the
-- language switch and the buttons to the other screens.
local RoomScene = require "Room/RoomScene"
-- Petting extends the room: the hand cursor, strokes and hearts, the bounce, the looping decorations.
require "Room/Petting"
local Cat = require "Logic/State/Cat"
local Hud = require "Screens/Hud"
local Settings = require "Logic/State/Settings"

local Room = { icon = "room" }

-- The boot's version state ("Initialzie", "UpdateNow") picks the greeting; a returning player gets "Common".
local function GreetingKey()
  local state = LuaFramework.Util.appVersionState
  if state == "Initialzie" or state == "UpdateNow" then
    return "greeting_" .. state
  end
  return "greeting_Common"
end

function Room:Refresh()
  local pets = Cat.Get().pets
  self.shownPets = pets
  self:Label("Count").Content = self:Text(pets == 1 and "pets_one" or "pets", { count = pets })
  self:Label("Greeting").Content = self:Text(GreetingKey())
end

-- The close-up button says where it takes the camera: to the cat, or back to the room.
function Room:LabelCloseUp()
  self:Label("CloseUp/Label").Content = self:Text(RoomScene.closeUp and "room_view" or "close_up")
end

function Room:OnCreate()
  RoomScene.Build(function()
    RoomScene.SetCatName(Settings.CatName() ~= "" and Settings.CatName() or self:Text("cat_name"))
  end)
  self:OnClick("CloseUp", function()
    RoomScene.SetCloseUp(not RoomScene.closeUp)
    self:LabelCloseUp()
  end)
  self:OnClick("PetButton", function()
    Cat.Pet()
    Cat.Change("mood", 1)
    self:Refresh()
    Hud.StatsChanged()
  end)
end

function Room:OnShow()
  self:Refresh()
end

function Room:OnLanguage()
  self:LabelCloseUp()
  RoomScene.SetCatName(Settings.CatName() ~= "" and Settings.CatName() or self:Text("cat_name"))
  self:Refresh()
end

function Room:OnUpdate(dt)
  RoomScene.Update(dt)
  -- Strokes count as pets too (Room/Petting.lua): the counter follows whatever raised it.
  if Cat.Get().pets ~= self.shownPets then
    self:Refresh()
  end
end

function Room:OnHide()
  Cat.Save()
end

return Room
