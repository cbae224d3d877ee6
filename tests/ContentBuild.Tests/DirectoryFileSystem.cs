/*
 * Serves the initial location from the given folder and maps the others to sibling folders named
 * "absent-" plus the location, which nothing here creates.
 */
using BundleSolutionSDK;

namespace PetHost.ContentBuild.Tests;

/// <summary>The three content locations as plain folders, for reading a build's output back.</summary>
internal sealed class DirectoryFileSystem(string initial) : FileSystem
{
    /// <summary>
    /// While such a sibling does not exist, Exists just returns false for it, but GetFiles,
    /// GetLength, Open and a Copy into it throw. Callers should ask Exists first.
    /// </summary>
    private string Dir(Location location) => location == Location.Initial ? initial : Path.Combine(initial, "..", "absent-" + location);

    public bool Exists(Location location, string filename) => File.Exists(Path.Combine(Dir(location), filename));

    public void Delete(Location location, string filename) => File.Delete(Path.Combine(Dir(location), filename));

    public long GetLength(Location location, string filename) => new FileInfo(Path.Combine(Dir(location), filename)).Length;

    public void Copy(Location location, string filename, Location location2, string filename2) =>
        File.Copy(Path.Combine(Dir(location), filename), Path.Combine(Dir(location2), filename2), overwrite: true);

    public string[] GetFiles(Location location) => [.. Directory.GetFiles(Dir(location)).Select(Path.GetFileName)!];

    public Stream Open(Location location, string filename, FileMode mode, FileAccess access) =>
        new FileStream(Path.Combine(Dir(location), filename), mode, access);
}
