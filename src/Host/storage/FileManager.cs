using BundleSolutionSDK;
using BundleSolutionSDK.Android;
using PetHost.Engine.Device;

namespace pelk.qon.sdk;

/// <summary>
/// The bundle source's file system over the three content locations. <c>Initial</c> is read from inside
/// the package on the <c>android</c> profile and from the streaming-assets folder + "/bundles" elsewhere;
/// <c>Download</c> and <c>Update</c> are folders under the persistent-data folder, created when missing.
/// </summary>
/// <remarks>
/// File names are relative to their location's folder. A name that would lead out of that folder (rooted,
/// or climbing with "..") is refused, since bundle names come from downloaded content.
/// </remarks>
public sealed class FileManager : FileSystem
{
    private const int CopyBufferSize = 65536;

    /// <summary>The package reader for <c>Initial</c>; only on the <c>android</c> profile, where the package is the data path.</summary>
    internal readonly APKFileSystem? mAPKFileSystem;

    internal readonly string mInitialRoot;
    internal readonly string mUpdateRoot;
    internal readonly string mDownloadRoot;

    /// <summary>The file manager of the running device.</summary>
    public FileManager()
        : this(DeviceProfile.Current)
    {
    }

    /// <summary>The file manager of a device profile.</summary>
    public FileManager(DeviceProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        mInitialRoot = Root(profile.StreamingAssetsPath, "bundles");
        mUpdateRoot = Root(profile.PersistentDataPath, "update");
        mDownloadRoot = Root(profile.PersistentDataPath, "download");
        if (profile.Kind == DeviceProfileKind.Android)
        {
            mAPKFileSystem = new APKFileSystem("bundles", profile.PackagePath);
        }

        Directory.CreateDirectory(mDownloadRoot);
        Directory.CreateDirectory(mUpdateRoot);
    }

    private bool InitialInPackage => mAPKFileSystem is not null;

    public bool Exists(Location location, string filename)
    {
        ArgumentNullException.ThrowIfNull(filename);
        return location == Location.Initial && InitialInPackage ? mAPKFileSystem!.Exists(filename) : File.Exists(GetPath(location, filename));
    }

    /// <summary>Deletes the file; <c>Initial</c> is never changed. Errors reach the caller.</summary>
    public void Delete(Location location, string filename)
    {
        ArgumentNullException.ThrowIfNull(filename);
        if (location == Location.Initial)
        {
            return;
        }

        File.Delete(GetPath(location, filename));
    }

    /// <summary>The file's length; 0 for a missing file in a folder.</summary>
    /// <exception cref="FileNotFoundException">A package entry that does not exist.</exception>
    public long GetLength(Location location, string filename)
    {
        ArgumentNullException.ThrowIfNull(filename);
        if (location == Location.Initial && InitialInPackage)
        {
            return mAPKFileSystem!.GetLength(filename);
        }

        var info = new System.IO.FileInfo(GetPath(location, filename));
        return info.Exists ? info.Length : 0;
    }

    public void Copy(Location location, string filename, Location location2, string filename2)
    {
        using var source = Open(location, filename, FileMode.Open, FileAccess.Read);
        using var destination = Open(location2, filename2, FileMode.Create, FileAccess.Write);
        source.CopyTo(destination, CopyBufferSize);
    }

    /// <summary>The names of the files directly in the location (no subfolders); none for a missing folder.</summary>
    public string[] GetFiles(Location location)
    {
        if (location == Location.Initial && InitialInPackage)
        {
            return [.. mAPKFileSystem!.GetFiles().Where(name => !name.Contains('/', StringComparison.Ordinal))];
        }

        var folder = LocationToPath(location);
        return Directory.Exists(folder) ? [.. Directory.GetFiles(folder, "*.*").Select(Path.GetFileName).OfType<string>()] : [];
    }

    /// <summary>
    /// Opens the file. A package entry is a read-only window whatever the mode and access; a file opened
    /// for reading can be read by others at the same time, one opened otherwise is not shared.
    /// </summary>
    public Stream Open(Location location, string filename, FileMode mode, FileAccess access)
    {
        ArgumentNullException.ThrowIfNull(filename);
        if (location == Location.Initial && InitialInPackage)
        {
            return mAPKFileSystem!.OpenRead(filename);
        }

        var share = access == FileAccess.Read ? FileShare.Read : FileShare.None;
        return new FileStream(GetPath(location, filename), mode, access, share);
    }

    /// <summary>The location's folder joined with the name.</summary>
    /// <exception cref="ArgumentException">The name leads out of the location's folder.</exception>
    public string GetPath(Location location, string filename)
    {
        ArgumentNullException.ThrowIfNull(filename);
        var root = LocationToPath(location);
        var path = root + "/" + filename;
        if (Path.IsPathRooted(filename) || filename.Replace('\\', '/').Split('/').Contains(".."))
        {
            throw new ArgumentException($"The content file name \"{filename}\" leads out of its location.", nameof(filename));
        }

        return path;
    }

    /// <summary>The location's folder.</summary>
    /// <exception cref="DirectoryNotFoundException">A value other than 1, 2 or 3.</exception>
    public string LocationToPath(Location location) => location switch
    {
        Location.Initial => mInitialRoot,
        Location.Download => mDownloadRoot,
        Location.Update => mUpdateRoot,
        _ => throw new DirectoryNotFoundException("directory not found"),
    };

    /// <summary>An absolute, normalised folder path; a package address (jar:file://...) is kept as text.</summary>
    private static string Root(string engineDirectory, string name)
    {
        var joined = engineDirectory + "/" + name;
        return joined.Contains("://", StringComparison.Ordinal) ? joined : Path.GetFullPath(joined);
    }
}
