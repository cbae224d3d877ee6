return {
  title = "Free coins",
  hint = "Watch a short video to the end, then close it: the cat gets 3 coins.",
  watch = "Watch the video",
  ready = "A video is ready.",
  loading = "Loading a video...",
  failed = "The video could not load. Trying again in a moment...",
  not_ready = "No video yet: wait until it has loaded.",
  rewarded = "Thanks for watching! Coins +{coins}",
}
