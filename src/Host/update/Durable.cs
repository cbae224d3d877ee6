using System.Runtime.InteropServices;

namespace BundleSolutionSDK;

/// <summary>Syncs to the disk: a file's data, and a folder's entries (POSIX only; elsewhere folder metadata is journaled by the file system).</summary>
public static class Durable
{
    private const int ReadOnly = 0;

    /// <summary>Writes the stream's buffers and, for a file, its data to the disk.</summary>
    public static void Flush(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream is FileStream file)
        {
            file.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }

    /// <summary>Syncs the folder so that files created, renamed or deleted in it stay so after a power cut.</summary>
    /// <exception cref="IOException">The folder cannot be opened or synced.</exception>
    public static void SyncFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // A plain read-only open takes a folder too; the "folder only" flag has a different value on each
        // architecture (on arm64 the x86-64 value means direct I/O), so it is left out.
        var descriptor = Open(folder, ReadOnly);
        if (descriptor < 0)
        {
            throw new IOException($"cannot open the folder {folder} to sync it (errno {Marshal.GetLastPInvokeError()})");
        }

        try
        {
            if (Fsync(descriptor) != 0)
            {
                throw new IOException($"cannot sync the folder {folder} (errno {Marshal.GetLastPInvokeError()})");
            }
        }
        finally
        {
            _ = Close(descriptor);
        }
    }

    /// <summary>
    /// Syncs the whole file system that holds <paramref name="folder"/>: every file's data and every folder's
    /// entries on it, in one call instead of one per file. Linux only; see <see cref="CanSyncFileSystem"/>.
    /// </summary>
    /// <exception cref="PlatformNotSupportedException">Not on Linux.</exception>
    /// <exception cref="IOException">The folder cannot be opened, or writing back failed.</exception>
    public static void SyncFileSystem(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!CanSyncFileSystem)
        {
            throw new PlatformNotSupportedException("a whole file system is synced in one call only on Linux");
        }

        // Any descriptor on the file system will do.
        var descriptor = Open(folder, ReadOnly);
        if (descriptor < 0)
        {
            throw new IOException($"cannot open the folder {folder} to sync its file system (errno {Marshal.GetLastPInvokeError()})");
        }

        try
        {
            if (SyncFs(descriptor) != 0)
            {
                throw new IOException($"cannot sync the file system of {folder} (errno {Marshal.GetLastPInvokeError()})");
            }
        }
        finally
        {
            _ = Close(descriptor);
        }
    }

    /// <summary>Whether <see cref="SyncFileSystem"/> is available here.</summary>
    public static bool CanSyncFileSystem => OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int descriptor);

    [DllImport("libc", EntryPoint = "syncfs", SetLastError = true)]
    private static extern int SyncFs(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
