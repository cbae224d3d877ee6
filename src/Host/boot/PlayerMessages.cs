namespace LuaFramework;

/// <summary>
/// What the boot's failure dialogs tell a player: the cause in the player's words, never the technical reason,
/// which goes to the log.
/// </summary>
public static class PlayerMessages
{
    /// <summary>A download the update engine stopped for good, by the engine's reason.</summary>
    public static string ForFailedDownload(string? reason) => reason switch
    {
        "bad list signature" => "更新内容的签名校验失败，已停止更新，这不是网络问题。点击继续将使用本机已有的内容",
        "stale update set" or "older update set" => "服务器上的更新内容已过期，已停止更新。点击继续将使用本机已有的内容",
        _ => BundleSolution.Settings.netError,
    };

    /// <summary>A script archive that could not be extracted, by the exception that stopped it.</summary>
    public static string ForFailedExtraction(Exception error) => error switch
    {
        PetHost.Host.Boot.Archive.ArchiveExtractionException or InvalidDataException or FileNotFoundException =>
            "解压脚本失败：\n游戏脚本文件已损坏或与游戏版本不符，请点击继续重试；若仍失败，请重新安装游戏",
        _ => "解压脚本失败：\n存储空间不足或数据无法写入，请清理空间后点击继续重试",
    };
}
