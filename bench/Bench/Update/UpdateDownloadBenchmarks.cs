using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BundleSolution;
using PetHost.Engine.Device;

namespace PetHost.Bench.Update;

/// <summary>
/// The update engine downloading an update set of 20 files of 10 MiB from nginx on loopback with 4 requests
/// in flight: paced at 50 frames a second, where the design caps it at 4 x 65,536 bytes x 50 a second; frames
/// back to back, against curl fetching the same 64 KiB ranges 4 at a time; and the apply of the staged
/// files at 50 frames a second. Each run prints its throughput and frame work times (median, p99, longest).
/// </summary>
/// <remarks>Needs nginx and curl (the Debian packages). The engine writes to disk; curl writes to /dev/null.</remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MedianColumn]
public class UpdateDownloadBenchmarks
{
    private const int Files = 20;
    private const int FileSize = 10 * 1024 * 1024;
    private const int Concurrent = 4;
    private const int FramesPerSecond = 50;
    private const long TotalBytes = (long)Files * FileSize;
    private UpdateSetFixture set = null!;
    private string curlConfig = string.Empty;
    private DeviceProfile device = null!;
    private string url = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        set = new UpdateSetFixture(Files, FileSize);
        device = set.Device;
        url = set.Url;
        curlConfig = Path.Combine(Path.GetDirectoryName(set.Data)!, "curl.config");
        using var config = new StreamWriter(curlConfig);
        foreach (var item in set.Items)
        {
            for (long offset = 0; offset < item.size; offset += Settings.chunkSize)
            {
                config.WriteLine(string.Create(CultureInfo.InvariantCulture, $"url = \"{url}/{item.name}\"\nrange = \"{offset}-{offset + Settings.chunkSize - 1}\"\noutput = \"/dev/null\""));
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => set.Dispose();

    [IterationSetup(Targets = [nameof(DownloadAt50Fps), nameof(DownloadUncapped), nameof(CurlSameRanges)])]
    public void EmptyData() => set.EmptyData();

    [IterationSetup(Target = nameof(ApplyAt50Fps))]
    public void StageDownload()
    {
        EmptyData();
        new UpdateRun(device).Download(url, Concurrent, framesPerSecond: 0);
    }

    [Benchmark]
    public long DownloadAt50Fps()
    {
        var run = new UpdateRun(device);
        var watch = Stopwatch.StartNew();
        run.Download(url, Concurrent, FramesPerSecond);
        Report("download at 50 fps", run, watch.Elapsed, (double)Concurrent * Settings.chunkSize * FramesPerSecond);
        return run.BytesTransferred;
    }

    [Benchmark]
    public long DownloadUncapped()
    {
        var run = new UpdateRun(device);
        var watch = Stopwatch.StartNew();
        run.Download(url, Concurrent, framesPerSecond: 0);
        Report("download uncapped", run, watch.Elapsed, cap: null);
        return run.BytesTransferred;
    }

    [Benchmark(Baseline = true)]
    public int CurlSameRanges()
    {
        var watch = Stopwatch.StartNew();
        using var curl = Process.Start("curl", ["-s", "-S", "-Z", "--parallel-max", Concurrent.ToString(CultureInfo.InvariantCulture), "-K", curlConfig])!;
        curl.WaitForExit();
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException($"curl exited {curl.ExitCode}");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// curl: {TotalBytes / watch.Elapsed.TotalSeconds / 1e6:0.0} MB/s"));
        return curl.ExitCode;
    }

    [Benchmark]
    public void ApplyAt50Fps()
    {
        var run = new UpdateRun(device);
        run.Apply(FramesPerSecond);
        Console.WriteLine("// " + run.Frames.Summary("apply at 50 fps"));
    }

    private static void Report(string what, UpdateRun run, TimeSpan elapsed, double? cap)
    {
        var rate = run.BytesTransferred / elapsed.TotalSeconds;
        var ofCap = cap is { } c ? string.Create(CultureInfo.InvariantCulture, $", {rate / c:P1} of the cap {c / 1e6:0.00} MB/s") : string.Empty;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {what}: {rate / 1e6:0.0} MB/s{ofCap}; ") + run.Frames.Summary("frames"));
    }
}
