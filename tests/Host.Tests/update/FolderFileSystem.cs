/*
 * Implements FileSystem with real files, so tests can plant, damage and inspect content through
 * ordinary paths. PathOf maps a location and a name to Root/location/name. The constructor creates
 * the folders up front because opening a new file does not create its folder, and Dispose removes
 * the whole tree.
 */
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

/// <summary>A file system over a temporary folder with one subfolder per location.</summary>
internal sealed class FolderFileSystem : FileSystem, IDisposable
{
    public FolderFileSystem()
    {
        Root = Directory.CreateTempSubdirectory("pethost-fs-").FullName;
        foreach (var location in Enum.GetValues<Location>())
        {
            Directory.CreateDirectory(Path.Combine(Root, location.ToString()));
        }
    }

    public string Root { get; }

    public string PathOf(Location location, string filename) => Path.Combine(Root, location.ToString(), filename);

    public bool Exists(Location location, string filename) => File.Exists(PathOf(location, filename));

    public void Delete(Location location, string filename) => File.Delete(PathOf(location, filename));

    public long GetLength(Location location, string filename) => new FileInfo(PathOf(location, filename)).Length;

    public void Copy(Location location, string filename, Location location2, string filename2) =>
        File.Copy(PathOf(location, filename), PathOf(location2, filename2), overwrite: true);

    /// <summary>
    /// Returns bare names, not paths; a folder placed inside a location is not listed.
    /// </summary>
    public string[] GetFiles(Location location) =>
        [.. Directory.GetFiles(Path.Combine(Root, location.ToString())).Select(Path.GetFileName).OfType<string>()];

    /// <summary>
    /// With no share mode given, FileStream lets others read the file but not write it while it is
    /// open.
    /// </summary>
    public Stream Open(Location location, string filename, FileMode mode, FileAccess access) =>
        new FileStream(PathOf(location, filename), mode, access);

    public void Write(Location location, string filename, string text) => File.WriteAllText(PathOf(location, filename), text);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
