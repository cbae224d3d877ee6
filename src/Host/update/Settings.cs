namespace BundleSolution;

/// <summary>
/// The update engine's fixed configuration and the progress and dialog texts of the update front end.
/// The engine itself reads only <see cref="chunkSize"/>, <see cref="listFileName"/> and <see cref="buildFileName"/>.
/// </summary>
public static class Settings
{
    /// <summary>Bytes per HTTP range request.</summary>
    public const int chunkSize = 65536;

    /// <summary>Name of the file list on the server, in <c>Initial</c> and in <c>Download</c>.</summary>
    public const string listFileName = "_list";

    /// <summary>Name of the bundle build database file.</summary>
    public const string buildFileName = "_build";

    public const string checking = "检测更新资源中";
    public const string upToData = "检测完成";

    /// <summary>{0} megabytes done, {1} megabytes total.</summary>
    public const string downloading = "资源包已更新{0}/{1}MB";

    public const string downFinshined = "本地资源写入中";
    public const string applyCheck = "本地资源对比中";
    public const string patchBegin = "本地资源写入中";
    public const string patchEnd = "本地资源写入完成";
    public const string unCompress = "解压脚本中";
    public const string unCompressExit = "解压完成";
    public const string loadingResource = "加载资源！(不消耗流量)";

    /// <summary>Mobile-data confirmation; {0} is the download size in whole megabytes.</summary>
    public const string updateConfirm = "报告铲屎官！有{0}MB的内容需要更新！您正使用移动网络，是否继续下载？";

    public const string netError = "网络无法连接，请检查手机设置并重试";

    /// <summary>The storage-error dialog: the data folder or the disk cannot take what the game must write.</summary>
    public const string storageError = "存储空间不足或数据无法写入，请清理空间后点击继续重试";
}
