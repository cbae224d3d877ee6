-- Texts several screens share: the screens' names (for menus) and common words.
return {
  screen_Room = "房间",
  back = "返回",
}
