using PetHost.Engine.Core;
using PetHost.Engine.Device;

namespace LuaFramework;

/// <summary>
/// Where photos go and how they are named: the photo folder of the device, a local time stamp of fourteen digits,
/// and names that cannot point outside the folder.
/// </summary>
public static class PhotoFiles
{
    /// <summary>
    /// The photo folder: "Screenshots" under the mapped "/sdcard/DCIM/" on Android, else "Screenshots" in the
    /// persistent data (on desktop too, so a run writes nothing outside its data folder).
    /// </summary>
    public static string GetPhotoPath()
    {
        var device = DeviceProfile.Current;
        return device.Platform == DevicePlatform.Android
            ? Path.Combine(PhotoFolder.Folder(), "Screenshots")
            : PhotoFolder.Folder();
    }

    /// <summary>The local time as "yyyyMMddHHmmss".</summary>
    public static string TimeStamp() => Time.LocalNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the bytes under fileName in the photo folder, replacing a file of that name, and answers the path. On
    /// iOS the folder is emptied first, so it only ever holds the newest photo.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or reaches outside the folder.</exception>
    public static string SavePhoto(byte[] bytes, string fileName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        RequirePlainName(fileName);
        var dir = GetPhotoPath();
        if (DeviceProfile.Current.Platform == DevicePlatform.IPhonePlayer && Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }

        Directory.CreateDirectory(dir);
        var path = $"{dir}/{fileName}";
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static void RequirePlainName(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName is "." or ".." || fileName.IndexOfAny(['/', '\\', ':', '\0']) >= 0)
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name inside the photo folder", nameof(fileName));
        }
    }
}
