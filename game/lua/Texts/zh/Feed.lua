return {
  title = "喂食",
  prev = "<",
  next = ">",
  hint = "左右滑动翻看食物，点一张卡片喂小猫",
  fill = "饱腹 +{fill}",
  price = "{price} 金币",
  owned = "库存 {count}",
  no_coins = "金币不够：要 {price}，只有 {coins}",
  fed = "小猫吃了{name}，饱腹 +{fill}（-{price} 金币）",
  fed_pantry = "小猫吃了库存里的{name}，饱腹 +{fill}",
}
