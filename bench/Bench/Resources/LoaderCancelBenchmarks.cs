using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using com.pelk.plugin.res.loader.bundle;

namespace PetHost.Bench.Resources;

/// <summary>
/// A screen that drops every request it queued: 2,000 to 32,000 waiting requests over the three queues,
/// all cancelled, and the one tick step that carries the cancels out.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class LoaderCancelBenchmarks
{
    private LoaderBenchContent content = null!;
    private BundleResourceLoader loader = null!;

    [Params(2000, 8000, 32000)]
    public int Requests { get; set; }

    [GlobalSetup]
    public void Setup() => content = new LoaderBenchContent();

    [IterationSetup]
    public void QueueAndCancel()
    {
        content.Start();
        var facade = content.Facade;
        for (var i = 0; i < Requests; i++)
        {
            facade.StopLoading(facade.LoadResourceAsync(content.Paths[(i * 37) % content.Paths.Length], (i % 3) - 1));
        }

        loader = (BundleResourceLoader)facade.Loader!;
    }

    [IterationCleanup]
    public void StopWorld() => content.Stop();

    [GlobalCleanup]
    public void Cleanup() => content.Dispose();

    [Benchmark(Description = "cancel every waiting request in one tick")]
    public void CancelAll() => loader.TickRemoveResource();
}
