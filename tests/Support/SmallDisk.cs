namespace PetHost.Tests.Support;

/// <summary>
/// A small tmpfs mounted on a temporary folder, for tests of a full or read-only disk. Mounting needs root,
/// which CI has; elsewhere the tests that need it are skipped, and under CI a failed mount fails them.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private const string Filler = "filler";

    private SmallDisk(string folder) => Folder = folder;

    /// <summary>Why a test needing a mount is skipped: only outside CI, and only when not root.</summary>
    public static string? SkipReason =>
        Environment.IsPrivilegedProcess || Environment.GetEnvironmentVariable("CI") is not null
            ? null
            : "mounting a small tmpfs needs root (CI runs as root)";

    /// <summary>The mounted folder.</summary>
    public string Folder { get; }

    /// <summary>Mounts a tmpfs of <paramref name="bytes"/> bytes.</summary>
    public static SmallDisk Mount(long bytes)
    {
        var folder = Directory.CreateTempSubdirectory("pethost-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", folder);
        return new SmallDisk(folder);
    }

    /// <summary>Remounts the disk read-only, or writable again.</summary>
    public void SetReadOnly(bool readOnly) => Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Folder);

    /// <summary>Fills the disk up to its last byte with a file of its own.</summary>
    public void Fill()
    {
        using var file = File.OpenHandle(Path.Combine(Folder, Filler), FileMode.Append, FileAccess.Write);
        var offset = RandomAccess.GetLength(file);
        for (var block = 64 * 1024; block >= 1; block /= 4)
        {
            var bytes = new byte[block];
            try
            {
                while (true)
                {
                    RandomAccess.Write(file, bytes, offset);
                    offset += block;
                }
            }
            catch (IOException)
            {
                // Full at this block size; smaller blocks take what is left.
            }
        }
    }

    /// <summary>Frees everything <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(Path.Combine(Folder, Filler));

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        Directory.Delete(Folder, recursive: true);
    }

    private static void Run(string tool, params string[] arguments) => ChildProcess.Check(tool, arguments);
}

/// <summary>A fact that needs <see cref="SmallDisk"/>.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute() => Skip = SmallDisk.SkipReason;
}
