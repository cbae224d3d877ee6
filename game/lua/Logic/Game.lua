-- The game's start: the host calls Game.OnInitOK once the scripts are ready.
require "Common/Res"

Game = {}

local PetCountKey = "Game_PetCount"
local ClickSound = "Assets/_Resource/Sounds/Click.wav"
local Music = "Assets/_Resource/Sounds/Music.ogg"
local NormalLayer = 0

-- The framework's managers live on the boot object of the first scene.
local function Managers()
  local app = Engine.SceneObject.Find("GameMain")
  return {
    app = app,
    resources = app:GetComponent(LuaFramework.ResourceManager),
    sound = app:GetComponent(LuaFramework.SoundManager),
    loading = app:GetComponent(LuaFramework.LoadingUIManager),
    panels = app:GetComponent(LuaFramework.PanelManager) or app:AddComponent(LuaFramework.PanelManager),
  }
end

-- What the boot found: a first start, new scripts after an update, or a player coming back.
local Greetings = {
  Initialzie = "欢迎来到小猫的家！",
  UpdateNow = "小猫的家更新好啦！",
  Common = "欢迎回来，铲屎官！",
}

local function CountText(count)
  return "你已经摸了小猫 " .. count .. " 下"
end

local function OnMainPanel(panel)
  Game.mainPanel = panel
  -- The loading screen stays until the first panel can take its place, so the screen is never empty.
  Game.managers.loading:DisposeLoading()
  local behaviour = panel:GetComponent(LuaFramework.LuaBehaviour)
  local count = Engine.Prefs.GetInt(PetCountKey, 0)
  local label = panel.Transform:Find("Count").SceneObject:GetComponent(Engine.Text)
  label.Content = CountText(count)
  local greeting = panel.Transform:Find("Greeting").SceneObject:GetComponent(Engine.Text)
  greeting.Content = Greetings[LuaFramework.Util.appVersionState] or Greetings.Common
  behaviour:AddClick(panel.Transform:Find("PetButton").SceneObject, function(button)
    count = count + 1
    Engine.Prefs.SetInt(PetCountKey, count)
    label.Content = CountText(count)
    if Game.clickSound then
      Game.managers.sound:Play(Game.clickSound)
    end
  end)
end

function Game.OnInitOK()
  local managers = Managers()
  Game.managers = managers
  Res.Init(managers.resources)
  managers.panels:CreatePanel("Main", NormalLayer, OnMainPanel)
  Res.Load(ClickSound, function(clip) Game.clickSound = clip end)
  Res.Load(Music, function(clip)
    managers.sound:PlayBacksound("Music", managers.sound:CanPlayBackSound(), clip)
  end)
end

function Game.OnApplicationQuit()
  Engine.Prefs.Save()
end

function Game.OnApplicationFocus()
end

KBEngineLua = {}

-- The host calls this when the game object goes away: keep what the player did.
function KBEngineLua.Destroy()
  Engine.Prefs.Save()
end
