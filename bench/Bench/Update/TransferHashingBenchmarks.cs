using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace PetHost.Bench.Update;

/// <summary>
/// The price of hashing every chunk as it arrives: the 20 x 10 MiB download from nginx on loopback, 4 requests in
/// flight, with the engine's in-order MD5 against the same transfer without it, at the game's 50 frames a second
/// (the goal: a ratio of at most 1.05, the hashing hides behind the transfer) and with frames back to back, where
/// a loopback transfer outruns one core's MD5 and the hashing shows.
/// </summary>
/// <remarks>Needs nginx (the Debian package).</remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MedianColumn]
public class TransferHashingBenchmarks
{
    private const int Concurrent = 4;
    private UpdateSetFixture set = null!;

    [GlobalSetup]
    public void Setup() => set = new UpdateSetFixture(files: 20, fileSize: 10 * 1024 * 1024);

    [GlobalCleanup]
    public void Cleanup() => set.Dispose();

    [IterationSetup]
    public void EmptyData() => set.EmptyData();

    [Params(50, 0)]
    public int FramesPerSecond { get; set; }

    [Benchmark(Baseline = true)]
    public long WithoutHashing() => Download(hash: false);

    [Benchmark]
    public long HashingWhileDownloading() => Download(hash: true);

    private long Download(bool hash)
    {
        var run = new UpdateRun(set.Device) { HashWhileDownloading = hash };
        var watch = Stopwatch.StartNew();
        run.Download(set.Url, Concurrent, FramesPerSecond);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {(hash ? "hashing" : "not hashing")} at {(FramesPerSecond > 0 ? FramesPerSecond + " fps" : "frames back to back")}: {run.BytesTransferred / watch.Elapsed.TotalSeconds / 1e6:0.0} MB/s; ") + run.Frames.Summary("frames"));
        return run.BytesTransferred;
    }
}
