using com.pelk.plugin.res.loader.bundle;
using pelk.ResouceManager;
using PetHost.Host.Tests.Resources.Bundle;

namespace PetHost.Host.Tests.Resources.Debug;

/// <summary>The settings class writes its values into the clean-up task on first use and reads and writes through.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ResouceManagerConfigTests : IDisposable
{
    public void Dispose() => ResourceStatics.Reset();

    [Fact]
    public void First_use_sets_the_clean_up_interval_to_five_seconds_and_the_properties_reach_the_clean_up_task()
    {
        ResourceStatics.Reset();
        CleanupTask.DropFrame = 99;

        // The class's first use in a process may have happened in an earlier test: run its initialiser as first use does.
        typeof(ResouceManagerConfig).TypeInitializer!.Invoke(null, null);

        Assert.Equal(5, ResouceManagerConfig.MemoryTimeInterval);
        Assert.Equal(5, CleanupTask.MemoryTimeInterval);
        Assert.Equal((240, 1024f, 100, "GCMono", true, 600f, 20), (ResouceManagerConfig.MemCleanSize, ResouceManagerConfig.MaxMono, ResouceManagerConfig.MonoCleanSize, ResouceManagerConfig.GCMonoKey, ResouceManagerConfig.GCMono, ResouceManagerConfig.DropFrameTime, ResouceManagerConfig.DropFrame));

        ResouceManagerConfig.MemCleanSize = 512;
        ResouceManagerConfig.GCMono = false;
        Assert.Equal((512, false), (CleanupTask.MemCleanSize, CleanupTask.GCMono));
    }
}
