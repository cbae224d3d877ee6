-- The cat's outfit: the part worn in each slot (hat, head, body), the parts owned, and how chubby it is.
local State = require "Logic/State"

local Wardrobe = {}

Wardrobe.Slots = { "hat", "head", "body" }

local function Section()
  return State.Define {
    name = "Wardrobe",
    version = 1,
    -- build: 1 is the cat as it was born; below is slimmer, above chubbier.
    defaults = { worn = {}, owned = {}, build = 1 },
  }
end

-- The part id worn in slot, or nil.
function Wardrobe.Worn(slot)
  return Section().data.worn[slot]
end

function Wardrobe.Owns(part)
  return Section().data.owned[part] == true
end

function Wardrobe.Own(part)
  Section().data.owned[part] = true
  State.Save("Wardrobe")
end

-- Wears part in slot (nil takes it off); only owned parts can be worn.
function Wardrobe.Wear(slot, part)
  local data = Section().data
  assert(part == nil or data.owned[part], "the cat cannot wear " .. tostring(part) .. ": not owned")
  data.worn[slot] = part
  State.Save("Wardrobe")
end

-- What the cat wears, slot by slot: the worn part, else defaults[slot] (the cat model's default parts).
function Wardrobe.Outfit(defaults)
  local parts = {}
  for _, slot in ipairs(Wardrobe.Slots) do
    parts[slot] = Wardrobe.Worn(slot) or defaults[slot]
  end
  return parts
end

function Wardrobe.Build()
  return Section().data.build
end

function Wardrobe.SetBuild(build)
  Section().data.build = build
  State.Save("Wardrobe")
end

return Wardrobe
