/*
 * Drives CleanupTask with invented memory figures and a manual clock, so limits and intervals are
 * checked without using memory or waiting. Counters replace the real collections, and the facade's
 * callback counts finished cleans. Most tests tick the task directly through TickAt, while the
 * first one goes through the facade and whole harness steps.
 */
using com.pelk.plugin.res.loader.bundle;
using static PetHost.Host.Tests.Resources.Fixtures.FixtureAssets;

namespace PetHost.Host.Tests.Resources.Bundle;

/// <summary>When the clean-up task cleans and collects, on the manual clock with memory figures set by the test.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class CleanupTaskTests : IDisposable
{
    private const long MB = 1 << 20;
    private readonly LoaderHarness h = new();
    private readonly CleanupTask task = new();
    private long reservedBytes = 10 * MB;
    private long heapBytes = 10 * MB;
    private int fullCollections;
    private int optimisedCollections;
    private int cleanCallbacks;

    public CleanupTaskTests()
    {
        CleanupTask.MemCleanSize = 240;
        task.ReservedBytes = () => reservedBytes;
        task.HeapBytes = () => heapBytes;
        task.CollectAll = () => fullCollections++;
        task.CollectOptimized = () => optimisedCollections++;
        task.SetResourceLoader(h.Loader);
        h.Facade.MemCleanCallBack = () => cleanCallbacks++;
    }

    public void Dispose() => h.Dispose();

    [Fact]
    public void A_requested_clean_finishes_pending_loads_and_unloads_unheld_bundles_in_the_next_tick()
    {
        h.Facade.DestroyResource(h.Facade.LoadResource(Text));
        h.Facade.LoadResourceAsync(CatPrefab, 0);
        h.Step();
        Assert.NotEmpty(h.Loader.m_vBundleAsyncDataDic);

        h.Facade.ForceMemClean();
        // The request only schedules; the clean itself waits for the next step.
        Assert.Equal(0, cleanCallbacks);
        h.Step();

        Assert.Equal(1, cleanCallbacks);
        Assert.Empty(h.Loader.m_vBundleAsyncDataDic);
        // The released text leaves its bundle without a hold, so that one is unloaded. The pending
        // prefab load is completed first, so its three bundles are held and stay.
        Assert.Equal([PetsBundle, SpritesBundle, TexturesBundle], h.LoadedBundles);
        Assert.Equal(1, LoaderHarness.Holds(PetsBundle));
    }

    [Fact]
    public void High_memory_schedules_a_clean_from_300_whole_seconds_and_then_at_most_once_per_interval()
    {
        reservedBytes = 300 * MB;
        TickAt(100);
        Assert.False(task.forceMemClean);

        TickAt(300);
        Assert.True(task.forceMemClean);
        // Reserved and heap memory are added: 300 + 10 = 310, above the 240 set in the
        // constructor.
        Assert.Equal(310, task.TotalReservedMemory);
        // A tick after the scheduling one carries out the clean and clears the flag.
        TickAt(300.02);
        Assert.Equal(1, cleanCallbacks);
        Assert.False(task.forceMemClean);

        // Memory is still high, but the interval since the clean has not passed until 601.
        TickAt(600.5);
        Assert.False(task.forceMemClean);
        TickAt(601);
        Assert.True(task.forceMemClean);
    }

    [Fact]
    public void A_heap_above_the_limit_forces_a_collection_and_then_ten_ticks_pass_without_a_heap_check()
    {
        heapBytes = 2000 * MB;
        TickAt(1);
        Assert.Equal(1, fullCollections);

        for (var i = 0; i < 10; i++)
        {
            // These ten ticks fall between 1.02 and 1.20 with the heap still too large; the
            // eleventh, at 2, collects again.
            TickAt(1 + (0.02 * (i + 1)));
        }

        Assert.Equal(1, fullCollections);
        TickAt(2);
        Assert.Equal(2, fullCollections);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void The_periodic_collection_runs_every_60_seconds_only_when_switched_on(bool on, int expected)
    {
        CleanupTask.GCMono = on;
        for (var second = 1; second <= 200; second++)
        {
            TickAt(second);
        }

        // 200 seconds hold three full periods of 60.
        Assert.Equal(expected, optimisedCollections);
        Assert.Equal(0, fullCollections);
    }

    [Fact]
    public void Release_schedules_a_clean_and_postpones_the_periodic_collection()
    {
        TickAt(50);
        task.Release();
        TickAt(50.02);
        Assert.Equal(1, cleanCallbacks);

        TickAt(115);
        // 65 seconds have passed since the release, more than one normal period, so the release
        // must have pushed the collection back further.
        Assert.Equal(0, optimisedCollections);
        TickAt(171);
        Assert.Equal(1, optimisedCollections);
    }

    private void TickAt(double seconds)
    {
        // Takes a point on the clock, not a duration, so each test has to pass rising times.
        h.Clock.AdvanceRealTime(seconds - h.Clock.RealTimeSinceStartup);
        task.TickCleanup(20);
    }
}
