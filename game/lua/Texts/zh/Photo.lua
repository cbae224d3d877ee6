return {
  title = "拍照",
  hint = "拖动房间，等小猫最上镜的时候按下快门。",
  snap = "拍一张",
  no_photo = "拍好的照片会显示在这里。",
  saved = "已保存为 {name}，可以在日记里看到。",
  saved_notice = "日记里多了一张新照片！",
  failed = "照片没能保存。",
  not_ready = "相机还在准备，请稍后再试。",
}
