-- What host widgets ask about the screen (UIPositionAdapter): a desktop window and the emulated phones have
-- no notch.
SystemInfoUtil = SystemInfoUtil or {}

function SystemInfoUtil.IsiPhoneX()
  return false
end

function SystemInfoUtil.GetiPhoneXNotchSize()
  return Engine.Vector2(0, 0)
end

return SystemInfoUtil
