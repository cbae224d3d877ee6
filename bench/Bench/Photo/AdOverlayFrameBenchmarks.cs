using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using PetHost.Bench.Room;
using PetHost.Host.Device.Ads;

namespace PetHost.Bench.Photo;

/// <summary>
/// Whole frames of the game's room with the rewarded-video overlay playing over it, one frame per iteration, against
/// the same room without it: the median and the 99th percentile are frame times (goal: p99 under 20 ms).
/// </summary>
[Config(typeof(Columns))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 50, iterationCount: 1000)]
[InvocationCount(1)]
[MedianColumn]
public class AdOverlayFrameBenchmarks
{
    private GameWindowSession session = null!;

    [Params("Room", "AdOverlay")]
    public string Case { get; set; } = "AdOverlay";

    [GlobalSetup]
    public void Setup()
    {
        // A video far longer than the run, so the overlay plays through every measured frame.
        session = new GameWindowSession(new AdNetworkSettings { VideoSeconds = 1e6f });
        if (Case == "AdOverlay")
        {
            session.ShowAd();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark]
    public bool Frame() => session.Host.Step();

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new P99Column());
    }
}
