-- What the player set on the Settings screen that the host does not keep: the cat's name (empty until they
-- name it, so the cat keeps its default name in each language). Music and effects live with the sound manager.
local State = require "Logic/State"

local Settings = {}

local function Section()
  return State.Define { name = "Settings", version = 1, defaults = { catName = "" } }
end

function Settings.CatName()
  return Section().data.catName
end

function Settings.SetCatName(name)
  Section().data.catName = name
  State.Save("Settings")
end

return Settings
