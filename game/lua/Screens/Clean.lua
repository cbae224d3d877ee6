-- Clean: the bathroom, where droppings turn up over real time (Logic/State/Chores.lua). Tapping one (or any
-- spot of the floor) sends the scoop there; what the scoop's trigger touches is scooped up for a coin, with
-- a sound.
local Screens = require "Logic/Screens"
local Stage = require "Common/Stage"
local Chores = require "Logic/State/Chores"
local Wallet = require "Logic/State/Wallet"
local Cat = require "Logic/State/Cat"
local Hud = require "Screens/Hud"

local Clean = { icon = "broom" }

local Folder = "Assets/_Resource/Clean/"
local DroppingPrefab = Folder .. "Dropping.prefab"
local ScoopPrefab = Folder .. "Scoop.prefab"
local ScoopSound = "Assets/_Resource/Sounds/Scoop.wav"
local ScoopRest = Engine.Vector3(2.3, 0.02, -1.2)
local ScoopSeconds = 0.3
local ShrinkSeconds = 0.2
local CleanlinessPerScoop = 4

function Clean:Refresh()
  local left = 0
  for _ in pairs(self.droppings) do
    left = left + 1
  end
  self:Label("Status/Left").Content = left == 0 and self:Text("all_clean") or self:Text("left", { count = left })
  self:Label("Status/Next").Content = self:Text("next", { minutes = math.ceil(Chores.SecondsToNext() / 60) })
end

-- The scoop's trigger touched something: a dropping is scooped.
function Clean:Touched(other)
  local id = self.byObject[other.SceneObject]
  if not id or not Chores.Scoop(id) then
    return
  end
  self.byObject[other.SceneObject] = nil
  local dropping = self.droppings[id]
  self.droppings[id] = nil
  Wallet.Add(Chores.CoinsPerScoop)
  Cat.Change("cleanliness", CleanlinessPerScoop)
  Hud.FlyCoinsFrom(self.stage.camera:WorldToScreenPoint(dropping.Transform.Position), Chores.CoinsPerScoop)
  Hud.StatsChanged()
  if self.sound then
    Game.managers.sound:Play(self.sound)
  end
  -- Shrinks away under the scoop, then goes.
  other.Enabled = false
  Engine.TransformTweens.TweenScale(dropping.Transform, 0.01, ShrinkSeconds)
  Engine.Tweens.Sequence():AppendInterval(ShrinkSeconds):AppendCallback(function()
    Engine.EngineObject.Destroy(dropping)
  end)
  self:Refresh()
end

-- Sends the scoop to a point of the floor (scene position), skimming along it.
function Clean:ScoopAt(point)
  if not self.scoop then
    return
  end
  local target = Engine.Vector3(point.X, self.stage.root.Transform.Position.Y + 0.02, point.Z)
  Engine.TransformTweens.KillTweens(self.scoop.Transform, false)
  Engine.TransformTweens.TweenMove(self.scoop.Transform, target, ScoopSeconds)
end

function Clean:ShowDroppings()
  for _, saved in ipairs(Chores.Update()) do
    if not self.droppings[saved.id] and not self.spawning[saved.id] then
      self.spawning[saved.id] = true
      self.stage:Spawn(DroppingPrefab, Engine.Vector3(saved.x, 0, saved.z), function(dropping)
        self.spawning[saved.id] = nil
        self.droppings[saved.id] = dropping
        self.byObject[dropping] = saved.id
        dropping:AddComponent(LuaFramework.ColliderClickAgent).onClick = function(hit) self:ScoopAt(hit.Point) end
        self:Refresh()
      end)
    end
  end
end

function Clean:OnCreate()
  self.droppings, self.byObject, self.spawning = {}, {}, {}
  self:OnClick("Back", function() Screens.Back() end)
  Res.Load(ScoopSound, function(clip) self.sound = clip end)
  self.stage = Stage.New {
    name = "Clean",
    prefab = Folder .. "CleanStage.prefab",
    origin = Engine.Vector3(0, -100, 0),
    eye = Engine.Vector3(0, 4.2, -4.6),
    lookAt = Engine.Vector3(0, 0, 0.3),
    background = Engine.Color(0.86, 0.93, 0.92, 1),
    onReady = function(stage)
      stage:Find("Floor"):AddComponent(LuaFramework.ColliderClickAgent).onClick = function(hit) self:ScoopAt(hit.Point) end
      stage:Spawn(ScoopPrefab, ScoopRest, function(scoop)
        self.scoop = scoop
        -- A trigger reports only with a body on one side: the scoop carries a kinematic one.
        scoop:AddComponent(Engine.Rigidbody).IsKinematic = true
        scoop:AddComponent(LuaFramework.ColliderAgent).onTriggerEnter = function(other) self:Touched(other) end
      end)
      self:ShowDroppings()
    end,
  }
  self.stage:Show(self.visible == true)
end

function Clean:OnShow()
  self.stage:Show(true)
  if self.stage.set then
    self:ShowDroppings()
  end
  self:Refresh()
end

function Clean:OnUpdate(dt)
  self.sinceRefresh = (self.sinceRefresh or 0) + dt
  if self.sinceRefresh >= 1 then
    self.sinceRefresh = 0
    self:ShowDroppings()
    self:Refresh()
  end
end

function Clean:OnLanguage()
  self:Refresh()
end

function Clean:OnHide()
  self.stage:Show(false)
end

return Clean
