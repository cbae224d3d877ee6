-- The game's colours (the same values as the palette table in game/README.md), for screens that colour things
-- at run time. Prefabs write them as [r, g, b, a] arrays.
local function Hex(hex, alpha)
  local r, g, b = tonumber(hex:sub(1, 2), 16), tonumber(hex:sub(3, 4), 16), tonumber(hex:sub(5, 6), 16)
  return Engine.Color(r / 255, g / 255, b / 255, alpha or 1)
end

return {
  Cream = Hex("FCF1DB"),   -- screen backgrounds
  Card = Hex("FFF8EE"),    -- panels, bars, cards
  Brown = Hex("73452A"),   -- text, outlines
  Orange = Hex("ED8542"),  -- main buttons
  Peach = Hex("F6C58F"),   -- secondary buttons, menu
  Green = Hex("7CB36B"),   -- good, full stats
  Red = Hex("E0605A"),     -- warnings, low stats
  Blue = Hex("6FA8DC"),    -- information
  Grey = Hex("BDB3A8"),    -- disabled, unaffordable
  White = Hex("FFFFFF"),   -- text on buttons
}
