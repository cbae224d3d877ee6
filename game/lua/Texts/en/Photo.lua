return {
  title = "Photo",
  hint = "Pan the room until the cat looks its best, then take the picture.",
  snap = "Take a photo",
  no_photo = "Your photo shows up here.",
  saved = "Saved as {name}. Find it in the diary.",
  saved_notice = "A new photo is in the diary!",
  failed = "The photo could not be saved.",
  not_ready = "The camera is still getting ready: try again in a moment.",
}
