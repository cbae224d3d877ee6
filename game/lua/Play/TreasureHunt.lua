-- The treasure hunt of the Play screen, on the path finder's demonstration board (LuaFramework.DoPlayer):
-- 20 x 10 cubes with three blue walls, a green walker on the corner. A tap on a cube walks the walker there
-- along the A* path; where it stops, the board says warmer or colder, and the hidden treasure pays coins.
local Wallet = require "Logic/State/Wallet"
local Hud = require "Screens/Hud"

local Hunt = {}
Hunt.__index = Hunt

-- The board's own layer: its camera shows only the board, and only the board takes its clicks.
local BoardLayer = 20
local Width, Height = 20, 10
local Reward = 3
local Near = 4
local TreasureColor = Engine.Color(1, 0.8, 0.15, 1)

local function Distance(x, y, target)
  return math.abs(x - target.x) + math.abs(y - target.y)
end

function Hunt.New(onState)
  local self = setmetatable({ onState = onState }, Hunt)
  self.root = Engine.SceneObject("TreasureHunt")
  local plane = Engine.SceneObject("Plane")
  plane.Layer = BoardLayer
  plane.Transform:SetParent(self.root.Transform, true)
  self.plane = plane
  local eye = Engine.SceneObject("HuntCamera")
  eye.Transform:SetParent(self.root.Transform, true)
  -- Far enough back that the whole board fits between the screen's bars.
  eye.Transform.Position = Engine.Vector3(9.5, 4.3, -18)
  eye.Transform:LookAt(Engine.Vector3(9.5, 4.3, 0))
  local camera = eye:AddComponent(Engine.Camera)
  camera.Depth = 12
  camera.ClearFlags = Engine.CameraClearFlags.SolidColor
  camera.BackgroundColor = Engine.Color(0.88, 0.95, 0.86, 1)
  camera.CullingMask = 1 << BoardLayer
  local clicks = eye:AddComponent(Engine.ColliderClickRaycaster)
  clicks.Camera = camera
  clicks.EventMask = 1 << BoardLayer
  self.player = eye:AddComponent(LuaFramework.DoPlayer)
  self:Hide()
  onState("hint_hunt")
  return self
end

-- The board's walls (the path finder's demonstration layout): columns 4, 9 and 14, rows 2 to 6.
local function IsWall(x, y)
  return (x == 4 or x == 9 or x == 14) and y >= 2 and y <= 6
end

-- A new hiding place: any cell of the board but a wall or the walker's (on the corner until it moves).
function Hunt:Hide()
  local walker = self.player.mStartPos
  local wx, wy = walker and walker.mPositionX or 0, walker and walker.mPositionY or 0
  repeat
    self.treasure = { x = math.random(0, Width - 1), y = math.random(0, Height - 1) }
  until not IsWall(self.treasure.x, self.treasure.y) and not (self.treasure.x == wx and self.treasure.y == wy)
  self.last = nil
end

function Hunt:Reveal()
  local chest = Engine.Primitives.CreateCube()
  chest.Layer = BoardLayer
  chest.Transform:SetParent(self.plane.Transform, true)
  chest.Transform.Position = Engine.Vector3(self.treasure.x, self.treasure.y, -0.8)
  chest.Transform.LocalScale = Engine.Vector3(0.7, 0.7, 0.7)
  chest:GetComponent(Engine.MeshRenderer).Material.Color = TreasureColor
  Engine.TransformTweens.TweenScale(chest.Transform, 0.01, 1.2)
  Engine.Tweens.Sequence():AppendInterval(1.2):AppendCallback(function()
    Engine.EngineObject.Destroy(chest)
  end)
end

-- Judges a stop of the walker on cell (x, y).
function Hunt:Judge(x, y)
  local distance = Distance(x, y, self.treasure)
  if distance == 0 then
    Wallet.Add(Reward)
    Hud.CoinsChanged()
    self:Reveal()
    self.onState("hunt_found", { coins = Reward })
    self:Hide()
    return
  end
  local key
  if self.last == nil then
    key = distance <= Near and "hunt_near" or "hunt_far"
  elseif distance < self.last then
    key = "hunt_warmer"
  elseif distance > self.last then
    key = "hunt_colder"
  else
    key = "hunt_same"
  end
  self.last = distance
  self.onState(key)
end

-- The walker is on its way while it stands off the last clicked cell; it stops there one step after the
-- other (a click on a wall leaves it standing, and the next click carries on).
function Hunt:Update()
  local player = self.player
  local at = player.mStartPos
  if at == nil or player.mEndPos == nil then
    return
  end
  local arrived = at.mPositionX == player.mTargetX and at.mPositionY == player.mTargetY
  if not arrived then
    self.walking = true
  elseif self.walking then
    self.walking = false
    self:Judge(at.mPositionX, at.mPositionY)
  end
end

function Hunt:Destroy()
  Engine.EngineObject.Destroy(self.root)
end

return Hunt
