-- What the player owns and has not used up: food, toys, furniture, by item id with a count.
local State = require "Logic/State"

local Inventory = {}

local function Section()
  return State.Define {
    name = "Inventory",
    version = 1,
    defaults = { items = {} },
  }
end

function Inventory.Count(item)
  return Section().data.items[item] or 0
end

-- Every item id the player has at least one of, with its count.
function Inventory.Items()
  return Section().data.items
end

function Inventory.Add(item, count)
  count = count or 1
  assert(type(item) == "string" and count > 0, "Inventory.Add takes an item id and a positive count")
  local items = Section().data.items
  items[item] = (items[item] or 0) + count
  State.Save("Inventory")
end

-- Uses up count of item if there are enough; returns whether it did.
function Inventory.Take(item, count)
  count = count or 1
  local items = Section().data.items
  local have = items[item] or 0
  if have < count then
    return false
  end
  items[item] = have > count and have - count or nil
  State.Save("Inventory")
  return true
end

return Inventory
