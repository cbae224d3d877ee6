namespace PetHost.Engine.Diagnostics;

/// <summary>
/// The engine's memory figures and collections, for the host's clean-up thresholds (which work in MB:
/// bytes × 2^-20).
/// </summary>
public static class MemoryFigures
{
    /// <summary>
    /// The memory the engine holds from the system, in bytes: the process's working set, which covers
    /// the managed heap, native libraries, textures and audio buffers alike.
    /// </summary>
    public static long ReservedBytes => OperatingSystem.IsLinux() && ResidentBytesFromKernel() is { } resident ? resident : Environment.WorkingSet;

    /// <summary>The bytes currently allocated on the managed heap, measured without collecting first.</summary>
    public static long ManagedHeapBytes => GC.GetTotalMemory(forceFullCollection: false);

    /// <summary>
    /// A forced, blocking, compacting collection of every generation, then a second one for what the
    /// finalizers released in between.
    /// </summary>
    public static void CollectAll()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>A collection the collector may skip or defer when it judges it not worth doing.</summary>
    public static void CollectOptimized() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);

    /// <summary>
    /// The resident set from /proc/self/statm (its second field, in pages); none when it cannot be read.
    /// </summary>
    /// <remarks>
    /// The runtime's working-set figure loads the process-information library on first use, tens of
    /// milliseconds inside the first frame that asks; the kernel's page count is one small read.
    /// </remarks>
    private static long? ResidentBytesFromKernel()
    {
        Span<byte> text = stackalloc byte[128];
        int length;
        try
        {
            using var file = File.OpenHandle("/proc/self/statm");
            length = RandomAccess.Read(file, text, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var fields = text[..length];
        var gap = fields.IndexOf((byte)' ');
        if (gap < 0)
        {
            return null;
        }

        long pages = 0;
        var digits = 0;
        foreach (var c in fields[(gap + 1)..])
        {
            if (c is < (byte)'0' or > (byte)'9')
            {
                break;
            }

            pages = (pages * 10) + (c - '0');
            digits++;
        }

        return digits > 0 ? pages * Environment.SystemPageSize : null;
    }
}
