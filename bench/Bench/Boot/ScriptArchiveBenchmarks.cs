using BenchmarkDotNet.Attributes;
using PetHost.Host.Boot.Archive;

namespace PetHost.Bench.Boot;

/// <summary>
/// Extracting a password-protected archive of 2,000 Lua scripts (about 20 MB) into an emptied folder, as the
/// first start does, against Info-ZIP's `unzip -P` on the same archive. The archive is made at run time by
/// Info-ZIP's `zip -P`, so both tools need the Debian packages zip and unzip.
/// </summary>
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 15)]
public class ScriptArchiveBenchmarks
{
    private const int FileCount = 2000;
    private const int FileSize = 10 * 1024;
    private const string Password = "906hnpvT";

    private string folder = "";
    private string archive = "";
    private string target = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("pethost-bench-archive-").FullName;
        var scripts = Directory.CreateDirectory(Path.Combine(folder, "scripts")).FullName;
        ScriptText.WriteScripts(scripts, FileCount, FileSize);

        archive = Path.Combine(folder, "kvt.zip");
        ToolProcess.Run("zip", scripts, "-q", "-r", "-P", Password, archive, ".");
        target = Path.Combine(folder, "LuaScripts", "lua");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>Each run extracts into an empty folder, as the boot does after deleting the old scripts.</summary>
    [IterationSetup]
    public void EmptyTarget()
    {
        if (Directory.Exists(target))
        {
            Directory.Delete(target, recursive: true);
        }

        Directory.CreateDirectory(target);
    }

    [Benchmark(Baseline = true)]
    public void Unzip() => ToolProcess.Run("unzip", folder, "-q", "-o", "-P", Password, archive, "-d", target);

    [Benchmark]
    public int Extract() => ScriptArchiveExtractor.Extract(archive, target, Password).FilesWritten;

    /// <summary>One script of this benchmark's size, for other benchmarks that build archives of the same kind.</summary>
    internal static string Script(Random random, int index) => ScriptText.Generate(random, index, FileSize);
}
