return {
  title = "The Cat Keeper's Kitten",
  greeting_Initialzie = "Welcome to the kitten's home!",
  greeting_UpdateNow = "The kitten's home has been updated!",
  greeting_Common = "Welcome back, cat keeper!",
  pets = "You have petted the kitten {count} times",
  pets_one = "You have petted the kitten once",
  pet_button = "Pet the kitten",
  close_up = "Close-up",
  room_view = "Room view",
  cat_name = "Mimi",
}
