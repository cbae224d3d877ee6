using PetHost.Engine.Device;

namespace LuaFramework;

/// <summary>The framework's constants; the properties are the ones scripts read (some of them write).</summary>
public static class AppConst
{
    public const bool DebugMode = true;
    public const bool LuaByteMode = false;
    public const bool LuaBundleMode = false;
    public const int TimerInterval = 1;

    /// <summary>The target frame rate the boot sets.</summary>
    public const int GameFrameRate = 50;

    private static string? frameworkRoot;

    /// <summary>The password of the initial content archive (a setting, see <see cref="UtilSettings"/>).</summary>
    public static string LuaPackFixPassWorld => UtilSettings.LuaPackPassword;

    /// <summary>The file name of the initial content archive.</summary>
    public static string LuaPackFix => "kvt.zip";

    public static string AppName => "LuaFramework";

    public static string LuaTempDir => "OutLua/";

    public static string AppPrefix => AppName + "_";

    /// <summary>The file extension of panel bundles, with its dot (a setting).</summary>
    public static string ExtName => UtilSettings.PanelBundleExtension;

    public static string AssetDir => "StreamingAssets";

    /// <summary>The development web server's base address (a setting; the host does not use it).</summary>
    public static string WebUrl => UtilSettings.DevelopmentWebUrl;

    public static string UserId { get; set; } = string.Empty;

    public static int SocketPort { get; set; }

    public static string SocketAddress { get; set; } = string.Empty;

    /// <summary>The framework's script folder; the engine's data path + "/Scripts/LuaFramework" until set.</summary>
    public static string FrameworkRoot
    {
        get => frameworkRoot ?? DeviceProfile.Current.DataPath + "/Scripts/LuaFramework";
        set => frameworkRoot = value;
    }
}
