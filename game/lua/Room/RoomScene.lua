-- The room in 3D: the furnished room built by the content build, a warm light from the window, the cat with
-- its name floating over its head and its shadow on the floor, and the camera that pans inside its zone or
-- orbits the cat for a close-up. The Room screen owns it; other modules add to it through RoomScene.Extend.
--
--   local RoomScene = require "Room/RoomScene"
--   RoomScene.Extend({
--     OnReady = function(scene) end,          -- once the room and the cat are there (at once if they already are)
--     OnUpdate = function(scene, dt) end,     -- every frame while the room is on screen
--     OnTap = function(scene, x, y) end,      -- a press released without panning, not on a button (screen pixels)
--     OnRebuilt = function(scene, what) end,  -- "room" or "cat" was made anew from its saved source (hot reload)
--   }, "Petting")                             -- a name: a saved copy of the module running again keeps the first
--   scene.cat (the cat's root object; nil where the cat cannot load),
--   scene.catModel (its Characters/Cat character), scene.camera,
--   scene.pan, scene.zone, scene.label (the name's Text), scene.room, scene.Decoration("Clock")
require "Common/Res"
local CatModel = require "Characters/Cat"
local Wardrobe = require "Logic/State/Wardrobe"

local RoomScene = { extensions = {}, named = {}, ready = false }

local Folder = "Assets/_Resource/Room/"
RoomScene.RoomPrefab = Folder .. "Room.prefab"
RoomScene.LabelPrefab = Folder .. "NameLabel.prefab"
-- Every asset of the generated cat lies here.
local CatFolder = string.match(CatModel.PrefabPath, "^(.*/)")

-- Where things stand (world units; the floor is y = 0, the back wall at z = 4, the camera looks towards +z).
local CameraStart = Engine.Vector3(0, 4.4, -6.6)
local CameraLookAt = Engine.Vector3(0, 0.5, 0.9)
local CatPosition = Engine.Vector3(0.4, 0.018, 0.4)
-- The pan zone: sideways and front-to-back; wide screens narrow it by themselves.
local ZoneSize = Engine.Vector3(5, 0, 3)
-- A warm light from high over the viewer's left shoulder, so the walls catch it; shadows fall behind and right.
local LightDirection = Engine.Vector3(0.32, -0.82, 0.48)
local LightColor = Engine.Color(1.0, 0.9, 0.76, 1)
local AmbientColor = Engine.Color(0.46, 0.4, 0.34, 1)
local Background = Engine.Color(0.99, 0.93, 0.85, 1)
-- The shadow lies on the rug's top, which covers the floor under the cat.
local ShadowPlaneHeight = 0.02
local ShadowColor = Engine.Color(0.24, 0.14, 0.08, 0.38)
-- The label floats this far above the cat's head bone and trails its bobbing.
local HeadBone = "Bip001 Head"
local LabelHeight = 0.55
-- Close-up: distance from the cat's chest, a slight look down, and how fast the camera circles (degrees a second).
local CloseUpDistance = 2.1
local CloseUpPitch = -14
local CloseUpTurnSpeed = 18
local CloseUpFocusHeight = 0.4

local function Log(message)
  print("Room: " .. message)
end

local function Call(extension, method, ...)
  local handler = extension[method]
  if handler then
    handler(RoomScene, ...)
  end
end

-- A saved copy of this file keeps the live room: its registered extensions and whether it is ready.
function RoomScene.OnReload(old)
  RoomScene.extensions = old.extensions
  RoomScene.named = old.named
  RoomScene.ready = old.ready
end

-- Registers an extension (see the top of this file); returns it. One registered under a name before stays and is
-- returned: hot reload has copied the saved module's functions into it, and it holds the live state.
function RoomScene.Extend(extension, name)
  assert(type(extension) == "table", "RoomScene.Extend takes a table of handlers")
  if name and RoomScene.named[name] then
    return RoomScene.named[name]
  end
  if name then
    RoomScene.named[name] = extension
  end
  table.insert(RoomScene.extensions, extension)
  if RoomScene.ready then
    Call(extension, "OnReady")
  end
  return extension
end

-- A decoration of the room by name ("Plant", "Lamp", "YarnBall", "Clock", "Picture"); nil before the room is there.
function RoomScene.Decoration(name)
  if not RoomScene.room then
    return nil
  end
  local node = RoomScene.room.Transform:Find("Decorations/" .. name)
  return node and node.SceneObject
end

local function MakeCamera()
  local object = Engine.SceneObject("RoomCamera")
  object.Tag = "MainCamera"
  local camera = object:AddComponent(Engine.Camera)
  camera.ClearFlags = Engine.CameraClearFlags.SolidColor
  camera.BackgroundColor = Background
  camera.FieldOfView = 45
  camera.NearClipPlane = 0.1
  camera.FarClipPlane = 60
  object.Transform.Position = CameraStart
  object.Transform:LookAt(CameraLookAt)
  RoomScene.camera = camera
  RoomScene.pan = object:AddComponent(LuaFramework.PanCamera)
  RoomScene.pan.canMove = true
  RoomScene.orbit = object:AddComponent(LuaFramework.CamTool)
  RoomScene.orbit.Enabled = false
  RoomScene.orbit.dis = CloseUpDistance

  -- A level box around where the camera starts, so panning slides it over the room and never up or down.
  local zone = Engine.SceneObject("RoomCameraZone")
  zone.Transform.Position = CameraStart
  RoomScene.zone = zone:AddComponent(LuaFramework.CameraZone)
  RoomScene.zone.Zone = ZoneSize
  RoomScene.zone.camera = camera
end

local function MakeLight()
  local object = Engine.SceneObject("RoomLight")
  local light = object:AddComponent(Engine.SceneLight)
  light.Color = LightColor
  light.Ambient = AmbientColor
  object.Transform:LookAt(LightDirection)
  LuaFramework.ShadowRenderer.LightDir = LightDirection
end

local function DressCat(cat)
  local shadow = cat:AddComponent(LuaFramework.ShadowRenderer)
  shadow.planeD = -ShadowPlaneHeight
  shadow.Shadow.Color = ShadowColor
  local focus = Engine.SceneObject("CloseUpFocus")
  focus.Transform:SetParent(cat.Transform, false)
  focus.Transform.LocalPosition = Engine.Vector3(0, CloseUpFocusHeight, 0)
  RoomScene.focus = focus.Transform
  RoomScene.orbit.target = focus.Transform
end

local function MakeLabel(template)
  local cat = RoomScene.cat.Transform
  local head = LuaFramework.Util.Child(cat, HeadBone, true) or cat
  local label = template:Instantiate(head)
  label:GetComponent(Engine.Canvas).WorldCamera = RoomScene.camera
  local billboard = label:AddComponent(LuaFramework.Billboard3DUIFollow)
  billboard.Y = LabelHeight
  billboard:SetRoot(cat)
  RoomScene.labelObject = label
  RoomScene.label = label.Transform:Find("Name").SceneObject:GetComponent(Engine.Text)
  RoomScene.label.Content = RoomScene.catName or ""
end

-- Places the loaded cat model in the room and dresses it (shadow, close-up focus, label).
local function PlaceCat(labelTemplate)
  RoomScene.cat = RoomScene.catModel.go
  RoomScene.cat.Transform.Position = CatPosition
  -- Facing the viewer (the cat faces +z as built), turned a little, so the camera sees a three-quarter view.
  RoomScene.cat.Transform.Rotation = Engine.MathX.Euler(0, 155, 0)
  DressCat(RoomScene.cat)
  if labelTemplate then
    MakeLabel(labelTemplate)
  end
end

local function Rebuilt(what)
  for _, extension in ipairs(RoomScene.extensions) do
    Call(extension, "OnRebuilt", what)
  end
end

-- The saved room replaces the shown one; extensions dress it again through OnRebuilt.
local function RebuildRoom()
  Res.Load(RoomScene.RoomPrefab, function(template)
    if not template then
      return
    end
    if RoomScene.room then
      Engine.EngineObject.Destroy(RoomScene.room)
    end
    RoomScene.room = template:Instantiate()
    Rebuilt("room")
  end)
end

-- The regenerated cat replaces the shown one once it is ready, wearing the same outfit.
local function RebuildCat()
  Res.Load(RoomScene.LabelPrefab, function(labelTemplate)
    CatModel.New({ parts = Wardrobe.Outfit(CatModel.DefaultParts), chubby = Wardrobe.Build(), onReady = function(model)
      if not model.go then
        model:Destroy()
        return
      end
      -- The close-up follows the cat's focus object, so it is left and taken again around the swap.
      local closeUp = RoomScene.closeUp
      if closeUp then
        RoomScene.SetCloseUp(false)
      end
      if RoomScene.catModel then
        RoomScene.catModel:Destroy()
      end
      RoomScene.catModel = model
      PlaceCat(labelTemplate)
      Rebuilt("cat")
      if closeUp then
        RoomScene.SetCloseUp(true)
      end
    end })
  end)
end

-- A save of the room's prefab (or a mesh it uses) or of the cat's description marks that part stale; it is made
-- again once per frame however many of its assets changed.
local function WatchSources()
  RoomScene.stale = {}
  Res.Watch(function(path)
    if path == RoomScene.RoomPrefab then
      RoomScene.stale.room = true
    elseif string.sub(path, 1, #CatFolder) == CatFolder then
      RoomScene.stale.cat = true
    end
  end)
end

local function RebuildStale()
  if RoomScene.stale.room then
    RoomScene.stale.room = nil
    RebuildRoom()
  end
  if RoomScene.stale.cat then
    RoomScene.stale.cat = nil
    RebuildCat()
  end
end

local function Ready()
  RoomScene.ready = true
  for _, extension in ipairs(RoomScene.extensions) do
    Call(extension, "OnReady")
  end
end

-- Builds the room once; callback() runs when the room, the cat and its label are in place.
function RoomScene.Build(callback)
  if RoomScene.building then
    return
  end
  RoomScene.building = true
  WatchSources()
  MakeCamera()
  MakeLight()
  -- A piece that cannot load (a missing or broken asset) is left out, and the screen
  -- above works on without it.
  local waiting = 3
  local templates = {}
  local function Arrived()
    waiting = waiting - 1
    if waiting > 0 then
      return
    end
    if templates.room then
      RoomScene.room = templates.room:Instantiate()
    end
    if RoomScene.catModel and RoomScene.catModel.go then
      PlaceCat(templates.label)
    end
    Ready()
    if callback then
      callback()
    end
  end
  -- In a fixed order (a keyed table's order changes from run to run), so replays load alike.
  for _, load in ipairs({ { "room", RoomScene.RoomPrefab }, { "label", RoomScene.LabelPrefab } }) do
    local key, path = load[1], load[2]
    Res.Load(path, function(template)
      if not template then
        Log("cannot load " .. path .. "; the room is shown without it")
      end
      templates[key] = template
      Arrived()
    end)
  end
  -- The cat wears what the wardrobe says; slots with nothing chosen take the cat's defaults.
  Res.Load(CatModel.PrefabPath, function(template)
    if not template then
      Log("cannot load " .. CatModel.PrefabPath .. "; the room is shown without the cat")
      Arrived()
      return
    end
    RoomScene.catModel = CatModel.New({ parts = Wardrobe.Outfit(CatModel.DefaultParts), chubby = Wardrobe.Build(), onReady = Arrived })
  end)
end

-- The name shown over the cat's head.
function RoomScene.SetCatName(name)
  RoomScene.catName = name
  if RoomScene.label then
    RoomScene.label.Content = name
  end
end

-- Close-up on: the camera leaves the pan and circles the cat, its label hidden; off: it goes back where it was.
function RoomScene.SetCloseUp(on)
  if not RoomScene.ready or not RoomScene.cat or RoomScene.closeUp == on then
    return
  end
  RoomScene.closeUp = on
  local transform = RoomScene.camera.SceneObject.Transform
  if on then
    RoomScene.savedPosition = transform.Position
    RoomScene.savedRotation = transform.Rotation
    RoomScene.orbitYaw = 0
  end
  RoomScene.pan.canMove = not on
  RoomScene.zone.Enabled = not on
  RoomScene.orbit.Enabled = on
  -- Up close the name would fill the top of the screen; the cat is plain to see anyway.
  if RoomScene.labelObject then
    RoomScene.labelObject:SetActive(not on)
  end
  if not on then
    transform:SetPositionAndRotation(RoomScene.savedPosition, RoomScene.savedRotation)
  end
end

-- Every frame while the room is on screen.
function RoomScene.Update(dt)
  if not RoomScene.ready then
    return
  end
  RebuildStale()
  local pointer = Engine.PointerInput
  if RoomScene.closeUp then
    -- The camera stops circling while the button is held, so a stroke stays on the side of the cat it began on.
    if not pointer.GetButton(0) then
      RoomScene.orbitYaw = (RoomScene.orbitYaw + CloseUpTurnSpeed * dt) % 360
    end
    RoomScene.orbit.rota = Engine.Vector3(CloseUpPitch, RoomScene.orbitYaw, 0)
  else
    -- A press that starts on a button is the button's, not a pan.
    if pointer.GetButtonDown(0) and pointer.IsOverInterface() then
      RoomScene.pressOnInterface = true
    end
    RoomScene.pan.canMove = not RoomScene.pressOnInterface
    if pointer.GetButtonUp(0) then
      if not RoomScene.pressOnInterface and not RoomScene.pan.dragged then
        local at = pointer.Position
        for _, extension in ipairs(RoomScene.extensions) do
          Call(extension, "OnTap", at.X, at.Y)
        end
      end
      RoomScene.pressOnInterface = false
    end
  end
  for _, extension in ipairs(RoomScene.extensions) do
    Call(extension, "OnUpdate", dt)
  end
end

return RoomScene
