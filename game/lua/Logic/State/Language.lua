-- The language the player chose; Chinese until they choose another.
local State = require "Logic/State"

local Language = {}

local function Section()
  return State.Define {
    name = "Language",
    version = 1,
    defaults = { language = "zh" },
  }
end

function Language.Get()
  return Section().data.language
end

function Language.Set(language)
  Section().data.language = language
  State.Save("Language")
end

return Language
