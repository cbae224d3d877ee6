using PetHost.Engine.Device;

namespace BundleSolutionSDK.Android;

/// <summary>
/// Reads the files stored under "assets/" + a base path of the Android package (a zip archive) in place:
/// each one opens as a read-only window on the package file, with nothing extracted or copied. Only
/// entries stored without compression are listed.
/// </summary>
/// <remarks>
/// The index is built once, in the constructor, and never changes, so lookups are safe from several
/// threads; every opened window has its own file handle. A package that is not a usable zip gives an empty
/// index, so every <see cref="Exists"/> is false.
/// </remarks>
public sealed class APKFileSystem
{
    private readonly Dictionary<string, FileInfo> fileInfos_ = new(StringComparer.OrdinalIgnoreCase);
    private readonly string packagePath_;

    /// <summary>Indexes the running app's own package (the device's data path) for the folder "assets/" +
    /// <paramref name="basePath"/>.</summary>
    /// <exception cref="InvalidOperationException">The run has no device profile yet.</exception>
    public APKFileSystem(string basePath)
        : this(basePath, DeviceProfile.Current.DataPath)
    {
    }

    /// <summary>Indexes the package at <paramref name="packagePath"/> for the folder "assets/" +
    /// <paramref name="basePath"/> ("bundles" and "/bundles/" are the same folder).</summary>
    /// <exception cref="IOException">The package cannot be opened, or it ends inside a record.</exception>
    /// <exception cref="ArgumentException">Two listed entries have names that differ only in case.</exception>
    public APKFileSystem(string basePath, string packagePath)
    {
        ArgumentNullException.ThrowIfNull(basePath);
        ArgumentNullException.ThrowIfNull(packagePath);
        packagePath_ = packagePath;
        // Unbuffered: the index build puts buffers of the right size for each pass on top.
        using var package = new FileStream(packagePath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        Utility.GetFileInfosFromAPK(package, NormaliseBasePath(basePath), fileInfos_);
    }

    /// <summary>Whether the package holds <paramref name="filename"/> (ignoring case).</summary>
    public bool Exists(string filename) => fileInfos_.ContainsKey(filename);

    /// <summary>Every listed name, in the package's directory order; names of subfolder entries contain "/".</summary>
    public string[] GetFiles() => [.. fileInfos_.Keys];

    /// <exception cref="FileNotFoundException">The package holds no such entry; the message is the name.</exception>
    public long GetLength(string filename) => Lookup(filename).size;

    /// <summary>A new read-only stream over the entry's bytes, holding its own handle on the package file
    /// until it is closed.</summary>
    /// <exception cref="FileNotFoundException">The package holds no such entry; the message is the name.</exception>
    public Stream OpenRead(string filename)
    {
        var info = Lookup(filename);
        var package = new FileStream(packagePath_, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            return new BundleSolution.SubReadStream(package, info.start, info.size);
        }
        catch
        {
            package.Dispose();
            throw;
        }
    }

    /// <summary>Forward slashes, no leading slash, and a trailing one unless the path is empty.</summary>
    internal static string NormaliseBasePath(string basePath)
    {
        string path = basePath.Replace('\\', '/');
        if (path.StartsWith('/'))
        {
            path = path[1..];
        }

        return path.Length > 0 && !path.EndsWith('/') ? path + "/" : path;
    }

    private FileInfo Lookup(string filename) =>
        fileInfos_.TryGetValue(filename, out var info) ? info : throw new FileNotFoundException(filename, filename);
}
