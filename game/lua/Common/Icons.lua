-- The emoji icons (game/icons.txt): each NAME is the sprite Assets/_Resource/Icons/NAME.sprite.
local Icons = {}

function Icons.Path(name)
  return "Assets/_Resource/Icons/" .. name .. ".sprite"
end

-- Puts icon name on image (an Engine.Image) once its bundle has loaded; an unknown icon leaves the image as it is.
function Icons.Show(image, name)
  Res.Load(Icons.Path(name), function(sprite)
    if sprite and Engine.EngineObject.Alive(image) then
      image.Sprite = sprite
    end
  end)
end

return Icons
