return {
  mood = "Mood",
  hunger = "Fed",
  cleanliness = "Clean",
  language_button = "中文",
  notice_first = "Welcome to the kitten's home! Come and see it every day.",
  notice_welcome = "Welcome back to the kitten's home! Come and see it every day.",
}
