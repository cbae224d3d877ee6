-- The cat as one character any screen can place: it loads the generated cat and its parts, combines the chosen
-- parts into one skinned mesh, idles, blinks now and then and plays its other clips on request.
--
--   local CatModel = require "Characters/Cat"
--   local cat = CatModel.New({ parent = someTransform, parts = { hat = "HatParty" }, onReady = function(cat) ... end })
--   cat:Play("Happy")            -- once, then back to "Idle"
--   cat:SetParts({ body = "BodySweater" })
--   cat:SetChubby(1.3)           -- 0.8 slim .. 1.3 chubby, 1 as built
--   cat:Destroy()
require "Common/Res"

local Cat = {}
Cat.__index = Cat

local Folder = "Assets/_Resource/Cat/"
Cat.PrefabPath = Folder .. "Cat.prefab"

-- What each slot can hold, in the order a wardrobe offers them; "" is an empty slot.
Cat.Slots = {
  hat = { "", "HatParty", "HatTop" },
  head = { "HeadRound", "HeadFluffy" },
  body = { "BodyTabby", "BodySweater" },
}
Cat.DefaultParts = { hat = "", head = "HeadRound", body = "BodyTabby" }

-- Parts every cat has whatever it wears.
local FixedParts = { "Ears", "Eyes", "Tail" }


Cat.BellyBone = "Bip001 Belly"
Cat.MinChubby = 0.8
Cat.MaxChubby = 1.3

local BlinkSeconds = 0.14

local function PartPath(name)
  return Folder .. "Parts/" .. name .. ".prefab"
end

local function DefaultLoad(path, callback)
  Res.Load(path, callback)
end

-- Every part template the cat may wear, so swaps never wait for a load.
local function AllPartNames()
  local names = {}
  for _, name in ipairs(FixedParts) do
    names[#names + 1] = name
  end
  for _, slot in pairs(Cat.Slots) do
    for _, name in ipairs(slot) do
      if name ~= "" then
        names[#names + 1] = name
      end
    end
  end
  return names
end

-- options: parent (a Transform, optional), position (Engine.Vector3, optional), parts (slot -> part name),
-- chubby (number), load (function(path, callback), default Res.Load), onReady (function(cat)).
function Cat.New(options)
  options = options or {}
  local self = setmetatable({}, Cat)
  self.parts = {}
  for slot, name in pairs(Cat.DefaultParts) do
    self.parts[slot] = (options.parts and options.parts[slot]) or name
  end
  self.chubby = options.chubby or 1
  self.load = options.load or DefaultLoad
  self.onReady = options.onReady
  self.templates = {}
  self.instances = {}
  self.destroyed = false
  local names = AllPartNames()
  local waiting = #names + 1
  local function Arrived()
    waiting = waiting - 1
    if waiting == 0 and not self.destroyed then
      self:Build(options)
    end
  end
  self.load(Cat.PrefabPath, function(template)
    self.catTemplate = template
    Arrived()
  end)
  for _, name in ipairs(names) do
    self.load(PartPath(name), function(template)
      self.templates[name] = template
      Arrived()
    end)
  end
  return self
end

function Cat:Build(options)
  if not self.catTemplate then
    error("the cat prefab " .. Cat.PrefabPath .. " could not be loaded")
  end
  self.go = self.catTemplate:Instantiate(options.parent)
  if options.position then
    self.go.Transform.LocalPosition = options.position
  end
  self.combiner = self.go:GetComponent(LuaFramework.RoleSkinnedMeshCombine)
  self.scaler = self.go:GetComponent(LuaFramework.BoneScaler)
  self.animator = self.go:GetComponent(Engine.Animator)
  self.clipLengths = {}
  -- Each state plays the clip of its name.
  for _, clip in ipairs(self.animator.RuntimeAnimatorController.AnimationClips) do
    self.clipLengths[clip.Name] = clip.Length
  end
  -- The part copies only feed the combiner: they stay active (it reads active renderers) but never draw.
  self.holder = Engine.SceneObject("Parts")
  self.holder.Transform:SetParent(self.go.Transform, false)
  self:SetParts(self.parts)
  self:SetChubby(self.chubby)
  self:ScheduleBlink()
  if self.onReady then
    self.onReady(self)
  end
end

-- A generated part carries its skinned mesh on its child "Mesh".
local function Renderer(go)
  return go.Transform:Find("Mesh").SceneObject:GetComponent(Engine.SkinnedMeshRenderer)
end

local function Instance(self, name)
  local go = self.instances[name]
  if go then
    return go
  end
  local template = self.templates[name]
  if not template then
    error("the cat part " .. PartPath(name) .. " could not be loaded")
  end
  go = template:Instantiate(self.holder.Transform)
  Renderer(go).Enabled = false
  self.instances[name] = go
  return go
end

-- Changes some slots (hat, head, body) and recombines the cat's mesh.
function Cat:SetParts(parts)
  for slot, name in pairs(parts) do
    if Cat.Slots[slot] == nil then
      error("a cat has no slot '" .. tostring(slot) .. "'")
    end
    self.parts[slot] = name
  end
  if self.go then
    self:Recombine()
  end
end

-- The head goes first: the combiner hangs its animated copy from the head bone.
function Cat:Recombine()
  local list = { Instance(self, self.parts.head), Instance(self, self.parts.body) }
  for _, name in ipairs(FixedParts) do
    list[#list + 1] = Instance(self, name)
  end
  if self.parts.hat ~= "" then
    list[#list + 1] = Instance(self, self.parts.hat)
  end
  self.combiner:CombineParts(list, true)
end

-- 1 as built, below slimmer, above chubbier (clamped to MinChubby .. MaxChubby).
function Cat:SetChubby(scale)
  scale = math.max(Cat.MinChubby, math.min(Cat.MaxChubby, scale))
  self.chubby = scale
  if not self.scaler then
    return
  end
  -- A registered bone keeps its scale, so a new scale goes in as a fresh registration.
  self.scaler:DelScaleBone(Cat.BellyBone)
  if scale ~= 1 then
    self.scaler:AddSacleBone(Cat.BellyBone, scale)
  end
end

-- Switches a blend shape of one part on or off (the combiner bakes the shapes that are on) and recombines.
function Cat:SetShape(partName, shapeName, on)
  local renderer = Renderer(Instance(self, partName))
  local index = renderer.SharedMesh:GetBlendShapeIndex(shapeName)
  if index < 0 then
    error("the cat part " .. partName .. " has no blend shape '" .. shapeName .. "'")
  end
  renderer:SetBlendShapeWeight(index, on and 100 or 0)
  self:Recombine()
end

function Cat:SetSmile(on)
  self:SetShape(self.parts.head, "Smile", on)
end

function Cat:Blink()
  -- A hidden cat (its screen covered) has nothing to combine: its parts are inactive too.
  if self.destroyed or not self.go or not self.go.ActiveInHierarchy then
    return
  end
  self:SetShape("Eyes", "Blink", true)
  Engine.Tweens.Sequence():AppendInterval(BlinkSeconds):AppendCallback(function()
    if not self.destroyed and self.go.ActiveInHierarchy then
      self:SetShape("Eyes", "Blink", false)
    end
  end)
end

-- Blinks every two to six seconds, at random.
function Cat:ScheduleBlink()
  self.blinkTween = Engine.Tweens.Sequence():AppendInterval(2 + math.random() * 4):AppendCallback(function()
    if self.destroyed then
      return
    end
    self:Blink()
    self:ScheduleBlink()
  end)
end

function Cat:HasClip(name)
  return self.clipLengths ~= nil and self.clipLengths[name] ~= nil
end

-- Plays a clip: "Idle" loops; any other plays one cycle and then the cat idles again, unless loop is true.
function Cat:Play(name, loop)
  if not self.animator then
    return
  end
  if not self:HasClip(name) then
    error("the cat has no clip '" .. tostring(name) .. "'")
  end
  self.animator:Play(name, -1, 0)
  self.playing = name
  if self.returnTween then
    self.returnTween:Kill(false)
    self.returnTween = nil
  end
  if name ~= "Idle" and not loop then
    self.returnTween = Engine.Tweens.Sequence():AppendInterval(self.clipLengths[name]):AppendCallback(function()
      self.returnTween = nil
      if not self.destroyed and self.playing == name then
        self:Play("Idle")
      end
    end)
  end
end

function Cat:Destroy()
  self.destroyed = true
  if self.blinkTween then
    self.blinkTween:Kill(false)
  end
  if self.returnTween then
    self.returnTween:Kill(false)
  end
  if self.go then
    -- Destroying the cat releases its combined mesh too (the combiner owns it).
    Engine.EngineObject.Destroy(self.go)
    self.go = nil
  end
end

return Cat
