-- The first-start guide: the cat talks the player through petting and feeding in a typewriter dialogue.
-- A full-screen filter lets only the highlighted button (or, on a talking step, a tap anywhere) through;
-- "Skip" always works. It is pinned over everything (Screens.Pin) until it is finished or skipped, which
-- the Guide save section remembers, and a player who quits halfway resumes at the step they were on.
local Screens = require "Logic/Screens"
local GuideState = require "Logic/State/Guide"
local Wallet = require "Logic/State/Wallet"
local Hud = require "Screens/Hud"

local Guide = { layer = 3 }

-- Gift for finishing the guide, in coins.
local Gift = 10
-- Room left around a highlighted object (reference pixels); small enough to stay on screen at its edges.
local Margin = 12

-- Each step: its text, and the button the player must press (nil: a tap anywhere goes on). A step whose
-- button does not exist (a screen not in this build) is passed over.
local Steps = {
  { key = "welcome" },
  { key = "pet", target = function() local room = Screens.Get("Room") return room.panel and room:Find("PetButton") end },
  { key = "stats", highlight = function() return Hud.panel and Hud:Find("TopBar/Stats") end },
  { key = "feed", target = function() return Hud.Button("Feed") end, optional = true },
  { key = "coins", highlight = function() return Hud.panel and Hud.coinIcon end },
  { key = "done", finish = true },
}

-- Whether the guide should run: it has not been finished or skipped.
function Guide.Pending()
  return not GuideState.IsDone()
end

local function Close(self)
  GuideState.Finish()
  self.filter:SetEventTargetHandler(nil)
  Screens.Unpin("Guide")
end

local function PlaceHighlight(self, object)
  if not object then
    self.highlight:SetActive(false)
    return
  end
  local target = object.RectTransform
  local frame = self.highlight.RectTransform
  frame.Pivot = target.Pivot
  frame.SizeDelta = Engine.Vector2(target.Rect.Width + Margin * 2, target.Rect.Height + Margin * 2)
  frame.Transform.Position = target.Transform.Position
  -- Keep the margin around the target whatever its pivot.
  frame.AnchoredPosition = frame.AnchoredPosition + Engine.Vector2((target.Pivot.X - 0.5) * Margin * 2, (target.Pivot.Y - 0.5) * Margin * 2)
  self.highlight:SetActive(true)
end

local Next

-- Shows step index once its button can be found (panels load asynchronously, so it may wait a few frames).
local function Begin(self, index)
  local step = Steps[index]
  if not step then
    Close(self)
    return
  end
  local target = step.target and step.target()
  if step.target and not target then
    if step.optional and Hud.panel then
      Begin(self, index + 1)
    else
      self.waiting = index
    end
    return
  end
  self.waiting = nil
  self.index = index
  -- The language switch stays usable, so a player who does not read Chinese can follow.
  if Hud.panel and not self.languageExempt then
    self.languageExempt = true
    self.filter:AddIgnoreGameObject(Hud:Find("TopBar/Language"))
  end
  self.target = target or step.highlight and step.highlight()
  GuideState.SetStep(index)
  self.writer:StartEffect(self:Text("step_" .. step.key))
  self:Label("Dialog/Hint").Content = target and self:Text("hint_button") or self:Text("hint_tap")
  -- A talking step goes on with a tap anywhere (the filter's own object is the target).
  self.filter:SetEventTarget(target or self.panel)
  self.filter:SetEventTargetHandler(function() Next(self) end)
  PlaceHighlight(self, self.target)
end

Next = function(self)
  -- A tap while the text is still typing shows it whole first.
  if self.writer.isActive and not Steps[self.index].target then
    self.writer:OnFinish()
    self.filter:SetEventTargetHandler(function() Next(self) end)
    return
  end
  if Steps[self.index].finish then
    Wallet.Add(Gift)
    Hud.FlyCoins(self:Find("Dialog/Cat"), Gift)
    Close(self)
    return
  end
  Begin(self, self.index + 1)
end

function Guide:OnCreate()
  self.filter = self.panel:GetComponent(LuaFramework.GuideEventFilter)
  self.writer = self:Find("Dialog/Text"):GetComponent(LuaFramework.TypeTextWriter)
  self.highlight = self:Find("Highlight")
  local skip = self:Find("Skip")
  self.filter:AddIgnoreGameObject(skip)
  self:OnClick(skip, function() Close(self) end)
end

function Guide:OnShow()
  -- Resume where the player left off; the last step is shown again rather than skipped.
  Begin(self, math.max(1, math.min(GuideState.Step(), #Steps)))
end

function Guide:OnUpdate()
  if self.waiting then
    Begin(self, self.waiting)
  elseif self.target then
    PlaceHighlight(self, self.target)
  end
end

function Guide:OnLanguage()
  if self.index and not self.waiting then
    self.writer:StartEffect(self:Text("step_" .. Steps[self.index].key))
    self:Label("Dialog/Hint").Content = Steps[self.index].target and self:Text("hint_button") or self:Text("hint_tap")
  end
end

return Guide
