-- The diary's record of how the cat grows: one snapshot of its stats a day (the last Diary.KeptDays days),
-- taken when the player looks after it or opens the diary.
local State = require "Logic/State"
local Cat = require "Logic/State/Cat"

local Diary = {}

Diary.KeptDays = 14
local SecondsPerDay = 86400

local function Section()
  return State.Define {
    name = "Diary",
    version = 1,
    defaults = { days = {} },
  }
end

-- Writes today's stats over today's snapshot (or adds one) and saves.
function Diary.Record()
  local cat = Cat.Get()
  local day = math.floor(State.Now() / SecondsPerDay)
  local days = Section().data.days
  local entry = { day = day, mood = cat.mood, hunger = cat.hunger, cleanliness = cat.cleanliness }
  if days[#days] and days[#days].day == day then
    days[#days] = entry
  else
    table.insert(days, entry)
  end
  while #days > Diary.KeptDays do
    table.remove(days, 1)
  end
  State.Save("Diary")
end

-- The snapshots, oldest first: { day, mood, hunger, cleanliness }.
function Diary.Days()
  return Section().data.days
end

return Diary
