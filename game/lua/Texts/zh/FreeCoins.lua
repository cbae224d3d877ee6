return {
  title = "免费金币",
  hint = "把短视频看完再关掉，小猫就能得到 3 个金币。",
  watch = "看视频",
  ready = "视频已准备好。",
  loading = "正在加载视频……",
  failed = "视频加载失败，稍后会自动重试……",
  not_ready = "视频还没加载好，请稍等。",
  rewarded = "谢谢观看！金币 +{coins}",
}
