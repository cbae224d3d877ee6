return {
  title = "Copycat",
  hint = "Hold the microphone and say something (up to ten seconds); let go and the cat says it back.",
  hold = "Hold to talk",
  level = "Loudness",
  replay = "Hear it again",
  recording = "Recording... {seconds} s",
  repeating = "The cat copies you ({seconds} s)",
  too_short = "Too short: hold a little longer while you talk.",
  nothing_yet = "Nothing recorded yet: hold the microphone and say something.",
  no_microphone = "No microphone found: plug one in and try again.",
}
