using BundleSolution;
using BundleSolutionSDK.Android;
using PetHost.Engine.Core;
using PetHost.Engine.Device;

namespace BundleSolutionSDK;

/// <summary>
/// The update engine's file system. <see cref="Location.Download"/> and <see cref="Location.Update"/> are
/// folders under the persistent data ("download", "update"), created when missing. <see cref="Location.Initial"/>
/// is read-only: the package entries under "assets/bundles" on Android, and by default the streaming-assets
/// folder + "bundles" on the other profiles, where no package zip exists.
/// </summary>
public sealed class MyFileSystem : FileSystem, DurableFileSystem
{
    private const int copyBufferSize = 65536;

    // Null when Initial is served from the streaming-assets folder.
    internal readonly APKFileSystem? apkFS_;
    private readonly DeviceProfile device_;

    /// <summary>A file system for the run's current device profile.</summary>
    /// <exception cref="InvalidOperationException">The run has no device profile yet.</exception>
    public MyFileSystem()
        : this(DeviceProfile.Current)
    {
    }

    /// <param name="device">Where the package and the folders are.</param>
    /// <param name="initialFromPackage">Read <see cref="Location.Initial"/> from the package zip; by default
    /// only on Android.</param>
    /// <exception cref="IOException">The package cannot be opened or is cut short.</exception>
    public MyFileSystem(DeviceProfile device, bool? initialFromPackage = null)
    {
        ArgumentNullException.ThrowIfNull(device);
        device_ = device;
        if (initialFromPackage ?? device.Kind == DeviceProfileKind.Android)
        {
            apkFS_ = new APKFileSystem("bundles", device.PackagePath);
        }

        Directory.CreateDirectory(downloadPath);
        Directory.CreateDirectory(updatePath);
    }

    /// <summary>The streaming-assets folder + "bundles" (inside the package on Android).</summary>
    public string initialPath => Path.Combine(device_.StreamingAssetsPath, "bundles");

    public string downloadPath => Path.Combine(device_.PersistentDataPath, "download");

    public string updatePath => Path.Combine(device_.PersistentDataPath, "update");

    /// <summary>Whether <see cref="Location.Initial"/> comes from the package zip.</summary>
    public bool InitialFromPackage => apkFS_ != null;

    /// <summary>The folder of a location.</summary>
    /// <exception cref="DirectoryNotFoundException">Not one of the three locations.</exception>
    public string LocationToPath(Location location) => location switch
    {
        Location.Initial => initialPath,
        Location.Download => downloadPath,
        Location.Update => updatePath,
        _ => throw new DirectoryNotFoundException($"directory not found: no folder for location {(int)location}"),
    };

    /// <exception cref="ArgumentException">The name is not a bare file name.</exception>
    public string GetPath(Location location, string name) => Path.Combine(LocationToPath(location), CheckBareName(name));

    /// <summary>Whether the file exists; a name that is not a bare file name exists in no folder.</summary>
    public bool Exists(Location location, string filename)
    {
        if (FromPackage(location))
        {
            return apkFS_!.Exists(filename);
        }

        return IsBareName(filename) && File.Exists(GetPath(location, filename));
    }

    /// <summary>Removes a file of <see cref="Location.Download"/> or <see cref="Location.Update"/>; an error is logged, not raised.</summary>
    public void Delete(Location location, string filename)
    {
        if (location == Location.Initial)
        {
            return;
        }

        try
        {
            File.Delete(GetPath(location, filename));
        }
        catch (Exception e)
        {
            EngineLog.LogError(e.ToString());
        }
    }

    /// <summary>The length; a missing package entry is an error, a missing folder file has length 0.</summary>
    /// <exception cref="FileNotFoundException">The package holds no such entry.</exception>
    public long GetLength(Location location, string filename) =>
        FromPackage(location) ? apkFS_!.GetLength(filename) : Util.GetFileSize(GetPath(location, filename));

    public void Copy(Location location, string filename, Location location2, string filename2)
    {
        using var source = Open(location, filename, FileMode.Open, FileAccess.Read);
        using var destination = Open(location2, filename2, FileMode.Create, FileAccess.Write);
        source.CopyTo(destination, copyBufferSize);
    }

    /// <summary>Bare names of the files directly in the location; package names with a "/" are left out.</summary>
    public string[] GetFiles(Location location)
    {
        if (FromPackage(location))
        {
            return [.. apkFS_!.GetFiles().Where(name => !name.Contains('/', StringComparison.Ordinal))];
        }

        var folder = LocationToPath(location);
        return Directory.Exists(folder)
            ? [.. Directory.EnumerateFiles(folder, "*", SearchOption.TopDirectoryOnly).Select(Path.GetFileName).OfType<string>()]
            : [];
    }

    /// <summary>
    /// Opens a file. <see cref="Location.Initial"/> is read-only: a package entry opens as a read-only
    /// window whatever is asked, and a folder file refuses anything but reading.
    /// </summary>
    /// <exception cref="UnauthorizedAccessException">Writing into <see cref="Location.Initial"/>.</exception>
    public Stream Open(Location location, string filename, FileMode mode, FileAccess access)
    {
        if (FromPackage(location))
        {
            return apkFS_!.OpenRead(filename);
        }

        if (location == Location.Initial && (access != FileAccess.Read || mode != FileMode.Open))
        {
            throw new UnauthorizedAccessException($"{filename}: the initial content is read-only");
        }

        var share = access == FileAccess.Read ? FileShare.Read : FileShare.None;
        return new FileStream(GetPath(location, filename), mode, access, share);
    }

    /// <exception cref="UnauthorizedAccessException">Renaming inside <see cref="Location.Initial"/>.</exception>
    public void Replace(Location location, string source, string target)
    {
        RefuseInitial(location, source);
        File.Move(GetPath(location, source), GetPath(location, target), overwrite: true);
    }

    /// <summary>Syncs the location's folder; <see cref="Location.Initial"/> never changes, so there is nothing to sync.</summary>
    public void SyncFolder(Location location)
    {
        if (location != Location.Initial)
        {
            Durable.SyncFolder(LocationToPath(location));
        }
    }

    /// <summary>
    /// On Linux one sync of the folder's file system covers every file at once; elsewhere each file is synced,
    /// then the folder. <see cref="Location.Initial"/> never changes, so there is nothing to sync.
    /// </summary>
    public void SyncFiles(Location location, IReadOnlyCollection<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (location == Location.Initial)
        {
            return;
        }

        if (Durable.CanSyncFileSystem)
        {
            Durable.SyncFileSystem(LocationToPath(location));
            return;
        }

        foreach (var name in names)
        {
            using var file = new FileStream(GetPath(location, name), FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            file.Flush(flushToDisk: true);
        }

        Durable.SyncFolder(LocationToPath(location));
    }

    private static void RefuseInitial(Location location, string filename)
    {
        if (location == Location.Initial)
        {
            throw new UnauthorizedAccessException($"{filename}: the initial content is read-only");
        }
    }

    private bool FromPackage(Location location) => location == Location.Initial && apkFS_ != null;

    // Names come from file lists: one with a folder part or a relative step would leave its location.
    private static bool IsBareName(string name) =>
        name.Length > 0 && name is not "." and not ".." && name.AsSpan().IndexOfAny('/', '\\') < 0 && !Path.IsPathRooted(name);

    private static string CheckBareName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IsBareName(name))
        {
            throw new ArgumentException($"\"{name}\" is not a bare file name", nameof(name));
        }

        return name;
    }
}
