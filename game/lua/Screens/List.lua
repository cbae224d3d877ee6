-- Every screen of the game, one line each: the name of its module (Screens/<Name>.lua), its panel
-- (Panels/<Name>.prefab) and its texts (Texts/<language>/<Name>.lua). The room is the root; the other
-- screens get a button on the room's menu in this order, so keep one line per screen to merge cleanly.
return {
  "Room",
  "Feed",
  "Shop",
  "Wardrobe",
  "Play",
  "Clean",
  "Diary",
  "Voice",
  "Photo",
  "FreeCoins",
  "Settings",
}
