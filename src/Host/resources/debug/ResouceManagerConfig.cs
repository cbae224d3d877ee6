using com.pelk.plugin.res.loader.bundle;

namespace pelk.ResouceManager;

/// <summary>
/// The clean-up task's thresholds for a host to read and change. The first use of this class writes the
/// values below into the clean-up task, which makes its memory check run every 5 seconds instead of 300.
/// </summary>
public static class ResouceManagerConfig
{
    static ResouceManagerConfig()
    {
        CleanupTask.MemCleanSize = 240;
        CleanupTask.MaxMono = 1024;
        CleanupTask.MemoryTimeInterval = 5;
        CleanupTask.MonoCleanSize = 100;
        CleanupTask.GCMonoKey = "GCMono";
        CleanupTask.GCMono = true;
        CleanupTask.DropFrameTime = 600;
        CleanupTask.DropFrame = 20;
    }

    public static int MemCleanSize
    {
        get => CleanupTask.MemCleanSize;
        set => CleanupTask.MemCleanSize = value;
    }

    public static float MaxMono
    {
        get => CleanupTask.MaxMono;
        set => CleanupTask.MaxMono = value;
    }

    public static int MemoryTimeInterval
    {
        get => CleanupTask.MemoryTimeInterval;
        set => CleanupTask.MemoryTimeInterval = value;
    }

    public static int MonoCleanSize
    {
        get => CleanupTask.MonoCleanSize;
        set => CleanupTask.MonoCleanSize = value;
    }

    public static string GCMonoKey
    {
        get => CleanupTask.GCMonoKey;
        set => CleanupTask.GCMonoKey = value;
    }

    public static bool GCMono
    {
        get => CleanupTask.GCMono;
        set => CleanupTask.GCMono = value;
    }

    public static float DropFrameTime
    {
        get => CleanupTask.DropFrameTime;
        set => CleanupTask.DropFrameTime = value;
    }

    public static int DropFrame
    {
        get => CleanupTask.DropFrame;
        set => CleanupTask.DropFrame = value;
    }
}
