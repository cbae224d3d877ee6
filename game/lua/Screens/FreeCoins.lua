-- Free coins: watch a short rewarded video (the host's simulated ad network) to the end and close it for
-- 3 金币. The ad code keeps one video loaded and retries a failed load every second on its own; this
-- screen only says how that stands and asks for the video.
local Screens = require "Logic/Screens"
local Wallet = require "Logic/State/Wallet"
local Hud = require "Screens/Hud"

local FreeCoins = { layer = 0, overlay = false, icon = "coin" }

-- What one watched video pays: the reward amount of the ad unit.
FreeCoins.Reward = 3

local function Ready()
  return LuaFramework.MSDManager.rewardVideoAdLoadSuccess
end

function FreeCoins:SetStatus(key, args)
  self.statusKey, self.statusArgs = key, args
  self:Label("Card/Status").Content = self:Text(key, args)
end

-- Follows the ad code: ready, loading, or a failed load that is being retried. A reward just paid stays
-- on the status line until the next video is ready.
function FreeCoins:Follow()
  local key
  if Ready() then
    key = "ready"
  elseif LuaFramework.MSDManager.Instance.LastLoadError then
    key = "failed"
  elseif self.statusKey == "rewarded" then
    key = "rewarded"
  else
    key = "loading"
  end
  if key ~= self.statusKey then
    self:SetStatus(key, key == "rewarded" and self.statusArgs or nil)
  end
  self.watch.Interactable = Ready()
end

function FreeCoins:Rewarded()
  Wallet.Add(FreeCoins.Reward)
  Hud.FlyCoins(self:Find("Card/Icon"), FreeCoins.Reward)
  self:SetStatus("rewarded", { coins = FreeCoins.Reward })
end

function FreeCoins:Watch()
  if not Ready() then
    self:SetStatus("not_ready")
    return
  end
  LuaFramework.AdsManager.Instance:ShowRewardedVideo("free_coins", function() self:Rewarded() end)
end

function FreeCoins:OnCreate()
  self.watch = self:Find("Card/Watch"):GetComponent(Engine.Button)
  self:OnClick("Card/Watch", function() self:Watch() end)
  self:OnClick("Back", function() Screens.Back() end)
end

function FreeCoins:OnShow()
  self.statusKey = nil
  self:Follow()
end

function FreeCoins:OnUpdate()
  self:Follow()
end

function FreeCoins:OnLanguage()
  if self.statusKey then
    self:SetStatus(self.statusKey, self.statusArgs)
  end
end

return FreeCoins
