-- The fetch game of the Play screen: a furnished corner whose L-shaped floor is laid over the path finder's
-- grid (LuaFramework.FloorGrid: the outline as an IrregularCollider2D, each piece of furniture's footprint
-- blocked). A tap on the floor drops the chosen toy there and the cat walks to it round the furniture.
local Stage = require "Common/Stage"
local CatModel = require "Characters/Cat"
local Cat = require "Logic/State/Cat"
local Hud = require "Screens/Hud"

local Fetch = {}
Fetch.__index = Fetch

local Folder = "Assets/_Resource/Play/"
Fetch.Toys = { "Ball", "Yarn", "Mouse" }

-- The floor's outline in stage units (x, z), as PlayStage.prefab's two floor boards lay it.
Fetch.FloorOutline = { { -3, -1.5 }, { 3, -1.5 }, { 3, 1 }, { 1, 1 }, { 1, 2.5 }, { -3, 2.5 } }
local CatStart = Engine.Vector3(-1.6, 0, -0.8)
-- Half the cat's width: how far it keeps from furniture.
local CatClearance = 0.22
local CatSpeed = 1.4
local DropHeight = 1.4
local DropSeconds = 0.35
local MoodPerFetch = 3

-- onState(key, args) tells the screen what to say.
function Fetch.New(onState)
  local self = setmetatable({ onState = onState, toy = Fetch.Toys[1] }, Fetch)
  self.stage = Stage.New {
    name = "Play",
    prefab = Folder .. "PlayStage.prefab",
    origin = Engine.Vector3(0, -50, 0),
    eye = Engine.Vector3(0, 4.6, -5.4),
    lookAt = Engine.Vector3(0, 0, 0.4),
    onReady = function() self:Ready() end,
  }
  return self
end

function Fetch:Ready()
  local floor = LuaFramework.IrregularCollider2D()
  for _, corner in ipairs(Fetch.FloorOutline) do
    floor:AddPoint(self.stage:World(Engine.Vector3(corner[1], 0, corner[2])))
  end
  self.grid = LuaFramework.FloorGrid(LuaFramework.AStarAlgorithm.GetInsatnce, floor)
  self.grid.clearance = CatClearance
  local furniture = self.stage:Find("Furniture").Transform
  for i = 0, furniture.ChildCount - 1 do
    local piece = furniture:GetChild(i)
    local box = piece.SceneObject:GetComponent(Engine.BoxCollider)
    self.grid:Block(piece:TransformPoint(box.Center), box.Size)
  end
  for _, board in ipairs({ "Floor/Front", "Floor/Back" }) do
    self.stage:Find(board):AddComponent(LuaFramework.ColliderClickAgent).onClick = function(hit) self:Throw(hit.Point) end
  end
  CatModel.New {
    parent = self.stage.root.Transform,
    position = CatStart,
    onReady = function(cat)
      self.cat = cat
      self.walker = cat.go:AddComponent(LuaFramework.WayPathFollower)
      self.walker.speed = CatSpeed
      self.walker.onArrived = function() self:Arrived() end
    end,
  }
end

function Fetch:Choose(toy)
  self.toy = toy
end

-- Drops the chosen toy at a point of the floor (scene position) and sends the cat after it.
function Fetch:Throw(point)
  if not self.cat then
    return
  end
  if not self.grid:IsWalkable(point) then
    self.onState("hint_floor")
    return
  end
  if self.thrown then
    Engine.EngineObject.Destroy(self.thrown)
    self.thrown = nil
  end
  local rest = self.stage.root.Transform:InverseTransformPoint(point)
  self.stage:Spawn(Folder .. self.toy .. ".prefab", rest + Engine.Vector3(0, DropHeight, 0), function(toy)
    if self.thrown then
      Engine.EngineObject.Destroy(self.thrown)
    end
    self.thrown = toy
    Engine.TransformTweens.TweenMove(toy.Transform, point, DropSeconds)
  end)
  self.walker:Walk(self.grid:Route(self.cat.go.Transform.Position, point))
  self.onState(self.walker.IsWalking and "fetching" or "cant_reach")
end

function Fetch:Arrived()
  self.cat:Play("Happy")
  Cat.Change("mood", MoodPerFetch)
  Hud.StatsChanged()
  self.onState("caught", { mood = MoodPerFetch })
  local toy = self.thrown
  self.thrown = nil
  if toy then
    Engine.TransformTweens.TweenScale(toy.Transform, 1.5, 0.25)
    Engine.Tweens.Sequence():AppendInterval(0.6):AppendCallback(function()
      Engine.EngineObject.Destroy(toy)
    end)
  end
end

function Fetch:Show(on)
  self.stage:Show(on)
  self.stage.root:SetActive(on)
end

-- Takes the set off screen for a while (the treasure hunt) and keeps the other cameras resting.
function Fetch:Pause()
  self.stage.root:SetActive(false)
end

return Fetch
