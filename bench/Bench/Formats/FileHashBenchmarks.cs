using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BundleSolution;
using BundleSolutionSDK;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Formats;

/// <summary>
/// Hashing one 64 MiB file: the MD5 the update checks a staged file with (its routine run to the end, frames
/// not waited for) against `md5sum`, and our xxHash32 of a file stream against `xxhsum -H32`. The tools'
/// times include their process start, which at this size is a small part. The file stays in the page cache,
/// so every row reads from memory.
/// </summary>
/// <remarks>Needs md5sum (coreutils) and xxhsum (the Debian package xxhash). Setup checks that each tool gives our value.</remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 9)]
[MedianColumn]
public class FileHashBenchmarks
{
    private const string Staged = "bundle.update";
    private const int FileSize = 64 << 20;
    private string root = string.Empty;
    private string file = string.Empty;
    private World world = null!;
    private UpdateManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("pethost-bench-hash-").FullName;
        var device = new DeviceProfile(new DeviceOptions
        {
            Profile = DeviceProfileKind.Desktop,
            PackagePath = Path.Combine(root, "unused.apk"),
            DataDirectory = Path.Combine(root, "data"),
            StreamingAssetsDirectory = Path.Combine(root, "streaming"),
        });
        DeviceProfile.Current = device;
        world = new World(new ManualClock(0.02));
        var fileSystem = new MyFileSystem(device, initialFromPackage: false);
        manager = UpdateManager.Create(world.CreateObject("bench-hash"), fileSystem, new MyHttp(), null);
        file = fileSystem.GetPath(Location.Update, Staged);
        var data = new byte[FileSize];
        new Random(64).NextBytes(data);
        File.WriteAllBytes(file, data);

        Agree("md5sum", Md5sum(), OursMd5());
        Agree("xxhsum -H32", Xxhsum(), OursXXHash32().ToString("x8", System.Globalization.CultureInfo.InvariantCulture));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark]
    public string Md5sum() => FirstWordOf("md5sum", file);

    [Benchmark]
    public string OursMd5()
    {
        var hash = new OutPara<string>();
        var routine = manager.GetFileHashString(Location.Update, Staged, hash);
        while (routine.MoveNext())
        {
        }

        return hash.para!;
    }

    [Benchmark]
    public string Xxhsum() => FirstWordOf("xxhsum", "-H32", file);

    [Benchmark]
    public uint OursXXHash32()
    {
        using var stream = File.OpenRead(file);
        return XXHash32.CalculateHash(stream);
    }

    private static void Agree(string tool, string theirs, string ours)
    {
        if (!string.Equals(theirs, ours, StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"{tool} gives {theirs}, ours {ours}: the rows would not compare the same work");
        }
    }

    /// <summary>The tool's first output word (the digest); it must exit 0.</summary>
    private static string FirstWordOf(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0
            ? output.Split(' ', 2)[0]
            : throw new InvalidOperationException($"{tool} failed ({process.ExitCode}): {errors}");
    }
}
