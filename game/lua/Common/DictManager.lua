-- Texts by "<Screen>.<key>" for host labels that ask the scripts (LocalizeText): the key's text in the
-- player's language, or nil when there is none.
local Texts = require "Logic/Texts"

DictManager = DictManager or {}

function DictManager.ParseText(key)
  local screen, name = tostring(key):match("^([^.]+)%.(.+)$")
  if not screen or not Texts.Has(screen, name) then
    return nil
  end
  return Texts.Get(screen, name)
end

return DictManager
