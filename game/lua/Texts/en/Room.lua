return {
  title = "The Cat Keeper's Kitten",
  greeting_Initialzie = "Welcome to the kitten's home!",
  greeting_UpdateNow = "The kitten's home has been updated!",
  greeting_Common = "Welcome back, cat keeper!",
  coins = "Coins {coins}",
  mood = "Mood {value}",
  hunger = "Fullness {value}",
  cleanliness = "Clean {value}",
  pets = "You have petted the kitten {count} times",
  pet_button = "Pet the kitten",
  language_button = "中文",
}
