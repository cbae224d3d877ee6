-- Petting in the room (an extension of Room/RoomScene.lua): a hand cursor that lies on the cat's body
-- (LuaFramework.TouchHand); stroking the cat with the button held raises its mood with hearts rising; a tap
-- on the cat makes it bounce (LuaFramework.SelectAnimal) and play its happy clip; the decorations loop.
require "Common/Res"
local RoomScene = require "Room/RoomScene"
local Cat = require "Logic/State/Cat"
local Hud = require "Screens/Hud"

local Petting = {}

local Folder = "Assets/_Resource/Petting/"
-- The cat's body answers the hand's probe rays and the clicks on this layer alone.
local PetLayer = 21
-- Stroke length (scene units) worth one point of mood and a heart.
local StrokePerHeart = 0.35
-- A press that stroked less than this was a tap.
local TapStroke = 0.05
local BounceSeconds = 0.5
local BounceScale = Engine.Vector3(1.12, 1.12, 1.12)
-- The hand cursor's size against the cat (its mesh is a 0.25-unit hand).
local HandScale = 1.8
local HeartRise = 0.55
local HeartSeconds = 1.1

-- The cat's body for rays: its mesh where it has one, else a box around it.
local function MakeBody(cat)
  local body = cat.Transform:Find("Body")
  local filter = body and body.SceneObject:GetComponent(Engine.MeshFilter)
  if filter and filter.Mesh then
    body.SceneObject.Layer = PetLayer
    local collider = body.SceneObject:AddComponent(Engine.MeshCollider)
    collider.SharedMesh = filter.Mesh
    return collider
  end
  local box = Engine.SceneObject("PetBody")
  box.Transform:SetParent(cat.Transform, false)
  box.Layer = PetLayer
  local collider = box:AddComponent(Engine.BoxCollider)
  collider.Center = Engine.Vector3(0, 0.4, 0)
  collider.Size = Engine.Vector3(0.55, 0.8, 0.9)
  return collider
end

-- Whether the screen point (pixels) is on the cat's body.
local function OnCat(scene, x, y)
  if not Petting.body then
    return false
  end
  local hit = Petting.body:Raycast(scene.camera:ScreenPointToRay(Engine.Vector3(x, y, 0)), math.huge)
  return hit == true
end

local function Loop(scene)
  local plant = scene.Decoration("Plant")
  if plant then
    local breathe = plant:AddComponent(LuaFramework.ScaleAction)
    breathe.scale = Engine.Vector3(1.05, 1.08, 1.05)
    breathe.moveTime = 1.6
  end
  local lamp = scene.Decoration("Lamp")
  if lamp then
    local glow = lamp:AddComponent(LuaFramework.ScaleAction)
    glow.scale = Engine.Vector3(1.02, 1.04, 1.02)
    glow.moveTime = 2.2
  end
  local yarn = scene.Decoration("YarnBall")
  if yarn then
    -- Seven times in ten the yarn hops now and then; it always turns slowly.
    yarn:AddComponent(LuaFramework.UpDownMove).offPoint = Engine.Vector3(0, 0.12, 0)
    yarn:AddComponent(LuaFramework.RotateSelf).speed = 1.5
  end
  local clock = scene.Decoration("Clock")
  if clock then
    -- The hands turn about the clock's face: each hangs from a pivot whose up axis is the face's normal.
    -- In a fixed order (not pairs), so every run builds the same tree.
    for _, turning in ipairs({ { "MinuteHand", 1.2 }, { "HourHand", 0.1 } }) do
      local name, speed = turning[1], turning[2]
      local hand = clock.Transform:Find(name)
      if hand then
        local pivot = Engine.SceneObject(name .. "Pivot")
        pivot.Transform:SetParent(clock.Transform, false)
        pivot.Transform.LocalPosition = hand.LocalPosition
        pivot.Transform.LocalRotation = Engine.MathX.Euler(-90, 0, 0)
        hand:SetParent(pivot.Transform, true)
        pivot:AddComponent(LuaFramework.RotateSelf).speed = -speed
      end
    end
  end
end

local function Heart(scene, position)
  Res.Load(Folder .. "Heart.prefab", function(template)
    if not template then
      return
    end
    local heart = template:Instantiate()
    heart.Transform.Position = position
    heart.Transform.Rotation = scene.camera.SceneObject.Transform.Rotation
    Engine.TransformTweens.TweenMove(heart.Transform, position + Engine.Vector3(0, HeartRise, 0), HeartSeconds)
    Engine.Tweens.Sequence():AppendInterval(HeartSeconds * 0.6):AppendCallback(function()
      Engine.TransformTweens.TweenScale(heart.Transform, 0.01, HeartSeconds * 0.4)
    end):AppendInterval(HeartSeconds * 0.4):AppendCallback(function()
      Engine.EngineObject.Destroy(heart)
    end)
  end)
end

local function Bounce(scene)
  Petting.bounce:StartBigAction()
  if scene.catModel and scene.catModel:HasClip("Happy") then
    scene.catModel:Play("Happy")
  end
  Engine.Tweens.Sequence():AppendInterval(BounceSeconds):AppendCallback(function()
    Petting.bounce:Reset()
  end)
end

local function DressCat(scene)
  Petting.body = MakeBody(scene.cat)
  Petting.bounce = scene.cat:AddComponent(LuaFramework.SelectAnimal)
  Petting.bounce.scale = BounceScale
end

-- A room or cat made anew from its saved source gets its loops or its body again.
function Petting.OnRebuilt(scene, what)
  if what == "room" then
    Loop(scene)
  elseif what == "cat" then
    DressCat(scene)
  end
end

function Petting.OnReady(scene)
  -- A room whose cat could not load still gets its decorations and the hand.
  if scene.cat then
    DressCat(scene)
  end
  Loop(scene)
  Res.Load(Folder .. "Hand.prefab", function(template)
    if not template then
      return
    end
    local hand = template:Instantiate()
    hand.Transform.LocalScale = Engine.Vector3(HandScale, HandScale, HandScale)
    local touch = Engine.SceneObject("TouchHand"):AddComponent(LuaFramework.TouchHand)
    touch.handObject = hand
    touch.mainCamera = scene.camera
    touch.murLayer = 1 << PetLayer
    touch.defaultDistance = 3
    touch.rayDeltaDistance = 12
    touch.smoothTime = 0.08
    Petting.touch = touch
  end)
end

function Petting.OnUpdate(scene)
  local touch = Petting.touch
  if not touch then
    return
  end
  local pointer = Engine.PointerInput
  local at = touch.handPosition
  if pointer.GetButtonDown(0) then
    local down = pointer.Position
    Petting.pressOnCat = not pointer.IsOverInterface() and OnCat(scene, down.X, down.Y)
    Petting.stroked = 0
  end
  if Petting.pressOnCat and pointer.GetButton(0) then
    -- A stroke is the cat's, not a pan of the room.
    scene.pan.canMove = false
    if Petting.lastAt then
      local moved = Engine.Vector3.Distance(at, Petting.lastAt)
      Petting.stroked = Petting.stroked + moved
      Petting.sinceHeart = (Petting.sinceHeart or 0) + moved
      if Petting.sinceHeart >= StrokePerHeart then
        Petting.sinceHeart = 0
        Cat.Pet()
        Cat.Change("mood", 1)
        Hud.StatsChanged()
        Heart(scene, at)
      end
    end
  elseif not pointer.GetButton(0) then
    -- Released (the tap, if any, was judged before this update): the next press starts a new stroke.
    Petting.pressOnCat = false
    Petting.stroked = 0
  end
  Petting.lastAt = at
end

-- A tap is a press released without panning and off the buttons; on the cat, and with hardly any stroke, it bounces.
function Petting.OnTap(scene, x, y)
  if (Petting.stroked or 0) < TapStroke and OnCat(scene, x, y) then
    Bounce(scene)
  end
end

-- Runs action with the hand cursor hidden: a photo shows the room and the cat, not the pointer's hand.
function Petting.WithoutHand(action)
  local hand = Petting.touch and Petting.touch.handObject
  local shown = hand ~= nil and hand.ActiveSelf
  if shown then
    hand:SetActive(false)
  end
  local ok, result = pcall(action)
  if shown then
    hand:SetActive(true)
  end
  if not ok then
    error(result, 0)
  end
  return result
end

RoomScene.Extend(Petting, "Petting")

return Petting
