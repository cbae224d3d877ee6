return {
  title = "Feed",
  prev = "<",
  next = ">",
  hint = "Swipe through the food, tap a card to feed the kitten",
  fill = "Fullness +{fill}",
  price = "{price} coins",
  owned = "In the pantry: {count}",
  no_coins = "Not enough coins: {price} needed, you have {coins}",
  fed = "The kitten ate the {name}: fullness +{fill} (-{price} coins)",
  fed_pantry = "The kitten ate the {name} from the pantry: fullness +{fill}",
}
