using BundleSolution;
using BundleSolutionSDK;
using PetHost.Engine.Core;
using com.pelk.plugin.res.loader.bundle;
using PetHost.Engine.Bundles;

namespace pelk.qon.sdk;

/// <summary>
/// The bundle source of the resource manager: finds a bundle by name through the build database (in
/// <c>Download</c> when it is there, else in <c>Initial</c>) and loads it into the current world's catalog.
/// </summary>
/// <remarks>
/// A bundle stored inside a pack file is read from its byte range of that file. A bundle that is located
/// but cannot be read (a corrupt or vanished file) yields none and an error (an asynchronous load: a
/// request that ends with none, since its file is opened on the loading thread); the copy in the other
/// location is not tried instead.
/// </remarks>
public class AssetBundlerLoader : IAssetBundlerLoader
{
    /// <summary>The content file system; made by <see cref="Init"/> when the host has not set one.</summary>
    public FileManager? mFileManager;

    /// <summary>Where bundles and their dependencies are listed; made by <see cref="Init"/> over <see cref="mFileManager"/>.</summary>
    public BuildDatabase? mBuildDB;

    private int loadBundleIndex;

    public void Init()
    {
        mFileManager ??= new FileManager();
        mBuildDB ??= new BuildDatabase(mFileManager);
    }

    /// <summary>
    /// Reads the build file again at the next query: an applied update may have added bundles or changed
    /// their dependencies, and the database read before it would not know them until the next start.
    /// </summary>
    public void ReloadBuildDatabase()
    {
        if (mFileManager != null)
        {
            mBuildDB = new BuildDatabase(mFileManager);
        }
    }

    public Bundle? LoadBundle(string bundleName)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        EngineLog.Log($"LoadBundle:{loadBundleIndex} - {bundleName}");
        loadBundleIndex++;
        if (!Locate(bundleName, out var place))
        {
            return null;
        }

        var catalog = BundleCatalog.Current;
        if (place.Location != Location.Initial)
        {
            EngineLog.Log(string.Concat(catalog.LoadedBundleNames.Select(name => name + "\n")));
        }

        return Open(bundleName, place, catalog.LoadFromFile, () => catalog.LoadFromStream(OpenWindow(mFileManager!, place)));
    }

    public BundleLoadRequest? LoadBundleAsync(string bundleName)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        if (!Locate(bundleName, out var place))
        {
            return null;
        }

        var catalog = BundleCatalog.Current;
        var files = mFileManager!;

        // The file is opened on the loading thread with the rest of the read, not inside the caller's frame;
        // the name is checked here, so a name leading out of its location still gets no request at all.
        return Open(bundleName, place, catalog.LoadFromFileAsync, () =>
        {
            files.GetPath(place.Location, place.FileName);
            return catalog.LoadFromStreamAsync(() => OpenWindow(files, place), $"'{bundleName}' in {place.Location}");
        });
    }

    /// <summary>The bundle that holds the asset, or none.</summary>
    public string? GetBundleName(string assetPath) => RequireDatabase().GetBundleName(assetPath);

    /// <summary>Every bundle the bundle depends on, directly or not, without itself.</summary>
    public string[] GetBundleDependencies(string bundleName) => RequireDatabase().GetBundleDependencies(bundleName, true);

    private BuildDatabase RequireDatabase() =>
        mBuildDB ?? throw new InvalidOperationException("AssetBundlerLoader.Init has not run: there is no build database yet.");

    private bool Locate(string bundleName, out BundlePlace place)
    {
        bool found;
        Location location;
        string? fileName;
        long offset;
        long size;
        try
        {
            found = RequireDatabase().LocateBundle(bundleName, out location, out fileName, out offset, out size);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or IOException)
        {
            // A malformed build file: this bundle cannot be located, and the request fails rather than
            // stopping every later one.
            EngineLog.LogError($"Cannot locate bundle '{bundleName}': {e.Message}");
            place = default;
            return false;
        }

        place = new BundlePlace(location, fileName ?? bundleName, offset, size,
            string.Equals(fileName, bundleName, StringComparison.OrdinalIgnoreCase));
        return found && fileName is not null;
    }

    /// <summary>
    /// Hands a located bundle to the catalog: a downloaded whole file by its path, anything else (the
    /// package, a pack file's range) as a stream over its bytes; none (logged) when it cannot be opened.
    /// </summary>
    private T? Open<T>(string bundleName, BundlePlace place, Func<string, T?> fromFile, Func<T?> fromWindow)
        where T : class
    {
        try
        {
            return place.IsWholeFile && place.Location != Location.Initial
                ? fromFile(mFileManager!.GetPath(place.Location, place.FileName))
                : fromWindow();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.LogError($"Cannot open bundle '{bundleName}' in {place.Location}: {e.Message}");
            return null;
        }
    }

    /// <summary>A stream over exactly the bundle's bytes: the whole file, or its range of a pack file.</summary>
    private static Stream OpenWindow(FileManager files, BundlePlace place)
    {
        var stream = files.Open(place.Location, place.FileName, FileMode.Open, FileAccess.Read);
        if (place.IsWholeFile)
        {
            return stream;
        }

        try
        {
            if (place.Offset < 0 || place.Size < 0 || place.Offset + place.Size > stream.Length)
            {
                throw new IOException($"the range {place.Offset}+{place.Size} lies outside the pack file '{place.FileName}' ({stream.Length} bytes)");
            }

            return new SubReadStream(stream, place.Offset, place.Size);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private readonly record struct BundlePlace(Location Location, string FileName, long Offset, long Size, bool IsWholeFile);
}
