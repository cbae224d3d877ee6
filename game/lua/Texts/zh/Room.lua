return {
  title = "铲屎官的小猫",
  greeting_Initialzie = "欢迎来到小猫的家！",
  greeting_UpdateNow = "小猫的家更新好啦！",
  greeting_Common = "欢迎回来，铲屎官！",
  pets = "你已经摸了小猫 {count} 下",
  pets_one = "你已经摸了小猫 {count} 下",
  pet_button = "摸摸小猫",
  close_up = "近看小猫",
  room_view = "回到房间",
  cat_name = "咪咪",
}
