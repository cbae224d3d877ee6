-- The voice corner: hold the microphone button to record up to ten seconds while the meter shows how loud it
-- is; on release the cat "repeats" it, higher, on the effects switch. The recording stays in the data folder
-- (LuaFramework.MicroPhoneInput saves it), so "hear it again" still works after a restart.
local Screens = require "Logic/Screens"
local Wardrobe = require "Logic/State/Wardrobe"
local CatModel = require "Characters/Cat"
local Stage = require "Common/Stage"

local VoiceScreen = { layer = 0, overlay = false, icon = "microphone" }

-- How much higher the cat says it (1 is the player's own voice).
VoiceScreen.Pitch = 1.6
-- The recorder keeps at most this many seconds.
VoiceScreen.MaxSeconds = 10

-- The meter shows the peak on a decibel scale from -50 dB (empty) to 0 dB (full), as voices are quiet.
local MeterFloorDb = -50

local function MeterValue(peak)
  if peak <= 0 then
    return 0
  end
  local db = 20 * math.log(peak, 10)
  return math.max(0, math.min(1, (db - MeterFloorDb) / -MeterFloorDb))
end

-- The stage stands far from the room and the wardrobe's, so its camera sees only this cat.
local StageOrigin = Engine.Vector3(200, 0, 100)
local Backdrop = Engine.Color(0.99, 0.945, 0.86, 1)

local function Managers()
  return Engine.SceneObject.Find("GameMain"):GetComponent(LuaFramework.SoundManager)
end

local function BuildStage(self)
  self.stage = Stage.New {
    name = "Voice", origin = StageOrigin, background = Backdrop, fieldOfView = 32,
    eye = Engine.Vector3(-0.5, 0.6, 2.6), lookAt = Engine.Vector3(-0.5, 0.42, 0),
  }
  self.cat = CatModel.New({
    parent = self.stage.root.Transform,
    parts = Wardrobe.Outfit(CatModel.DefaultParts),
    chubby = Wardrobe.Build(),
    onReady = function(cat)
      cat.go.Transform.LocalEulerAngles = Engine.Vector3(0, 25, 0)
    end,
  })
end

-- The recorder and the player the cat speaks through live on one object, which stays for the whole run.
local function Recorder(self)
  if not self.recorder then
    local mic = LuaFramework.MicroPhoneInput.getInstance()
    self.player = mic.SceneObject:GetComponent(Engine.AudioSource) or mic.SceneObject:AddComponent(Engine.AudioSource)
    self.player.Pitch = VoiceScreen.Pitch
    self.recorder = mic
  end
  return self.recorder
end

function VoiceScreen:SetStatus(key, args)
  self:Label("Side/Status").Content = key and self:Text(key, args) or ""
end

function VoiceScreen:Press(down)
  local mic = Recorder(self)
  if down then
    if not LuaFramework.MicroPhoneInput.GetMicLength() then
      self:SetStatus("no_microphone")
      return
    end
    self.player:Stop()
    mic:StartRecord()
    self.recordingFor = 0
    self:SetStatus("recording", { seconds = "0.0" })
  elseif mic.isRecording then
    mic:StopRecord()
    self.recordingFor = nil
    self:Repeat()
  end
end

-- The cat says the last recording back: pitched up, silent when the player switched effects off.
function VoiceScreen:Repeat()
  local mic = Recorder(self)
  local length = mic.audioClip and mic.audioClip.Length or mic:GetAudioFromFileLenth()
  if not length or length <= 0.05 then
    self:SetStatus(length and length >= 0 and "too_short" or "nothing_yet")
    return
  end
  self.player.Mute = not Managers():CanPlaySoundEffect()
  mic:PlayRecord()
  if self.cat then
    self.cat:Play("Happy")
  end
  self:SetStatus("repeating", { seconds = string.format("%.1f", length) })
end

function VoiceScreen:OnCreate()
  self.level = self:Find("Side/Level"):GetComponent(Engine.Slider)
  self.behaviour:AddPress(self:Find("Side/Hold"), function(_, down) self:Press(down) end)
  self:OnClick("Side/Replay", function() self:Repeat() end)
  self:OnClick("Back", function() Screens.Back() end)
  BuildStage(self)
end

function VoiceScreen:OnShow()
  self.stage:Show(true)
  self.cat:SetParts(Wardrobe.Outfit(CatModel.DefaultParts))
  self.cat:SetChubby(Wardrobe.Build())
  self.level:SetValueWithoutNotify(0)
  self:SetStatus(nil)
end

function VoiceScreen:OnUpdate(dt)
  local mic = self.recorder
  if not (mic and mic.isRecording and self.recordingFor) then
    self.level:SetValueWithoutNotify(0)
    return
  end
  self.recordingFor = self.recordingFor + dt
  self.level:SetValueWithoutNotify(MeterValue(LuaFramework.VoiceLevel.OfRecording(mic)))
  local seconds = math.min(self.recordingFor, VoiceScreen.MaxSeconds)
  self:SetStatus("recording", { seconds = string.format("%.1f", seconds) })
  if self.recordingFor >= VoiceScreen.MaxSeconds then
    -- The buffer is full: stop as if the button were let go, so the cat answers at once.
    self:Press(false)
  end
end

function VoiceScreen:OnHide()
  if self.recorder and self.recorder.isRecording then
    self.recorder:StopRecord()
  end
  self.recordingFor = nil
  self.stage:Show(false)
end

return VoiceScreen
