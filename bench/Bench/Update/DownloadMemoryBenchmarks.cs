using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace PetHost.Bench.Update;

/// <summary>
/// Peak memory of downloading one 1 GiB file from nginx on loopback (frames back to back, 4 requests in flight):
/// the process's resident set is sampled after every frame, and the highest sample above the resident set just
/// before the download is printed. The goal is under 64 MiB: chunks stream to the staged file, nothing holds the
/// file whole.
/// </summary>
/// <remarks>Needs nginx (the Debian package) and about 2 GiB of free temporary disk.</remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1)]
public class DownloadMemoryBenchmarks
{
    private const long FileSize = 1L << 30;
    private UpdateSetFixture set = null!;

    [GlobalSetup]
    public void Setup() => set = new UpdateSetFixture(files: 1, fileSize: FileSize);

    [GlobalCleanup]
    public void Cleanup() => set.Dispose();

    [IterationSetup]
    public void EmptyData() => set.EmptyData();

    [Benchmark]
    public long PeakAboveIdle()
    {
        using var process = Process.GetCurrentProcess();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        process.Refresh();
        var idle = process.WorkingSet64;
        var peak = idle;
        var run = new UpdateRun(set.Device)
        {
            AfterFrame = () =>
            {
                process.Refresh();
                peak = Math.Max(peak, process.WorkingSet64);
            },
        };
        run.Download(set.Url, concurrent: 4, framesPerSecond: 0);
        var above = peak - idle;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// 1 GiB download: idle {idle / 1048576.0:0.0} MiB, peak {peak / 1048576.0:0.0} MiB, {above / 1048576.0:0.0} MiB above idle (goal: under 64 MiB)"));
        return above;
    }
}
