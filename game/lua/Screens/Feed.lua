-- Feeding: the food of the item tables on paged cards (two a page), each with its price and how full it
-- makes the cat. A tap feeds the cat: from the pantry when the player has that food, else for coins. The
-- 3D room stays in view behind the cards, and the cat plays its eating clip when it has one.
local Screens = require "Logic/Screens"
local Texts = require "Logic/Texts"
local Items = require "Logic/Items"
local Wallet = require "Logic/State/Wallet"
local Inventory = require "Logic/State/Inventory"
local Cat = require "Logic/State/Cat"
local Diary = require "Logic/State/Diary"
local Palette = require "Common/Palette"

-- Not an overlay: the 3D room shows under every screen anyway, and an overlay would keep the room screen's
-- own buttons and counter up (and clickable) around and over the cards.
local Feed = { overlay = false, icon = "fish" }

local CardsPerPage = 2
local PageWidth = 1200
local CardSpacing = 600
local DotSpacing = 40
-- How long a message about the last tap replaces the hint (seconds).
local MessageTime = 3

-- Another screen's or helper's module when the game has it, else nil (the HUD and the room come and go).
local function Optional(name)
  local ok, module = pcall(require, name)
  return ok and type(module) == "table" and module or nil
end

local function Say(self, key, args)
  self:Label("Window/Hint").Content = self:Text(key, args)
  self.messageLeft = MessageTime
end

local function PlayEating()
  local room = Optional("Room/RoomScene")
  local cat = room and room.catModel
  if cat and cat.HasClip and cat:HasClip("Eat") then
    cat:Play("Eat")
  end
end

function Feed:FeedWith(food)
  local fromPantry = Inventory.Take(food.id, 1)
  if not fromPantry and not Wallet.Spend(food.price) then
    Say(self, "no_coins", { price = food.price, coins = Wallet.Coins() })
    return
  end
  Cat.Change("hunger", food.fill)
  Diary.Record()
  local hud = Optional("Screens/Hud")
  if hud then
    hud.CoinsChanged()
    hud.StatsChanged()
  end
  PlayEating()
  Say(self, fromPantry and "fed_pantry" or "fed", { name = self:Text("item_" .. food.id), fill = food.fill, price = food.price,
    coin = self:Text(food.price == 1 and "coin_one" or "coin") })
  self:FillCards()
end

-- Names, fullness, prices, pantry counts and the grey of what cannot be had, for every card.
function Feed:FillCards()
  for _, card in ipairs(self.cards or {}) do
    local food = card.food
    local root = card.object.Transform
    root:Find("Name").SceneObject:GetComponent(Engine.Text).Content = Texts.AsLabel(self:Text("item_" .. food.id))
    root:Find("Fill").SceneObject:GetComponent(Engine.Text).Content = self:Text("fill", { fill = food.fill })
    local owned = Inventory.Count(food.id)
    local price = owned > 0 and self:Text("owned", { count = owned }) or self:Text(food.price == 1 and "price_one" or "price", { price = food.price })
    root:Find("Price/Label").SceneObject:GetComponent(Engine.Text).Content = price
    -- Grey, as in the shop, when a tap could not feed: none stored and too few coins.
    LuaFramework.GrayGroup.SetGray(card.object, owned == 0 and Wallet.Coins() < food.price)
  end
end

local function ShowPage(self, index)
  for i, dot in ipairs(self.dots) do
    dot:GetComponent(Engine.Image).Color = i - 1 == index and Palette.Orange or Palette.Peach
  end
end

function Feed:Build()
  local foods = Items.Of("food")
  local pages = math.max(1, math.ceil(#foods / CardsPerPage))
  local content = self:Find("Window/Pages/Viewport/Content")
  local page = self:Find("Window/Pages/Viewport/Content/Page")
  local card = page.Transform:Find("Card").SceneObject
  LuaFramework.Util.CreateChild(page.Transform, card, CardsPerPage)
  for j = 0, CardsPerPage - 1 do
    page.Transform:GetChild(j).SceneObject.RectTransform.AnchoredPosition = Engine.Vector2(20 + j * CardSpacing, 0)
  end
  LuaFramework.Util.CreateChild(content.Transform, page, pages)
  content.RectTransform.SizeDelta = Engine.Vector2(pages * PageWidth, 230)

  self.cards = {}
  for p = 0, pages - 1 do
    local pageNode = content.Transform:GetChild(p)
    pageNode.SceneObject.RectTransform.AnchoredPosition = Engine.Vector2(p * PageWidth, 0)
    for j = 0, CardsPerPage - 1 do
      local object = pageNode:GetChild(j).SceneObject
      local food = foods[p * CardsPerPage + j + 1]
      object:SetActive(food ~= nil)
      if food then
        table.insert(self.cards, { object = object, food = food })
        self:OnClick(object, function() self:FeedWith(food) end)
        local icon = object.Transform:Find("Icon").SceneObject:GetComponent(Engine.Image)
        Items.ShowIcon(icon, food.icon)
      end
    end
  end

  local dots = self:Find("Window/Dots")
  local dot = dots.Transform:Find("Dot").SceneObject
  LuaFramework.Util.CreateChild(dots.Transform, dot, pages)
  self.dots = {}
  for i = 0, pages - 1 do
    local object = dots.Transform:GetChild(i).SceneObject
    object.RectTransform.AnchoredPosition = Engine.Vector2(i * DotSpacing, 0)
    table.insert(self.dots, object)
  end

  -- The pager reads its pages from the content when it starts, so it comes once they are there.
  local pages_view = self:Find("Window/Pages")
  self.pager = pages_view:AddComponent(LuaFramework.PageView)
  self.pager.OnPageChanged = function(index) ShowPage(self, index) end
  self.pageCount = pages
  ShowPage(self, 0)
  self:FillCards()
end

local function Turn(self, step)
  local target = self.pager and self.pager.currentPageIndex + step
  if target and target >= 0 and target < self.pageCount then
    self.pager:pageTo(target)
  end
end

function Feed:OnCreate()
  self:OnClick("Window/Close", function() Screens.Back() end)
  self:OnClick("Window/Prev", function() Turn(self, -1) end)
  self:OnClick("Window/Next", function() Turn(self, 1) end)
  Items.Load(function() self:Build() end)
end

function Feed:OnShow()
  self:Label("Window/Hint").Content = self:Text("hint")
  self.messageLeft = nil
  self:FillCards()
end

function Feed:OnLanguage()
  self:FillCards()
end

function Feed:OnUpdate(dt)
  if self.messageLeft then
    self.messageLeft = self.messageLeft - dt
    if self.messageLeft <= 0 then
      self.messageLeft = nil
      self:Label("Window/Hint").Content = self:Text("hint")
    end
  end
end

return Feed
