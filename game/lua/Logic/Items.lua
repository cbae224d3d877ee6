-- The item tables of Config/Items.ini: the shop's categories with their items, each item's price, icon and
-- (for food) how full it makes the cat. Loaded once; Items.Load(callback) calls back when they are there.
local Items = { loaded = false, waiting = {} }

local TablePath = "Assets/_Resource/Config/Items.ini"

local function Split(text)
  local list = {}
  for piece in string.gmatch(text or "", "[^,%s]+") do
    table.insert(list, piece)
  end
  return list
end

local function Read(asset)
  local ini = LuaFramework.IniEnumData()
  ini:Load()
  ini:LoadFromLua(asset)
  Items.categories = {}
  Items.byId = {}
  for _, category in ipairs(Split(ini:GetValue("Shop", "categories", ""))) do
    local entry = { id = category, icon = ini:GetValue(category, "icon", category), items = {} }
    for _, id in ipairs(Split(ini:GetValue(category, "items", ""))) do
      local item = {
        id = id,
        category = category,
        price = tonumber(ini:GetValue(id, "price", "0")) or 0,
        fill = tonumber(ini:GetValue(id, "fill", "0")) or 0,
        icon = ini:GetValue(id, "icon", id),
      }
      table.insert(entry.items, item)
      Items.byId[id] = item
    end
    table.insert(Items.categories, entry)
  end
end

-- Calls callback() once the tables are read (at once when they already are).
function Items.Load(callback)
  if Items.loaded then
    callback()
    return
  end
  table.insert(Items.waiting, callback)
  if #Items.waiting > 1 then
    return
  end
  Res.Load(TablePath, function(asset)
    assert(asset, "the item tables " .. TablePath .. " are missing from the content")
    Read(asset)
    Items.loaded = true
    local waiting = Items.waiting
    Items.waiting = {}
    for _, waiter in ipairs(waiting) do
      waiter()
    end
  end)
end

-- The categories in shop order: { id, icon, items = { { id, category, price, fill, icon }, ... } }.
function Items.Categories()
  return Items.categories or {}
end

-- The items of one category.
function Items.Of(category)
  for _, entry in ipairs(Items.Categories()) do
    if entry.id == category then
      return entry.items
    end
  end
  return {}
end

function Items.Get(id)
  return Items.byId and Items.byId[id]
end

-- Shows an item's (or a category's) icon on an Engine.Image.
function Items.ShowIcon(image, icon)
  require("Common/Icons").Show(image, icon)
end

return Items
