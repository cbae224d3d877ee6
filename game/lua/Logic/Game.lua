-- The game's start: the host calls Game.OnInitOK once the scripts are ready.
require "Common/Res"
require "Common/DictManager"
require "Common/SystemInfoUtil"
local Screens = require "Logic/Screens"
local Texts = require "Logic/Texts"
local State = require "Logic/State"
local Language = require "Logic/State/Language"
local Cat = require "Logic/State/Cat"
local Guide = require "Screens/Guide"

Game = {}

local ClickSound = "Assets/_Resource/Sounds/Click.wav"
local Music = "Assets/_Resource/Sounds/Music.ogg"
local RootScreen = "Room"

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

function Game.PlayClick()
  if Game.clickSound then
    Game.managers.sound:Play(Game.clickSound)
  end
end

-- Starts the looping music, when the player allows it (a Settings switch turns it back on through here).
function Game.PlayMusic()
  local sound = Game.managers.sound
  Res.Load(Music, function(clip)
    sound:PlayBacksound("Music", sound:CanPlayBackSound(), clip)
  end)
end

function Game.OnInitOK()
  local managers = Managers()
  Game.managers = managers
  Res.Init(managers.resources)
  Texts.Use(Language.Get(), Screens.List)
  Screens.Init(managers.panels, managers.app, Game.PlayClick)
  -- The loading screen stays until the first panel can take its place, so the screen is never empty.
  Screens.onPanel = function(screen)
    if screen.name == RootScreen then
      managers.loading:DisposeLoading()
      -- The HUD and a new player's guide go over the room once it is there.
      Screens.Pin("Hud")
      if Guide.Pending() then
        Screens.Pin("Guide")
      end
    end
  end
  Screens.Open(RootScreen)
  Res.Load(ClickSound, function(clip) Game.clickSound = clip end)
  Game.PlayMusic()
end

-- Keeps the cat's drifted stats and everything else the player did.
local function SaveAll()
  Cat.Save()
  State.Save()
end

function Game.OnApplicationQuit()
  SaveAll()
end

function Game.OnApplicationFocus()
end

KBEngineLua = {}

-- The host calls this when the game object goes away: keep what the player did.
function KBEngineLua.Destroy()
  SaveAll()
end
