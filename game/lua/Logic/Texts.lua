-- The game's texts in the player's language. Each screen has one table per language,
-- Texts/<language>/<Screen>.lua, returning { key = "text" }; "Common" holds the texts several screens share.
-- Texts may hold {name} placeholders, filled by Texts.Get's arguments.
-- Every loaded table also goes to the host's LocalizationManager as "<Screen>.<key>", so labels that look
-- their text up there follow the language too.
local Texts = { listeners = {} }

Texts.Languages = { "zh", "en" }
Texts.Default = "zh"

local tables = {}

function Texts.Supports(language)
  for _, known in ipairs(Texts.Languages) do
    if known == language then
      return true
    end
  end
  return false
end

-- The table of one screen in the current language (loaded on first use); an empty one when there is none.
function Texts.Table(screen)
  local loaded = tables[screen]
  if loaded == nil then
    local ok, result = pcall(require, "Texts/" .. Texts.language .. "/" .. screen)
    if not ok or type(result) ~= "table" then
      print("Texts: no texts for " .. screen .. " in " .. Texts.language .. (ok and "" or (": " .. tostring(result))))
      result = {}
    end
    loaded = result
    tables[screen] = loaded
  end
  return loaded
end

-- The text of key on screen with {name} filled from args. A missing key shows as "<Screen>.<key>", so the gap is seen.
function Texts.Get(screen, key, args)
  local text = Texts.Table(screen)[key]
  if text == nil then
    return screen .. "." .. key
  end
  if args then
    text = text:gsub("{(%w+)}", function(name)
      local value = args[name]
      return value ~= nil and tostring(value) or "{" .. name .. "}"
    end)
  end
  return text
end

-- Whether screen has a text for key.
-- A name as it heads a row or a card: item names are written lower case to read inside sentences
-- ("You bought the milk"); scripts without letter case (Chinese) are left as they are.
function Texts.AsLabel(text)
  return (text:gsub("^%l", string.upper))
end

function Texts.Has(screen, key)
  return Texts.Table(screen)[key] ~= nil
end

local function Feed(screens)
  local manager = LuaFramework.LocalizationManager and LuaFramework.LocalizationManager.Instance
  if not manager then
    return
  end
  local all = {}
  local function Add(screen)
    for key, text in pairs(Texts.Table(screen)) do
      all[screen .. "." .. key] = text
    end
  end
  Add("Common")
  for _, screen in ipairs(screens) do
    Add(screen)
  end
  manager:SetTexts(Texts.language, all)
end

-- Switches every text to language ("zh" or "en"); the tables of Common and of the screens named in screens go
-- to the LocalizationManager. Listeners added with Texts.OnChange run afterwards.
function Texts.Use(language, screens)
  assert(Texts.Supports(language), "no texts in language " .. tostring(language))
  Texts.language = language
  tables = {}
  for name in pairs(package.loaded) do
    if name:sub(1, 6) == "Texts/" then
      package.loaded[name] = nil
    end
  end
  Feed(screens or {})
  for _, listener in ipairs(Texts.listeners) do
    listener(language)
  end
end

-- Calls listener(language) after every switch.
function Texts.OnChange(listener)
  table.insert(Texts.listeners, listener)
end

Texts.language = Texts.Default

return Texts
