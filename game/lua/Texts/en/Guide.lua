return {
  step_welcome = "Meow! Hello, cat keeper! I'm your kitten. Please take good care of me from now on!",
  step_pet = "I love being petted. Press \"Pet the kitten\" and give me a stroke!",
  step_stats = "These three bars are my mood, how full I am and how clean I am. They drop slowly over time, so come and see me often.",
  step_feed = "When I'm hungry, press here and feed me something tasty!",
  step_coins = "These are your coins. Chores and videos earn coins, which buy food, toys and new outfits.",
  step_done = "Wonderful! Here is a welcome gift from me: 10 coins. Let's have a happy life together!",
  hint_tap = "Tap anywhere to go on",
  hint_button = "Press the glowing button",
  skip = "Skip",
}
