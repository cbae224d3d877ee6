using PetHost.Engine.Core;
using PetHost.Engine.Device;

namespace LuaFramework;

public static partial class Util
{
    private const string PackageAssetsSuffix = "!/assets/";

    /// <summary>
    /// The data folder with a trailing "/": the persistent-data path on phones and on Windows, elsewhere the
    /// engine's data path. Read afresh each time.
    /// </summary>
    public static string DataPath
    {
        get
        {
            var device = DeviceProfile.Current;
            var persistent = device.IsMobilePlatform
                || device.Platform is DevicePlatform.WindowsPlayer or DevicePlatform.WindowsEditor;
            return (persistent ? device.PersistentDataPath : device.DataPath) + "/";
        }
    }

    /// <summary>The persistent-data path with a trailing "/".</summary>
    public static string persistentDataPath => DeviceProfile.Current.PersistentDataPath + "/";

    /// <summary>Whether the device reports any network.</summary>
    public static bool NetAvailable => DeviceProfile.Current.Reachability != NetworkReachability.NotReachable;

    /// <summary>Whether the device reaches the network through a local-area network (Wi-Fi or cable).</summary>
    public static bool IsWifi => DeviceProfile.Current.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// The package content address with a trailing "/": inside the package on Android ("jar:file://…!/assets/"),
    /// else the streaming-assets folder.
    /// </summary>
    public static string AppContentPath()
    {
        var device = DeviceProfile.Current;
        return device.Platform == DevicePlatform.Android
            ? "jar:file://" + device.DataPath + PackageAssetsSuffix
            : device.StreamingAssetsPath + "/";
    }

    /// <summary>The package content as a URL; logs the platform first.</summary>
    public static string AppContentUrl()
    {
        var device = DeviceProfile.Current;
        EngineLog.Log("platform:" + device.PlatformName);
        return device.Platform switch
        {
            DevicePlatform.WindowsEditor => device.StreamingAssetsPath + "/",
            DevicePlatform.Android => "jar:file://" + device.DataPath + PackageAssetsSuffix,
            _ => "file://" + device.StreamingAssetsPath + "/",
        };
    }

    /// <summary>The base URL of the content: the editor's project folder, the data folder on phones, else streaming assets.</summary>
    public static string GetRelativePath()
    {
        var device = DeviceProfile.Current;
        if (device.IsEditor)
        {
            return "file://" + device.CurrentDirectory.Replace('\\', '/') + "/Assets/StreamingAssets/";
        }

        return device.IsMobilePlatform || device.IsConsolePlatform
            ? "file:///" + DataPath
            : "file://" + device.StreamingAssetsPath + "/";
    }

    /// <summary>
    /// 0 when the development files are in place (always in the editor); −1 without a streaming-assets
    /// folder holding "files.txt" under the engine's data path; −2 without generated bindings under
    /// <see cref="AppConst.FrameworkRoot"/>.
    /// </summary>
    public static int CheckRuntimeFile()
    {
        var device = DeviceProfile.Current;
        if (device.IsEditor)
        {
            return 0;
        }

        var streamingAssets = device.DataPath + "/StreamingAssets/";
        if (!Directory.Exists(streamingAssets) || !Directory.EnumerateFiles(streamingAssets).Any()
            || !File.Exists(streamingAssets + "files.txt"))
        {
            return -1;
        }

        var generated = AppConst.FrameworkRoot + "/Bindings/Generated/";
        return Directory.Exists(generated) && Directory.EnumerateFiles(generated).Any() ? 0 : -2;
    }

    public static bool CheckEnvironment() => true;

    public static bool IsLoadStreamingAssets() => true;
}
