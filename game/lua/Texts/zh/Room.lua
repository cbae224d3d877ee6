return {
  title = "铲屎官的小猫",
  greeting_Initialzie = "欢迎来到小猫的家！",
  greeting_UpdateNow = "小猫的家更新好啦！",
  greeting_Common = "欢迎回来，铲屎官！",
  coins = "金币 {coins}",
  mood = "心情 {value}",
  hunger = "饱腹 {value}",
  cleanliness = "清洁 {value}",
  pets = "你已经摸了小猫 {count} 下",
  pet_button = "摸摸小猫",
  language_button = "English",
}
