using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using PetHost.Bench.Compare;
using PetHost.Engine.Device;

namespace PetHost.Bench.Update;

/// <summary>
/// An update of 1,000 files of 64 KiB (one chunk each) from nginx on loopback, frames back to back, against curl
/// fetching the same files one at a time (`-Z --parallel-max 1`, the engine's one-file-at-a-time rule). Before
/// the runs, one download paced at 50 frames a second (frames far longer than a loopback request, as in the
/// game) prints, and records for the comparison, the frames the engine spent per file: the download rules
/// let a one-chunk file take at most three (queue and start it; sort out the ended request; collect it).
/// </summary>
/// <remarks>Needs nginx and curl (the Debian packages). The engine writes to disk; curl writes to /dev/null.</remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MedianColumn]
public class SmallFileUpdateBenchmarks
{
    public const string FramesPerFileFigure = "update.small-files.frames-per-file";
    private const int Files = 1000;
    private const int FileSize = 64 * 1024;
    private const int Concurrent = 4;
    private const int FramesPerSecond = 50;
    private UpdateSetFixture set = null!;
    private DeviceProfile device = null!;
    private string curlConfig = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        set = new UpdateSetFixture(Files, FileSize);
        device = set.Device;
        curlConfig = Path.Combine(Path.GetDirectoryName(set.Data)!, "curl.config");
        using (var config = new StreamWriter(curlConfig))
        {
            foreach (var item in set.Items)
            {
                config.WriteLine($"url = \"{set.Url}/{item.name}\"\noutput = \"/dev/null\"");
            }
        }

        set.EmptyData();
        var paced = new UpdateRun(device);
        paced.Download(set.Url, Concurrent, FramesPerSecond);
        var perFile = (double)paced.Frames.Count / Files;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {Files} files of 64 KiB at {FramesPerSecond} fps: {perFile:0.00} frames per file; ") + paced.Frames.Summary("frames"));
        BenchFigures.Record(FramesPerFileFigure, perFile);
    }

    [GlobalCleanup]
    public void Cleanup() => set.Dispose();

    [IterationSetup(Target = nameof(DownloadBackToBack))]
    public void EmptyData() => set.EmptyData();

    [Benchmark(Baseline = true)]
    public int CurlOneAtATime()
    {
        using var curl = Process.Start("curl", ["-s", "-S", "-Z", "--parallel-max", "1", "-K", curlConfig])!;
        curl.WaitForExit();
        return curl.ExitCode == 0 ? curl.ExitCode : throw new InvalidOperationException($"curl exited {curl.ExitCode}");
    }

    [Benchmark]
    public long DownloadBackToBack()
    {
        var run = new UpdateRun(device);
        run.Download(set.Url, Concurrent, framesPerSecond: 0);
        Console.WriteLine("// back to back: " + run.Frames.Summary("frames"));
        return run.BytesTransferred;
    }
}
