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
/// <remarks>
/// Needs nginx and curl (the Debian packages). The engine writes to disk; the baseline curl writes to /dev/null,
/// and a second curl run saving the files shows how much of the difference is the disk.
/// </remarks>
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
    private string curlToFilesConfig = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        set = new UpdateSetFixture(Files, FileSize);
        device = set.Device;
        var folder = Path.GetDirectoryName(set.Data)!;
        curlConfig = WriteCurlConfig(Path.Combine(folder, "curl.config"), _ => "/dev/null");
        var curlFiles = Path.Combine(folder, "curl-files");
        Directory.CreateDirectory(curlFiles);
        curlToFilesConfig = WriteCurlConfig(Path.Combine(folder, "curl-files.config"), name => Path.Combine(curlFiles, name));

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
    public int CurlOneAtATime() => Curl(curlConfig);

    /// <summary>For reference: curl saving every file, as the engine does (which also hashes and stages each).</summary>
    [Benchmark]
    public int CurlOneAtATimeToFiles() => Curl(curlToFilesConfig);

    private static int Curl(string config)
    {
        using var curl = Process.Start("curl", ["-s", "-S", "-Z", "--parallel-max", "1", "-K", config])!;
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

    private string WriteCurlConfig(string path, Func<string, string> output)
    {
        using var config = new StreamWriter(path);
        foreach (var item in set.Items)
        {
            config.WriteLine($"url = \"{set.Url}/{item.name}\"\noutput = \"{output(item.name)}\"");
        }

        return path;
    }
}
