-- The droppings waiting on the bathroom floor. A new one appears every DropInterval seconds of real time,
-- also while the game is closed, up to MaxDroppings; each holds its spot on the floor so it stays put
-- between visits.
local State = require "Logic/State"

local Chores = {}

Chores.DropInterval = 20 * 60
Chores.MaxDroppings = 6
Chores.CoinsPerScoop = 1

-- The part of the floor droppings fall on (stage units; the litter box corner is left clear).
local Area = { minX = -2.5, maxX = 1.6, minZ = -1.5, maxZ = 1.5 }

local function Section()
  return State.Define {
    name = "Chores",
    version = 1,
    -- The first visit finds one waiting.
    defaults = { droppings = {}, nextId = 1, nextAt = State.Now() },
  }
end

local function Drop(data, random)
  local id = data.nextId
  data.nextId = id + 1
  table.insert(data.droppings, {
    id = id,
    x = Area.minX + random() * (Area.maxX - Area.minX),
    z = Area.minZ + random() * (Area.maxZ - Area.minZ),
  })
end

-- Lets the droppings that are due appear (random(): a number in [0, 1), math.random by default) and saves;
-- returns the list of { id, x, z }.
function Chores.Update(random)
  random = random or math.random
  local data = Section().data
  local now = State.Now()
  local changed = false
  while now >= data.nextAt do
    if #data.droppings < Chores.MaxDroppings then
      Drop(data, random)
      data.nextAt = data.nextAt + Chores.DropInterval
    else
      -- A full floor: the count starts again from now, so scooping is not followed by a heap at once.
      data.nextAt = now + Chores.DropInterval
    end
    changed = true
  end
  if changed then
    State.Save("Chores")
  end
  return data.droppings
end

-- Seconds until the next dropping is due.
function Chores.SecondsToNext()
  return math.max(0, Section().data.nextAt - State.Now())
end

-- Removes the dropping with this id; returns whether there was one.
function Chores.Scoop(id)
  local data = Section().data
  for i, dropping in ipairs(data.droppings) do
    if dropping.id == id then
      table.remove(data.droppings, i)
      State.Save("Chores")
      return true
    end
  end
  return false
end

return Chores
