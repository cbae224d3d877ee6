using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using com.pelk.plugin.res.callback;
using com.pelk.plugin.res.loader.bundle;
using PetHost.Bench.Compare;

namespace PetHost.Bench.Resources;

/// <summary>
/// 2,000 to 32,000 queued requests over 200 bundles with shared dependencies, through the resource manager
/// facade on the manual clock, from cold (no bundle loaded) to the last report. Besides the time, each run
/// prints the frames it took, requests per second and its longest tick, and records the worst tick of all
/// runs (the first, cold one included) for the comparison.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class LoaderQueueBenchmarks
{
    private readonly List<(int Frames, double Seconds, double LongestTickMs, int LongestAt, bool CollectedInIt)> runs = [];
    private LoaderBenchContent content = null!;
    private ResourceCallback.DelegateResourceCallBack onReport = null!;
    private int reported;

    [Params(2000, 8000, 32000)]
    public int Requests { get; set; }

    /// <summary>The queue the requests wait in: the default one (one request per wave) or the priority one (six).</summary>
    [Params(0, 1)]
    public int Priority { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        content = new LoaderBenchContent();
        onReport = (_, _) => reported++;
        LoaderBenchContent.StartThreadPool();
    }

    [IterationSetup]
    public void StartWorld() => content.Start();

    [IterationCleanup]
    public void StopWorld() => content.Stop();

    [GlobalCleanup]
    public void Cleanup()
    {
        var frames = runs.Select(r => r.Frames).Order().ToList();
        var perSecond = runs.Select(r => Requests / r.Seconds).Order().ToList();
        var longest = runs.Select(r => r.LongestTickMs).Order().ToList();
        var worst = runs.MaxBy(r => r.LongestTickMs);
        Console.WriteLine(
            $"// {Requests} requests, priority {Priority}: frames to finish median {frames[frames.Count / 2]} (min {frames[0]}, max {frames[^1]}); " +
            $"requests per second median {perSecond[perSecond.Count / 2]:F0}; longest tick of a run median {longest[longest.Count / 2]:F2} ms, " +
            $"worst {worst.LongestTickMs:F2} ms (run {runs.IndexOf(worst) + 1} of {runs.Count}, frame {worst.LongestAt}, collection during it: {worst.CollectedInIt})");
        BenchFigures.Record(LongestTickFigure(Requests, Priority), worst.LongestTickMs);
        BenchFigures.Record(TypicalLongestTickFigure(Requests, Priority), longest[longest.Count / 2]);
        content.Dispose();
    }

    public static string LongestTickFigure(int requests, int priority) => $"loader.{requests}.priority{priority}.longest-tick-ms";

    public static string TypicalLongestTickFigure(int requests, int priority) => $"loader.{requests}.priority{priority}.median-longest-tick-ms";

    [Benchmark(Description = "requests over 200 bundles, cold")]
    public int QueueAndReport()
    {
        reported = 0;
        var facade = content.Facade;
        var paths = content.Paths;
        for (var i = 0; i < Requests; i++)
        {
            // Spread over every bundle, so each one is loaded once and shared by ten requests.
            var index = facade.LoadResourceAsync(paths[(i * 37) % paths.Length], Priority);
            facade.RegisterCallBack(index, onReport);
        }

        var total = Stopwatch.StartNew();
        var tick = new Stopwatch();
        var longest = 0d;
        var longestAt = 0;
        var collectedInLongest = false;
        var frames = 0;
        while (reported < Requests)
        {
            content.World!.Step();
            var collections = GC.CollectionCount(0);
            tick.Restart();
            facade.Tick(20);
            if (tick.Elapsed.TotalMilliseconds > longest)
            {
                longest = tick.Elapsed.TotalMilliseconds;
                longestAt = frames;
                collectedInLongest = GC.CollectionCount(0) != collections;
            }

            frames++;
            if (frames > 50 * Requests)
            {
                throw new InvalidOperationException($"only {reported} of {Requests} reported");
            }
        }

        runs.Add((frames, total.Elapsed.TotalSeconds, longest, longestAt, collectedInLongest));
        return frames;
    }
}

/// <summary>
/// The loader's own allocations per request in steady state: every bundle loaded and every asset given
/// back since the last clean, requests answered from the prebuilt configurations, reports counted by one
/// shared handler. Only enqueueing and the ticks up to the last report are measured; giving the assets
/// back (which logs a line each, by design) happens outside.
/// </summary>
[MemoryDiagnoser]
public class LoaderSteadyStateBenchmarks
{
    private const int RequestsPerRound = 200;
    private readonly List<long> bytesPerRequest = [];
    private readonly object?[] handedOut = new object?[RequestsPerRound];
    private LoaderBenchContent content = null!;
    private ResourceCallback.DelegateResourceCallBack onReport = null!;
    private int reported;

    [GlobalSetup]
    public void Setup()
    {
        content = new LoaderBenchContent();
        content.Start();

        // Nothing but the requests themselves: no timed cleans or collections between rounds.
        CleanupTask.MemCleanSize = int.MaxValue;
        CleanupTask.GCMono = false;
        onReport = (_, obj) => handedOut[reported++] = obj;
        for (var warm = 0; warm < 3; warm++)
        {
            Round();
        }

        bytesPerRequest.Clear();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var sorted = bytesPerRequest.Order().ToList();
        Console.WriteLine($"// loader bytes per request, median over {sorted.Count} rounds: {sorted[sorted.Count / 2]} (max {sorted[^1]})");
        content.Stop();
        content.Dispose();
    }

    [Benchmark(OperationsPerInvoke = RequestsPerRound, Description = "one request in steady state")]
    public int Round()
    {
        reported = 0;
        var facade = content.Facade;
        var paths = content.Paths;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < RequestsPerRound; i++)
        {
            facade.RegisterCallBack(facade.LoadResourceAsync(paths[(i * 37) % paths.Length], 1), onReport);
        }

        while (reported < RequestsPerRound)
        {
            content.Step();
        }

        bytesPerRequest.Add((GC.GetAllocatedBytesForCurrentThread() - before) / RequestsPerRound);
        foreach (var asset in handedOut)
        {
            facade.DestroyResource(asset);
        }

        return reported;
    }
}
