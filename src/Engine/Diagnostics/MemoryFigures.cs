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
    public static long ReservedBytes => ResidentSet.Bytes() ?? Environment.WorkingSet;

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
}
