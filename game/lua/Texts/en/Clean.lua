return {
  title = "Clean up",
  hint = "Tap a dropping and the scoop goes to pick it up: 1 coin for each",
  left = "{count} left to scoop",
  all_clean = "Spotless!",
  next = "Next one in about {minutes} min",
}
