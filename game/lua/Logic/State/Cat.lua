-- The cat's mood, hunger and cleanliness (0 to 100, higher is better). They drift down with real time,
-- also while the game is closed, so coming back tomorrow matters.
local State = require "Logic/State"

local Cat = {}

-- Points lost per hour away. At these rates a day away leaves a cat that was full hungry, but not at zero
-- unless it was neglected before.
Cat.DriftPerHour = { mood = 2, hunger = 3, cleanliness = 2 }
Cat.Max = 100

local function Clamp(value)
  return math.max(0, math.min(Cat.Max, value))
end

-- Applies the drift from data.updatedAt up to now. A clock that went back (the device's time was changed)
-- drifts nothing and starts counting again from now.
local function Drift(data, now)
  local hours = math.max(0, now - data.updatedAt) / 3600
  for stat, rate in pairs(Cat.DriftPerHour) do
    data[stat] = Clamp(data[stat] - rate * hours)
  end
  data.updatedAt = now
end

local function Section()
  return State.Define {
    name = "Cat",
    version = 1,
    defaults = { mood = 80, hunger = 80, cleanliness = 80, pets = 0, updatedAt = State.Now() },
    migrations = {
      -- Before the sections the game kept only how often the cat was petted, under its own key.
      [0] = function(data)
        data.pets = Engine.Prefs.GetInt("Game_PetCount", 0)
        return data
      end,
    },
    onLoad = Drift,
  }
end

-- The stats as of now: { mood, hunger, cleanliness, pets }, each stat a number from 0 to 100.
function Cat.Get()
  local data = Section().data
  Drift(data, State.Now())
  return data
end

-- Adds amount (may be negative) to one stat, drifted to now first, and saves.
function Cat.Change(stat, amount)
  assert(Cat.DriftPerHour[stat], "no cat stat named " .. tostring(stat))
  local data = Cat.Get()
  data[stat] = Clamp(data[stat] + amount)
  State.Save("Cat")
end

-- Counts one more stroke and saves.
function Cat.Pet()
  local data = Cat.Get()
  data.pets = data.pets + 1
  State.Save("Cat")
end

-- Saves the drifted stats, so a restart drifts only from here.
function Cat.Save()
  Cat.Get()
  State.Save("Cat")
end

return Cat
