-- The player's saved progress: one section per feature, each stored in the key-value store under its own key
-- with its own schema version, so a feature can change its layout without touching the others.
--
-- A section is one file under Logic/State/ that returns State.Define{...} (see Logic/State/Wallet.lua);
-- a screen requires the sections it uses and reads or changes them through the section's functions.
local json = require "Common/dkjson"

local State = { sections = {} }

local KeyPrefix = "State."

-- Seconds since the Unix epoch, from the host's clock (a headless run's clock is deterministic). Tests replace it.
function State.Now()
  return LuaFramework.Util.GetTime() / 1000
end

local function Log(message)
  print("State: " .. message)
end

local function CopyDefaults(defaults, data)
  for key, value in pairs(defaults) do
    if data[key] == nil then
      if type(value) == "table" then
        data[key] = CopyDefaults(value, {})
      else
        data[key] = value
      end
    end
  end
  return data
end

-- Reads the stored record {version = n, data = {...}}; nil when there is none.
-- A record that does not parse is set aside under KEY.corrupt so nothing the player had is lost.
local function ReadRecord(key)
  if not Engine.Prefs.HasKey(key) then
    return nil
  end
  local text = Engine.Prefs.GetString(key, "")
  local record = json.decode(text)
  if type(record) ~= "table" or type(record.version) ~= "number" or type(record.data) ~= "table" then
    Log(key .. " does not parse; kept as " .. key .. ".corrupt and started afresh")
    Engine.Prefs.SetString(key .. ".corrupt", text)
    return nil
  end
  return record
end

-- Brings stored data of an older version up to the section's version, one step at a time.
-- Returns nil and a reason when a step is missing or fails.
local function Migrate(section, data, from)
  for version = from, section.version - 1 do
    local step = section.migrations[version]
    if not step and version == 0 then
      -- Nothing was stored before this section existed: the defaults are the whole story.
      return data
    elseif not step then
      return nil, "no migration from version " .. version
    end
    local ok, migrated = pcall(step, data)
    if not ok then
      return nil, "the migration from version " .. version .. " failed: " .. tostring(migrated)
    end
    data = migrated
  end
  return data
end

local function Load(section)
  local record = ReadRecord(section.key)
  local data, version = {}, 0
  if record then
    data, version = record.data, record.version
  end
  if version > section.version then
    -- Saved by a newer game: use defaults for now but never write over what it saved.
    Log(section.key .. " has version " .. version .. ", newer than " .. section.version .. "; left as it is")
    section.readOnly = true
    data = {}
  elseif version < section.version then
    local migrated, reason = Migrate(section, data, version)
    if not migrated then
      Log(section.key .. ": " .. reason .. "; the old record is kept as " .. section.key .. ".v" .. version)
      Engine.Prefs.SetString(section.key .. ".v" .. version, Engine.Prefs.GetString(section.key, ""))
      migrated = {}
    end
    data = migrated
  end
  section.data = CopyDefaults(section.defaults, data)
  if section.onLoad then
    section.onLoad(section.data, State.Now())
  end
  if version ~= section.version and not section.readOnly then
    State.Save(section.name)
  end
end

-- Declares a section and loads it (once; later calls give the same section).
--   name        the key-value store key is "State." .. name
--   version     the schema version of what Save writes
--   defaults    the fields of a fresh section; fields missing from stored data are filled from here too,
--               so adding a field needs no new version
--   migrations  [v] = function(data) return data end, turning version v into v + 1 (v = 0: nothing stored yet)
--   onLoad      function(data, now), after loading and migrating (for example drift over the time away)
function State.Define(spec)
  assert(type(spec.name) == "string" and type(spec.version) == "number" and type(spec.defaults) == "table",
    "State.Define needs name, version and defaults")
  local existing = State.sections[spec.name]
  if existing then
    return existing
  end
  local section = {
    name = spec.name,
    key = KeyPrefix .. spec.name,
    version = spec.version,
    defaults = spec.defaults,
    migrations = spec.migrations or {},
    onLoad = spec.onLoad,
  }
  State.sections[spec.name] = section
  Load(section)
  return section
end

-- Writes one section (or every loaded one) to the store and flushes it to disk.
function State.Save(name)
  for sectionName, section in pairs(State.sections) do
    if (name == nil or name == sectionName) and not section.readOnly then
      local text = json.encode({ version = section.version, data = section.data })
      Engine.Prefs.SetString(section.key, text)
    end
  end
  Engine.Prefs.Save()
end

-- Forgets the loaded sections so the next Define reads the store again (a test starting over, a reset).
function State.Unload()
  State.sections = {}
end

return State
