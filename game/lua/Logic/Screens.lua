-- The screen registry: one module per screen (Screens/<Name>.lua, listed in Screens/List.lua), each shown
-- as the panel Panels/<Name>.prefab, and a navigation stack. Open pushes a screen, Back (or Escape) pops it;
-- the first screen opened is the root, which Back never leaves.
--
-- A screen module returns a table with any of these, called with the screen as self:
--   icon        the name of its icon (game/icons.txt) on menus
--   layer       the panel manager's layer: 0 normal (default), 1 fixed, 2 pop-up, 3 guide, 4 foremost
--   overlay     true: the screen below stays visible under it (a pop-up)
--   OnCreate()  once, when its panel is built (self.panel, self.behaviour are set)
--   OnShow(args) each time it comes on top, with the arguments of Open (nil when Back uncovered it)
--   OnHide()    each time it is covered (unless it is an overlay's base) or closed
--   OnUpdate(dt) every frame while it is visible
--   OnLanguage() after the language changed and its labels were retranslated
-- A label whose text in the prefab is a key of the screen's texts (or of "Common") shows that text, in the
-- current language, and follows the language.
local Texts = require "Logic/Texts"

local Screens = { stack = {}, loaded = {}, pinned = {} }

Screens.List = require "Screens/List"

-- Methods every screen gets (self is the screen).
local Screen = {}
Screen.__index = Screen

-- The text of key from this screen's texts, falling back to Common's; {name} placeholders filled from args.
function Screen:Text(key, args)
  if Texts.Has(self.name, key) or not Texts.Has("Common", key) then
    return Texts.Get(self.name, key, args)
  end
  return Texts.Get("Common", key, args)
end

-- The object at path below the panel; an error naming the screen when there is none.
function Screen:Find(path)
  local node = self.panel.Transform:Find(path)
  assert(node, self.name .. " has no object at " .. path)
  return node.SceneObject
end

function Screen:Label(path)
  return self:Find(path):GetComponent(Engine.Text)
end

-- Calls handler(object) on each click of the button at path (or a button object), with the click sound.
function Screen:OnClick(pathOrObject, handler)
  local object = type(pathOrObject) == "string" and self:Find(pathOrObject) or pathOrObject
  self.behaviour:AddClick(object, function(clicked)
    Screens.PlayClick()
    handler(clicked)
  end)
end

-- Records the key labels of the panel and shows their texts.
local function BindLabels(screen)
  screen.labels = {}
  for _, node in ipairs(LuaFramework.Util.ChildByType(screen.panel.Transform, "Text", true)) do
    local label = node.SceneObject:GetComponent(Engine.Text)
    local key = label.Content
    if key ~= "" and (Texts.Has(screen.name, key) or Texts.Has("Common", key)) then
      table.insert(screen.labels, { label = label, key = key })
    end
  end
end

local function Retranslate(screen)
  for _, entry in ipairs(screen.labels) do
    entry.label.Content = screen:Text(entry.key)
  end
end

local function Call(screen, method, ...)
  local handler = screen[method]
  if handler then
    handler(screen, ...)
  end
end

-- The screen module of name, loaded on first use.
function Screens.Get(name)
  local screen = Screens.loaded[name]
  if not screen then
    screen = require("Screens/" .. name)
    assert(type(screen) == "table", "Screens/" .. name .. ".lua must return its screen table")
    screen.name = name
    setmetatable(screen, Screen)
    Screens.loaded[name] = screen
  end
  return screen
end

-- Hides the screens below a full screen; defined with the stack below.
local CoverBelow

local function Show(screen, args)
  screen.visible = true
  if screen.panel then
    screen.panel:SetActive(true)
    screen.panel.Transform:SetAsLastSibling()
    Call(screen, "OnShow", args)
    return
  end
  screen.pendingArgs = args
  if screen.creating then
    return
  end
  screen.creating = true
  Screens.panels:CreatePanel(screen.name, screen.layer or 0, function(panel)
    screen.creating = false
    screen.panel = panel
    screen.behaviour = panel:GetComponent(LuaFramework.LuaBehaviour)
    BindLabels(screen)
    Retranslate(screen)
    Call(screen, "OnCreate")
    panel:SetActive(screen.visible)
    if screen.visible then
      CoverBelow(screen)
      Call(screen, "OnShow", screen.pendingArgs)
    end
    screen.pendingArgs = nil
    if Screens.onPanel then
      Screens.onPanel(screen)
    end
  end)
end

local function Hide(screen)
  if not screen.visible then
    return
  end
  screen.visible = false
  if screen.panel then
    screen.panel:SetActive(false)
    Call(screen, "OnHide")
  end
end

-- Starts the registry: panels is the host's PanelManager; playClick plays the button sound.
-- host is an object of the boot scene that carries the per-frame update (the back key, OnUpdate).
function Screens.Init(panels, host, playClick)
  Screens.panels = panels
  Screens.PlayClick = playClick or function() end
  local updater = host:GetComponent(LuaFramework.LuaFrameUpdate) or host:AddComponent(LuaFramework.LuaFrameUpdate)
  updater:SetUpdate(Screens.Update)
  Texts.OnChange(function()
    for _, screen in pairs(Screens.loaded) do
      if screen.panel then
        Retranslate(screen)
        Call(screen, "OnLanguage")
      end
    end
  end)
end

function Screens.Top()
  return Screens.stack[#Screens.stack]
end

local function IndexOf(screen)
  for i, entry in ipairs(Screens.stack) do
    if entry == screen then
      return i
    end
  end
end

-- The screen below stays until the new one's panel has arrived, so the player never sees an empty screen
-- while a bundle loads, nor is stranded on one when a panel cannot load (Back still works).
CoverBelow = function(screen)
  if screen.overlay then
    return
  end
  for i = (IndexOf(screen) or 1) - 1, 1, -1 do
    Hide(Screens.stack[i])
  end
end

-- Shows the top screen and, under an overlay, the screens below it down to the first full one. They are
-- shown from the bottom up, because showing a panel puts it in front: the top screen must come last.
local function Uncover()
  local first = 1
  for i = #Screens.stack, 1, -1 do
    if not Screens.stack[i].overlay then
      first = i
      break
    end
  end
  for i = first, #Screens.stack do
    local screen = Screens.stack[i]
    if not screen.visible then
      Show(screen, nil)
    end
  end
end

-- Opens screen name on top. A screen already on the stack comes back to the top, closing those above it.
function Screens.Open(name, args)
  local screen = Screens.Get(name)
  local index = IndexOf(screen)
  if index then
    while #Screens.stack > index do
      Hide(table.remove(Screens.stack))
    end
    Uncover()
    return screen
  end
  table.insert(Screens.stack, screen)
  if screen.panel then
    CoverBelow(screen)
  end
  Show(screen, args)
  return screen
end

-- Shows screen name over every screen (the HUD, the guide) until Unpin: outside the stack, so Open and Back
-- leave it alone. Its layer decides what it covers.
function Screens.Pin(name, args)
  local screen = Screens.Get(name)
  if screen.pinned then
    return screen
  end
  screen.pinned = true
  table.insert(Screens.pinned, screen)
  Show(screen, args)
  return screen
end

function Screens.Unpin(name)
  local screen = Screens.Get(name)
  for i, pinned in ipairs(Screens.pinned) do
    if pinned == screen then
      table.remove(Screens.pinned, i)
      screen.pinned = false
      Hide(screen)
      return
    end
  end
end

-- Closes the top screen and uncovers the one below; at the root it does nothing. Returns whether it closed one.
function Screens.Back()
  if #Screens.stack <= 1 then
    return false
  end
  Hide(table.remove(Screens.stack))
  Uncover()
  return true
end

-- Whether the back key went down this frame (Escape; a phone's back button arrives as Escape too).
function Screens.BackPressed()
  return Engine.KeyInput.GetKeyDown(Engine.KeyCode.Escape)
end

local function UpdateAll(screens, dt)
  for _, screen in ipairs(screens) do
    if screen.visible and screen.panel and screen.OnUpdate then
      screen:OnUpdate(dt)
    end
  end
end

function Screens.Update(dt)
  if Screens.BackPressed() then
    Screens.Back()
  end
  UpdateAll(Screens.stack, dt)
  UpdateAll(Screens.pinned, dt)
end

return Screens
