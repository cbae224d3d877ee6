using PetHost.Engine.Core;
using com.Log.plugin.log;
using PetHost.Engine.Diagnostics;

namespace com.pelk.plugin.res.loader.bundle;

/// <summary>
/// Watches memory once per tick and, when a clean is asked for or memory runs high, finishes the pending
/// bundle loads, unloads every bundle nobody holds and lets the engine drop unreferenced assets; also
/// paces the garbage collector.
/// </summary>
/// <remarks>
/// The engine's reserved memory is the process's working set and the runtime heap is the managed heap
/// (<see cref="MemoryFigures"/>), both in MB (bytes × 2^-20, truncated).
/// </remarks>
public class CleanupTask : ICleanupTask
{
    private const double MemoryGateSeconds = 10;
    private const double PeriodicCollectSeconds = 60;
    private const int TicksAfterForcedCollect = 10;

    /// <summary>Memory (reserved + heap, MB) above which a forced clean is scheduled.</summary>
    public static int MemCleanSize = 240;

    /// <summary>Heap size (MB) above which a full collection is forced.</summary>
    public static float MaxMono = 1024;

    /// <summary>Least whole seconds between two forced cleans caused by memory.</summary>
    public static int MemoryTimeInterval = 300;

    /// <summary>The periodic collection runs only when this is 1 or more.</summary>
    public static int MonoCleanSize = 100;

    /// <summary>Carried for the settings class; no step reads it.</summary>
    public static string GCMonoKey = "GCMono";

    /// <summary>Enables the periodic collection every 60 seconds.</summary>
    public static bool GCMono = true;

    /// <summary>Carried for the settings class; no step reads it.</summary>
    public static float DropFrameTime = 600;

    /// <summary>Carried for the settings class; no step reads it.</summary>
    public static int DropFrame = 20;

    /// <summary>Set once the 10-second gate has opened; it stays open.</summary>
    internal bool memClean;

    internal double memCleanTime = -1;

    /// <summary>A forced clean is due on the next tick.</summary>
    internal bool forceMemClean;

    /// <summary>Last measured memory: reserved + heap, MB.</summary>
    internal int TotalReservedMemory = -1;

    /// <summary>Whole seconds at which the last memory-caused clean was scheduled.</summary>
    internal int TotalReservedMemoryTime = -1;

    /// <summary>Ticks left to wait after a forced collection; 0 or less when not waiting.</summary>
    internal int waitMonoFrame = -1;

    internal double lastGCTime = -1;

    internal ResourceLoader? m_ResourceLoader;

    // The reserved figure is read at most once per whole second: on Linux reading it walks the process
    // table and allocates a few KB, too much for every frame, and every decision here is in whole seconds.
    private int reservedMegabytes;
    private int reservedReadSecond = int.MinValue;

    /// <summary>The memory figures and collections; tests replace them.</summary>
    internal Func<long> ReservedBytes = static () => MemoryFigures.ReservedBytes;

    internal Func<long> HeapBytes = static () => MemoryFigures.ManagedHeapBytes;

    internal Action CollectAll = MemoryFigures.CollectAll;

    internal Action CollectOptimized = MemoryFigures.CollectOptimized;

    public void SetResourceLoader(ResourceLoader resourceLoader) => m_ResourceLoader = resourceLoader;

    public bool TickCleanup(uint uDeltaTimeMS)
    {
        if (forceMemClean)
        {
            ResourceManager.Singleton.MemCleanCallBack?.Invoke();
            m_ResourceLoader?.ForceAsyncEnd();
            forceMemClean = false;
            BundlePool.ClearUnuseAsset();
            return true;
        }

        var now = BundleResourceLoader.Now();
        var nowS = (int)now;
        if (nowS - memCleanTime > MemoryGateSeconds)
        {
            memClean = true;
            memCleanTime = nowS;
        }

        if (nowS != reservedReadSecond)
        {
            reservedMegabytes = ToMegabytes(ReservedBytes());
            reservedReadSecond = nowS;
        }

        var heap = ToMegabytes(HeapBytes());
        TotalReservedMemory = reservedMegabytes + heap;
        if (memClean && TotalReservedMemory > MemCleanSize && nowS - TotalReservedMemoryTime > MemoryTimeInterval)
        {
            forceMemClean = true;
            memClean = true;
            memCleanTime = now;
            TotalReservedMemoryTime = nowS;
            return true;
        }

        if (waitMonoFrame > 0)
        {
            waitMonoFrame--;
            if (waitMonoFrame == 0)
            {
                waitMonoFrame = -1;
                if (heap > MaxMono && !EngineLog.LogEnabled)
                {
                    LogSystem.ErrorT(ResDefine.LOG_TAG, "Mono Memory!");
                }
            }

            return true;
        }

        if (heap > MaxMono)
        {
            CollectAll();
            waitMonoFrame = TicksAfterForcedCollect;
            return true;
        }

        if (!GCMono)
        {
            return false;
        }

        if (now - lastGCTime > PeriodicCollectSeconds)
        {
            lastGCTime = now;
            if (MonoCleanSize < 1)
            {
                return true;
            }

            CollectOptimized();
        }

        return false;
    }

    public void Cleanup()
    {
        forceMemClean = true;
        memClean = true;
        memCleanTime = BundleResourceLoader.Now();
    }

    public void Release()
    {
        var now = BundleResourceLoader.Now();
        waitMonoFrame = -1;
        forceMemClean = true;
        lastGCTime = now + PeriodicCollectSeconds;
        memClean = true;
        memCleanTime = now;
    }

    private static int ToMegabytes(long bytes) => (int)(bytes >> 20);
}
