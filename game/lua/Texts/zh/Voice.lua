return {
  title = "学猫说话",
  hint = "按住话筒说一句话（最长十秒），松开后小猫会学给你听。",
  hold = "按住说话",
  level = "音量",
  replay = "再听一次",
  recording = "正在录音…… {seconds} 秒",
  repeating = "小猫在学你说话（{seconds} 秒）",
  too_short = "太短啦，按住久一点再说吧。",
  nothing_yet = "还没有录音，先按住话筒说一句吧。",
  no_microphone = "没有找到麦克风，接上麦克风再试试。",
}
