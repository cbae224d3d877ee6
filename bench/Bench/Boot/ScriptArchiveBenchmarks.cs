using System.Diagnostics;
using System.Text;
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
        var random = new Random(906);
        for (int i = 0; i < FileCount; i++)
        {
            var file = Path.Combine(scripts, $"Module{i % 40:D2}", $"Script{i:D4}.lua");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, Script(random, i));
        }

        archive = Path.Combine(folder, "kvt.zip");
        Run("zip", scripts, "-q", "-r", "-P", Password, archive, ".");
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
    public void Unzip() => Run("unzip", folder, "-q", "-o", "-P", Password, archive, "-d", target);

    [Benchmark]
    public int Extract() => ScriptArchiveExtractor.Extract(archive, target, Password).FilesWritten;

    /// <summary>Lua-like text with enough varied names and numbers to compress as real scripts do (about 4:1).</summary>
    internal static string Script(Random random, int index)
    {
        var text = new StringBuilder(FileSize + 256);
        text.Append("local Script").Append(index).Append(" = class(\"Script").Append(index).Append("\")\n\n");
        while (text.Length < FileSize)
        {
            int name = random.Next(10_000);
            text.Append("function Script").Append(index).Append(":OnEvent").Append(name).Append("(sender, value)\n")
                .Append("    local count").Append(random.Next(100)).Append(" = value * ").Append(random.Next(1000)).Append(" + ").Append(random.NextDouble().ToString("F3", System.Globalization.CultureInfo.InvariantCulture)).Append('\n')
                .Append("    if self.state == ").Append(random.Next(8)).Append(" then\n")
                .Append("        PanelManager.CreatePanel(\"Panel").Append(random.Next(300)).Append("\", function(panel) self:Bind(panel, ").Append(name).Append(") end)\n")
                .Append("    end\n    return self.items[").Append(random.Next(64)).Append("]\nend\n\n");
        }

        return text.Append("return Script").Append(index).Append('\n').ToString();
    }

    private static void Run(string tool, string workingDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { WorkingDirectory = workingDirectory, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} failed ({process.ExitCode}): {errors}");
        }
    }
}
