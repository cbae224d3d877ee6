-- Photo: snap the room with the cat. The picture is what the room's camera sees (no buttons or bars), scaled
-- to 1920 x 1080 with the game's logo at the upper left and a QR code of the game's address at the lower
-- right; it shows in the preview and is saved in the photo folder, where the diary finds it.
local Screens = require "Logic/Screens"
local Hud = require "Screens/Hud"
local Petting = require "Room/Petting"

local Photo = { layer = 0, overlay = false, icon = "camera" }

-- Where the QR code on every photo leads.
Photo.Address = "https://pethost.example/cat"
Photo.LogoPath = "Assets/_Resource/Photo/Logo.sprite"

-- The screenshot manager sits on the boot object, which stays for the whole run.
local function Shots()
  local holder = Engine.SceneObject.Find("GameMain")
  return holder:GetComponent(LuaFramework.ScreenShotManager) or holder:AddComponent(LuaFramework.ScreenShotManager)
end

function Photo:SetStatus(key, args)
  self.statusKey, self.statusArgs = key, args
  self:Label("Side/Status").Content = key and self:Text(key, args) or ""
end

function Photo:Snap()
  if not self.logo then
    self:SetStatus("not_ready")
    return
  end
  local shots = Shots()
  local ok, result = pcall(function()
    Petting.WithoutHand(function() shots:CaptureScreenshotWithLogoAndQRCode(self.logo, self.code, self.preview) end)
    return shots:SaveTextureWithLogoAndQRCode()
  end)
  if not ok then
    print("Photo: " .. tostring(result))
    self:SetStatus("failed")
    return
  end
  self:Find("Side/Frame/Empty"):SetActive(false)
  self:SetStatus("saved", { name = result:match("[^/\\]+$") })
  Hud.Notice(self:Text("saved_notice"))
end

function Photo:OnCreate()
  self.preview = self:Find("Side/Frame/Preview"):GetComponent(Engine.RawImage)
  self.code = LuaFramework.QRCodeTexture.Create(Photo.Address, 6)
  Res.Load(Photo.LogoPath, function(sprite) self.logo = sprite and sprite.Texture end)
  self:OnClick("Side/Snap", function() self:Snap() end)
  self:OnClick("Back", function() Screens.Back() end)
end

function Photo:OnShow()
  self:Find("Side/Frame/Empty"):SetActive(self.preview.Texture == nil)
  self:SetStatus(nil)
end

function Photo:OnLanguage()
  if self.statusKey then
    self:SetStatus(self.statusKey, self.statusArgs)
  end
end

return Photo
