-- The shop: the categories of the item tables fold open (one at a time) with their items; tapping an item
-- asks to confirm and a second tap buys it for coins into the inventory, so a tap meant to scroll or to fold
-- a category costs nothing. Items the player cannot afford are drawn grey.
local Screens = require "Logic/Screens"
local Texts = require "Logic/Texts"
local Items = require "Logic/Items"
local Wallet = require "Logic/State/Wallet"
local Inventory = require "Logic/State/Inventory"

local Shop = { icon = "coin" }

local MessageTime = 3

local function Optional(name)
  local ok, module = pcall(require, name)
  return ok and type(module) == "table" and module or nil
end

local function TextOf(object, path)
  return object.Transform:Find(path).SceneObject:GetComponent(Engine.Text)
end

local function Say(self, key, args)
  self:Label("Hint").Content = self:Text(key, args)
  self.messageLeft = MessageTime
end

-- Draws every graphic of a row in grey ("Custom/UI-Gray"), or plainly again.
local function SetGrey(self, row, grey)
  LuaFramework.GrayGroup.SetGray(row, grey)
end

-- Names, counts, prices and the grey of what cannot be afforded, for every row.
function Shop:Refresh()
  self:Label("Coins").Content = self:Text("coins", { coins = Wallet.Coins() })
  for p, category in ipairs(self.categories or {}) do
    local parent = self.parents[p]
    TextOf(parent, "Name").Content = self:Text("category_" .. category.id)
    TextOf(parent, "Count").Content = self:Text("count", { count = #category.items })
    for j, item in ipairs(category.items) do
      local row = parent.Transform:Find("ChildMenu/ChildNode" .. j).SceneObject
      TextOf(row, "Name").Content = Texts.AsLabel(self:Text("item_" .. item.id))
      local owned = Inventory.Count(item.id)
      TextOf(row, "Owned").Content = owned > 0 and self:Text("owned", { count = owned }) or ""
      local asked = self.pending and self.pending.p == p and self.pending.j == j
      TextOf(row, "Buy/Label").Content = asked and self:Text("confirm") or self:Text("price", { price = item.price })
      SetGrey(self, row, Wallet.Coins() < item.price)
    end
  end
  self:RefreshArrows()
end

function Shop:RefreshArrows()
  for _, parent in ipairs(self.parents or {}) do
    local open = parent:GetComponent(LuaFramework.ParentMenu).isOpening
    TextOf(parent, "Arrow").Content = self:Text(open and "fold_open" or "fold_closed")
  end
end

local function CoinWord(self, amount)
  return self:Text(amount == 1 and "coin_one" or "coin")
end

-- What the bought item is for, where a screen uses it; the rest just stays with the player.
local BoughtText = { food = "bought_food", outfits = "bought_outfits" }

function Shop:Buy(parentNumber, childNumber)
  local category = self.categories[parentNumber]
  local item = category.items[childNumber]
  local name = self:Text("item_" .. item.id)
  if Wallet.Coins() < item.price then
    self.pending = nil
    Say(self, "no_coins", { name = name, price = item.price, coins = Wallet.Coins() })
    self:Refresh()
    return
  end
  local pending = self.pending
  if not (pending and pending.p == parentNumber and pending.j == childNumber) then
    self.pending = { p = parentNumber, j = childNumber }
    Say(self, "confirm_hint", { name = name, price = item.price, coin = CoinWord(self, item.price) })
    self:Refresh()
    return
  end
  self.pending = nil
  Wallet.Spend(item.price)
  Inventory.Add(item.id, 1)
  local hud = Optional("Screens/Hud")
  if hud then
    hud.CoinsChanged()
  end
  Say(self, BoughtText[category.id] or "bought", { name = name, price = item.price, coin = CoinWord(self, item.price) })
  self:Refresh()
end

local function LoadIcon(object, icon)
  Items.ShowIcon(object.Transform:Find("Icon").SceneObject:GetComponent(Engine.Image), icon)
end

function Shop:Build()
  self.categories = Items.Categories()
  local counts = {}
  for _, category in ipairs(self.categories) do
    table.insert(counts, tostring(#category.items))
  end
  local menu = self:Find("List"):GetComponent(LuaFramework.FoldableMenu)
  menu.parentAndChildCountStr = table.concat(counts, ",")
  self.parents = {}
  menu:Init(
    function(entry, number)
      self.parents[number] = entry
      LoadIcon(entry, self.categories[number].icon)
    end,
    nil,
    function() self:RefreshArrows() end,
    function(parentNumber, childNumber) self:Buy(parentNumber, childNumber) end)
  for p, category in ipairs(self.categories) do
    for j, item in ipairs(category.items) do
      LoadIcon(self.parents[p].Transform:Find("ChildMenu/ChildNode" .. j).SceneObject, item.icon)
    end
  end
  self:Refresh()
end

function Shop:OnCreate()
  self:OnClick("Close", function() Screens.Back() end)
  Items.Load(function() self:Build() end)
end

function Shop:OnShow()
  self:Label("Hint").Content = self:Text("hint")
  self.messageLeft = nil
  self.pending = nil
  self:Refresh()
end

function Shop:OnLanguage()
  self:Refresh()
end

function Shop:OnUpdate(dt)
  -- Folding takes a frame per item, so the arrows follow the menu as it settles.
  self:RefreshArrows()
  if self.messageLeft then
    self.messageLeft = self.messageLeft - dt
    if self.messageLeft <= 0 then
      -- An unanswered "buy?" lapses with its message.
      self.messageLeft = nil
      self.pending = nil
      self:Label("Hint").Content = self:Text("hint")
      self:Refresh()
    end
  end
end

return Shop
