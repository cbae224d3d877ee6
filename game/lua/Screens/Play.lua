-- Play: throw a toy and the cat runs to it round the furniture (Play/Fetch.lua), or play the treasure hunt on
-- the path-finding board (Play/TreasureHunt.lua). The bottom bar picks the toy and switches between the two.
local Screens = require "Logic/Screens"
local Fetch = require "Play/Fetch"
local TreasureHunt = require "Play/TreasureHunt"

local Play = { icon = "ball" }

local Chosen = Engine.Color(0.93, 0.52, 0.26, 1)
local NotChosen = Engine.Color(0.85, 0.72, 0.6, 1)

function Play:Say(key, args)
  self.said = { key = key, args = args }
  self:Label("Bar/Hint").Content = self:Text(key, args)
end

function Play:Refresh()
  self:Label("Toys/Hunt/Label").Content = self:Text(self.hunt and "play_button" or "hunt_button")
  for _, toy in ipairs(Fetch.Toys) do
    local button = self:Find("Toys/" .. toy)
    button:SetActive(not self.hunt)
    button:GetComponent(Engine.Image).Color = toy == self.fetch.toy and Chosen or NotChosen
  end
end

function Play:StartHunt()
  self.fetch:Pause()
  self.hunt = TreasureHunt.New(function(key, args) self:Say(key, args) end)
  self:Refresh()
end

function Play:StopHunt()
  if self.hunt then
    self.hunt:Destroy()
    self.hunt = nil
  end
  self.fetch:Show(self.visible == true)
  self:Say("hint_throw")
  self:Refresh()
end

function Play:OnCreate()
  self.fetch = Fetch.New(function(key, args) self:Say(key, args) end)
  self.fetch:Show(self.visible == true)
  self:OnClick("Back", function() Screens.Back() end)
  for _, toy in ipairs(Fetch.Toys) do
    self:OnClick("Toys/" .. toy, function()
      self.fetch:Choose(toy)
      self:Refresh()
    end)
  end
  self:OnClick("Toys/Hunt", function()
    if self.hunt then
      self:StopHunt()
    else
      self:StartHunt()
    end
  end)
end

function Play:OnShow()
  self:StopHunt()
end

function Play:OnUpdate()
  if self.hunt then
    self.hunt:Update()
  end
end

function Play:OnLanguage()
  if self.said then
    self:Say(self.said.key, self.said.args)
  end
  self:Refresh()
end

function Play:OnHide()
  if self.hunt then
    self.hunt:Destroy()
    self.hunt = nil
  end
  self.fetch:Show(false)
end

return Play
