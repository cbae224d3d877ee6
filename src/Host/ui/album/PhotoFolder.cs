using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Device;

namespace LuaFramework;

/// <summary>
/// The pictures the game has saved in the device's photo folder ("/sdcard/DCIM/" on Android, "Screenshots"
/// under the persistent data elsewhere), for albums such as the diary: listed newest first and loaded as
/// textures. A picture that does not decode is skipped with a warning; the file is left as it is.
/// </summary>
public static class PhotoFolder
{
    /// <summary>The PNG files of the photo folder and its subfolders, newest first, at most <paramref name="limit"/>.</summary>
    public static string[] List(int limit)
    {
        var folder = Folder();
        if (limit <= 0 || !Directory.Exists(folder))
        {
            return [];
        }

        try
        {
            return new DirectoryInfo(folder)
                .EnumerateFiles("*.png", SearchOption.AllDirectories)
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .ThenBy(f => f.FullName, StringComparer.Ordinal)
                .Take(limit)
                .Select(f => f.FullName)
                .ToArray();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"The photo folder '{folder}' cannot be read: {exception.Message}");
            return [];
        }
    }

    /// <summary>The picture at a path <see cref="List"/> gave, or none when it is gone or is not a PNG picture.</summary>
    public static Texture2D? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            return Texture2D.FromPng(Path.GetFileName(path), File.ReadAllBytes(path));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.LogWarning($"The photo '{path}' cannot be shown: {exception.Message}");
            return null;
        }
    }

    /// <summary>The folder the device keeps the game's photos in, on this machine.</summary>
    public static string Folder()
    {
        var device = DeviceProfile.Current;
        return device.Platform == DevicePlatform.Android
            ? device.PathMapper.Map(DevicePathMapper.SharedStoragePrefix + "DCIM/")
            : Path.Combine(device.PersistentDataPath, "Screenshots");
    }
}
