-- The language the player chose; Chinese until they choose another.
local State = require "Logic/State"
local Texts = require "Logic/Texts"

local Language = {}

local function Section()
  return State.Define {
    name = "Language",
    version = 1,
    defaults = { language = Texts.Default },
  }
end

-- The saved choice; Chinese when the saved one is a language this game has no texts in (a damaged record,
-- or one written by a newer game with more languages).
function Language.Get()
  local language = Section().data.language
  return Texts.Supports(language) and language or Texts.Default
end

function Language.Set(language)
  Section().data.language = language
  State.Save("Language")
end

return Language
