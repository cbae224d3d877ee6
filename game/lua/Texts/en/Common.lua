-- Texts several screens share: the screens' names (for menus) and common words.
return {
  screen_Room = "Room",
  back = "Back",
}
