return {
  title = "打扫",
  hint = "点一点便便，铲子就会过去把它铲走，每铲一坨得 1 金币",
  left = "还有 {count} 坨便便",
  all_clean = "干干净净！",
  next = "下一坨大约 {minutes} 分钟后",
}
