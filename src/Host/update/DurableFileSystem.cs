namespace BundleSolutionSDK;

/// <summary>
/// What a <see cref="FileSystem"/> offers so that an apply survives a crash or a power cut: a rename over an
/// existing file that is atomic, and a sync of a location's folder so renames, creations and deletions in it
/// are on the disk. A file system without it gets a copy and a delete instead, and no folder sync.
/// </summary>
public interface DurableFileSystem
{
    /// <summary>Renames <paramref name="source"/> over <paramref name="target"/> in one step: a reader sees the old file or the new one, never a mix.</summary>
    void Replace(Location location, string source, string target);

    /// <summary>Makes the folder's entries (created, renamed and deleted files) durable.</summary>
    void SyncFolder(Location location);

    /// <summary>Makes the data of the named files of the location, and the folder's entries, durable: one sync for a whole set of files.</summary>
    void SyncFiles(Location location, IReadOnlyCollection<string> names);
}
