using System.Text;
using PetHost.Engine.Core;
using PetHost.Engine.Device;

namespace LuaFramework;

public static partial class Util
{
    /// <summary>A whole text file (UTF-8, byte-order marks honoured).</summary>
    public static string GetFileText(string path) => File.ReadAllText(path);

    /// <summary>
    /// Replaces path/name with exactly datas. The file must lie under the device's folders ("/sdcard/…" and
    /// relative paths are taken under the persistent-data folder).
    /// </summary>
    /// <exception cref="DevicePathException">The path leads outside the device's folders.</exception>
    public static void createFile(string path, string name, byte[] datas)
    {
        ArgumentNullException.ThrowIfNull(datas);
        deleteFile(path, name);
        EngineLog.Log("createFile: " + path + "/" + name);
        using var stream = new FileStream(WritablePath(path, name), FileMode.Create, FileAccess.Write);
        stream.Write(datas);
    }

    /// <summary>Deletes path/name; any failure (a path outside the device's folders too) is logged as an error and swallowed.</summary>
    public static void deleteFile(string path, string name)
    {
        try
        {
            File.Delete(WritablePath(path, name));
        }
        // scripts call this to tidy up: a failure is reported, never raised
        catch (Exception e)
        {
            EngineLog.LogError(e.ToString());
        }
    }

    /// <summary>
    /// The bytes of path/name, or an empty array when the file cannot be opened. Device paths ("/sdcard/…",
    /// relative ones) are read where <see cref="createFile"/> writes them; other absolute paths as they stand.
    /// </summary>
    public static byte[] loadFile(string path, string name, bool printerr = true)
    {
        _ = printerr;
        FileStream stream;
        try
        {
            stream = File.OpenRead(ReadablePath(path, name));
        }
        // an unreadable file reads as no bytes
        catch (Exception)
        {
            return [];
        }

        using (stream)
        {
            var bytes = new byte[stream.Length];
            var read = BundleSolution.Util.ReadFile(stream, bytes, bytes.Length);
            return read == bytes.Length ? bytes : bytes[..read];
        }
    }

    /// <summary>The bytes decoded as UTF-8.</summary>
    public static string bytesToString(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    private static string ReadablePath(string path, string name)
    {
        try
        {
            return WritablePath(path, name);
        }
        catch (Exception e) when (e is DevicePathException or InvalidOperationException)
        {
            // Reading is not confined to the device's folders (the package and streaming assets lie outside),
            // and without a device profile there is nothing to map.
            return path + "/" + name;
        }
    }

    private static string WritablePath(string path, string name)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(name);
        return DeviceProfile.Current.PathMapper.Map(path + "/" + name);
    }
}
