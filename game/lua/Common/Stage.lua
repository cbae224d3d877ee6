-- A small 3D set of its own for a screen: a prefab placed far below the room (so neither sees the other), a
-- camera that takes over the screen from the other cameras while it shows, and the click raycaster that turns presses on its colliders
-- into clicks (presses on the screen's buttons stay with the buttons). Shown and hidden with its screen.
--
--   local Stage = require "Common/Stage"
--   local stage = Stage.New { name = "Play", prefab = path, origin = Engine.Vector3(0, -50, 0),
--                             eye = Engine.Vector3(0, 4.6, -5.8), lookAt = Engine.Vector3(0, 0, 0.6),
--                             onReady = function(stage) end }
--   (prefab is optional: a set of only a camera, for a screen that places its own objects under stage.root;
--   fieldOfView narrows the camera)
--   stage.root, stage.camera, stage:Show(on), stage:Spawn(path, localPosition, callback), stage:Destroy()
require "Common/Res"

local Stage = {}
Stage.__index = Stage

-- Drawn after the room's camera (and any other of the game's), clearing to the set's own backdrop.
local CameraDepth = 10

function Stage.New(options)
  local self = setmetatable({ options = options, visible = false, templates = {} }, Stage)
  self.root = Engine.SceneObject(options.name .. "Stage")
  self.root.Transform.Position = options.origin
  local eye = Engine.SceneObject(options.name .. "Camera")
  eye.Transform:SetParent(self.root.Transform, false)
  eye.Transform.LocalPosition = options.eye
  eye.Transform:LookAt(options.origin + options.lookAt)
  self.camera = eye:AddComponent(Engine.Camera)
  self.camera.Depth = CameraDepth
  self.camera.ClearFlags = Engine.CameraClearFlags.SolidColor
  self.camera.BackgroundColor = options.background or Engine.Color(0.99, 0.93, 0.85, 1)
  if options.fieldOfView then
    self.camera.FieldOfView = options.fieldOfView
  end
  self.clicks = eye:AddComponent(Engine.ColliderClickRaycaster)
  self.clicks.Camera = self.camera
  self.root:SetActive(false)
  if not options.prefab then
    return self
  end
  Res.Load(options.prefab, function(template)
    if self.destroyed then
      return
    end
    assert(template, "the stage prefab " .. options.prefab .. " could not be loaded")
    self.set = template:Instantiate(self.root.Transform)
    if options.onReady then
      options.onReady(self)
    end
  end)
  return self
end

-- The cameras resting while any set shows, shared by every set: going from one set's screen to another's
-- hands them over without waking them in between.
local resting = {}
local showing = 0

local function Rest(own)
  for _, camera in ipairs(Engine.Camera.AllCameras) do
    if camera ~= own and camera.Enabled then
      camera.Enabled = false
      table.insert(resting, camera)
    end
  end
end

-- Wakes the resting cameras a frame later, unless another set showed meanwhile.
local function WakeSoon()
  Engine.Tweens.Sequence():AppendInterval(0):AppendCallback(function()
    if showing > 0 then
      return
    end
    for _, camera in ipairs(resting) do
      if Engine.EngineObject.Alive(camera) then
        camera.Enabled = true
      end
    end
    resting = {}
  end)
end

-- Shows or hides the whole set with its camera. While a set shows, the cameras that were drawing (the room's)
-- rest, so nothing of theirs (such as a world-space label) draws over the set and no frame is drawn twice.
function Stage:Show(on)
  if on == self.visible then
    return
  end
  self.visible = on
  self.root:SetActive(on)
  if on then
    showing = showing + 1
    Rest(self.camera)
  else
    showing = showing - 1
    if showing == 0 then
      WakeSoon()
    end
  end
end

-- The object at path under the set (nil before the set is there).
function Stage:Find(path)
  if not self.set then
    return nil
  end
  local node = self.set.Transform:Find(path)
  return node and node.SceneObject
end

-- A stage position (x, z on the set's floor, y above it) in the scene.
function Stage:World(localPosition)
  return self.root.Transform:TransformPoint(localPosition)
end

-- Makes a copy of the prefab at path on the set at localPosition; callback(object) once it is there.
function Stage:Spawn(path, localPosition, callback)
  local function Make(template)
    if self.destroyed or not template then
      return
    end
    self.templates[path] = template
    local object = template:Instantiate(self.root.Transform)
    object.Transform.LocalPosition = localPosition
    callback(object)
  end
  if self.templates[path] then
    Make(self.templates[path])
  else
    Res.Load(path, Make)
  end
end

function Stage:Destroy()
  self:Show(false)
  self.destroyed = true
  Engine.EngineObject.Destroy(self.root)
end

return Stage
