namespace BundleSolutionSDK;

/// <summary>
/// How the update engine and the bundle source touch content files: by location and bare file name (a
/// name never contains "/").
/// </summary>
public interface FileSystem
{
    bool Exists(Location location, string filename);

    /// <summary>Removes the file; a missing file is not an error.</summary>
    void Delete(Location location, string filename);

    /// <summary>The file's length in bytes.</summary>
    long GetLength(Location location, string filename);

    void Copy(Location location, string filename, Location location2, string filename2);

    /// <summary>The bare names of the files directly in the location (no directories).</summary>
    string[] GetFiles(Location location);

    /// <summary>
    /// Opens the file with <see cref="FileMode.Open"/>, <see cref="FileMode.Create"/> or
    /// <see cref="FileMode.OpenOrCreate"/>; the caller owns and closes the stream.
    /// </summary>
    Stream Open(Location location, string filename, FileMode mode, FileAccess access);
}
