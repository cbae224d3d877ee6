using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Device;

namespace LuaFramework;

public static partial class Util
{
    /// <summary>
    /// Stores tex as a PNG file and returns where it went: the phone's photo folder "/sdcard/DCIM/" + path
    /// on Android, else path under the persistent data. The file always lands under the device's folders.
    /// </summary>
    /// <exception cref="DevicePathException">path leads outside the device's folders.</exception>
    public static string SaveTexture2D(Texture2D tex, string path, string fileName)
    {
        ArgumentNullException.ThrowIfNull(tex);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(fileName);
        var device = DeviceProfile.Current;
        var folder = device.Platform switch
        {
            DevicePlatform.Android => DevicePathMapper.SharedStoragePrefix + "DCIM/" + path,
            DevicePlatform.IPhonePlayer => device.PersistentDataPath + "/" + path,
            _ when device.IsMobilePlatform => path,

            // Off the phone the picture goes beside the run's other files, not next to the package.
            _ => device.PersistentDataPath + "/" + path,
        };
        if (path.Length > 0 && !folder.EndsWith('/'))
        {
            folder += "/";
        }

        var png = tex.EncodeToPng();
        EngineLog.Log("SaveTexture2D:" + folder);
        var directory = device.PathMapper.Map(folder.Length == 0 ? "." : folder);
        Directory.CreateDirectory(directory);
        var file = Path.Combine(directory, fileName);
        File.WriteAllBytes(file, png);
        return file;
    }
}
