return {
  mood = "心情",
  hunger = "饱腹",
  cleanliness = "清洁",
  language_button = "English",
  notice_first = "欢迎来到小猫的家！以后要每天来看看它哦～",
  notice_welcome = "欢迎回到小猫的家！记得每天来看看它哦～",
}
