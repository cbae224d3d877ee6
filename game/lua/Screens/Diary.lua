-- The diary: a book whose right-hand page turns over (the page-turn effect). Its first page is a growth chart
-- of the cat's stats over the recorded days (one line drawn by hand per stat); the pages after it show the
-- photos saved in the game's photo folder, newest first, or a note when there are none yet.
local Screens = require "Logic/Screens"
local Diary = require "Logic/State/Diary"
local Palette = require "Common/Palette"

local DiaryScreen = { icon = "book" }

local PageWidth = 770
local ChartWidth, ChartHeight = 640, 380
local MaxPhotos = 12
-- A page turn takes this long (seconds).
local TurnTime = 0.8
-- The chart keeps this far from its edges (pixels) so the thick lines stay inside.
local ChartMargin = 8

local Stats = {
  { layer = "Mood", stat = "mood", colour = Palette.Orange },
  { layer = "Fullness", stat = "hunger", colour = Palette.Blue },
  { layer = "Cleanliness", stat = "cleanliness", colour = Palette.Green },
}

local function Child(object, path)
  return object.Transform:Find(path).SceneObject
end

local function TextOf(object, path)
  return Child(object, path):GetComponent(Engine.Text)
end

local function DayNumber(snapshot, first)
  return snapshot.day - first.day + 1
end

-- Draws the three stat lines over the recorded days, building up as if by hand.
function DiaryScreen:DrawChart(page)
  local days = Diary.Days()
  local chart = Child(page, "Chart")
  for i, entry in ipairs(Stats) do
    local line = Child(chart, entry.layer):GetComponent(LuaFramework.Draw2DUILine)
    line.widthPixels, line.heightPixels = ChartWidth, ChartHeight
    line.MainLineColor = entry.colour
    -- The first layer carries the paper and the 50 line; the others are clear so all three show.
    line.BgColor = i == 1 and Engine.Color32(255, 253, 247, 255) or Engine.Color32(0, 0, 0, 0)
    line.BaseLineColor = Engine.Color32(222, 205, 184, 255)
    line.NeedBaseLine = i == 1
    line.AnimTime = 2
    line:ClearPointList()
    local points = {}
    local span = math.max(1, #days - 1)
    for d, snapshot in ipairs(days) do
      local x = ChartMargin + (ChartWidth - 2 * ChartMargin) * (d - 1) / span
      local y = ChartMargin + (ChartHeight - 2 * ChartMargin) * snapshot[entry.stat] / 100
      table.insert(points, Engine.Vector2(x, y))
    end
    line.ListPointsArray = points
    line:ReStartToDraw()
  end
  local first, last = days[1], days[#days]
  TextOf(page, "FirstDay").Content = first and self:Text("day", { day = 1 }) or ""
  TextOf(page, "LastDay").Content = last and self:Text("day", { day = DayNumber(last, first) }) or ""
  TextOf(page, "ChartNote").Content = #days < 2 and self:Text("chart_wait") or self:Text("chart_days", { days = #days })
end

-- Fits a picture into the photo frame, keeping its shape.
local function ShowPhoto(frame, texture)
  local image = frame:GetComponent(Engine.RawImage)
  image.Texture = texture
  local scale = math.min(660 / texture.Width, 520 / texture.Height)
  frame.RectTransform.SizeDelta = Engine.Vector2(texture.Width * scale, texture.Height * scale)
end

-- Fills a page holder with page index (0 the chart, then the photos).
function DiaryScreen:FillPage(page, index)
  local chart = index == 0
  for _, name in ipairs({ "Chart", "ChartTitle", "FirstDay", "LastDay", "Legend", "ChartNote" }) do
    local node = page.Transform:Find(name)
    if node then
      node.SceneObject:SetActive(chart)
    end
  end
  local photo = self.photos[index]
  local texture = photo and self:Photo(photo)
  Child(page, "Photo"):SetActive(texture ~= nil)
  Child(page, "Empty"):SetActive(not chart and texture == nil)
  TextOf(page, "PhotoName").Content = texture and self:Text("photo", { number = index, count = #self.photos }) or ""
  if texture then
    ShowPhoto(Child(page, "Photo"), texture)
  end
  TextOf(page, "Number").Content = self:Text("page", { page = index + 1, count = self:PageCount() })
  if chart then
    self:DrawChart(page)
  end
end

-- A photo's texture, loaded once; nil when the file no longer decodes.
function DiaryScreen:Photo(path)
  if self.textures[path] == nil then
    self.textures[path] = LuaFramework.PhotoFolder.Load(path) or false
  end
  return self.textures[path] or nil
end

function DiaryScreen:PageCount()
  return 1 + math.max(1, #self.photos)
end

function DiaryScreen:Refresh()
  local days = Diary.Days()
  TextOf(self.book, "Clip/LeftPage/Days").Content = self:Text(#days == 1 and "days_one" or "days", { days = #days })
  self:FillPage(self.rightPage, self.page)
  self:Label("Hint").Content = self:Text("hint")
end

-- Starts turning to page index target (one page on or back).
function DiaryScreen:TurnTo(target)
  if self.turn or target < 0 or target >= self:PageCount() then
    return
  end
  local forward = target > self.page
  -- Forward: the current page folds away over the next one. Back: the current page is what lies under the
  -- fold and the previous one comes back over it.
  self:FillPage(self.back, forward and target or self.page)
  if not forward then
    self:FillPage(self.rightPage, target)
  end
  local far = 2 * PageWidth
  self.turn = { from = forward and 1 or far, to = forward and far or 1, elapsed = 0, target = target }
  self:PlaceCorner(self.turn.from)
  self.turner:SetActive(true)
end

function DiaryScreen:PlaceCorner(distance)
  -- Along the page's middle line: the fold stays upright and the mask's clip exact.
  self.corner.LocalPosition = Engine.Vector3(-distance, 0, 0)
end

function DiaryScreen:OnCreate()
  self.book = self:Find("Book")
  self.rightPage = self:Find("Book/Clip/RightPage")
  self.turner = self:Find("Book/Clip/Turner")
  self.corner = self:Find("Book/Clip/Turner/Corner").Transform
  self.back = self:Find("Book/Clip/Turner/Mask/Back")
  self:OnClick("Close", function() Screens.Back() end)
  self:OnClick("Prev", function() self:TurnTo(self.page - 1) end)
  self:OnClick("Next", function() self:TurnTo(self.page + 1) end)
end

function DiaryScreen:OnShow()
  Diary.Record()
  self.photos = LuaFramework.PhotoFolder.List(MaxPhotos)
  self.textures = {}
  self.page = 0
  self.turn = nil
  self.turner:SetActive(false)
  self:Refresh()
end

function DiaryScreen:OnLanguage()
  self:Refresh()
end

function DiaryScreen:OnUpdate(dt)
  local turn = self.turn
  if not turn then
    return
  end
  turn.elapsed = turn.elapsed + dt
  local t = math.min(1, turn.elapsed / TurnTime)
  -- Eased out, as a page slows when it lands.
  local eased = 1 - (1 - t) * (1 - t)
  self:PlaceCorner(turn.from + (turn.to - turn.from) * eased)
  if t >= 1 then
    self.turn = nil
    self.page = turn.target
    self.turner:SetActive(false)
    self:FillPage(self.rightPage, self.page)
  end
end

return DiaryScreen
