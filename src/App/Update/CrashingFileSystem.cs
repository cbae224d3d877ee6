/*
 * Wraps another file system so that each delete, copy, replace and non-read open is counted on the
 * crash switch before it happens, and may kill the process there. Streams opened for writing are
 * wrapped in a CrashingStream, which counts bytes on the same switch. Reads, queries and syncs
 * pass through uncounted.
 */
using BundleSolutionSDK;

namespace PetHost.App.Update;

/// <summary>A file system that lets a <see cref="CrashSwitch"/> see, and cut short, every change to the content files.</summary>
internal sealed class CrashingFileSystem(FileSystem inner, CrashSwitch crash) : FileSystem, DurableFileSystem
{
    public void Replace(Location location, string source, string target)
    {
        crash.BeforeOp();
        if (inner is DurableFileSystem durable)
        {
            durable.Replace(location, source, target);
            return;
        }

        // Copying first means a failure between the two steps leaves the source in place. Both
        // calls go to the inner file system, so the whole replace still counts as one op.
        inner.Copy(location, source, location, target);
        inner.Delete(location, source);
    }

    public void SyncFolder(Location location) => (inner as DurableFileSystem)?.SyncFolder(location);

    public void SyncFiles(Location location, IReadOnlyCollection<string> names) => (inner as DurableFileSystem)?.SyncFiles(location, names);

    public bool Exists(Location location, string filename) => inner.Exists(location, filename);

    public void Delete(Location location, string filename)
    {
        crash.BeforeOp();
        inner.Delete(location, filename);
    }

    public long GetLength(Location location, string filename) => inner.GetLength(location, filename);

    public void Copy(Location location, string filename, Location location2, string filename2)
    {
        crash.BeforeOp();
        inner.Copy(location, filename, location2, filename2);
    }

    public string[] GetFiles(Location location) => inner.GetFiles(location);

    public Stream Open(Location location, string filename, FileMode mode, FileAccess access)
    {
        if (access == FileAccess.Read)
        {
            return inner.Open(location, filename, mode, access);
        }

        // Counted before the inner open, because opening with a mode such as Create already
        // truncates the file.
        crash.BeforeOp();
        return new CrashingStream(inner.Open(location, filename, mode, access), crash);
    }
}
