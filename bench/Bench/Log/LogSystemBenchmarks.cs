using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using PetHost.Engine.Core;
using com.Log.plugin.log;

namespace PetHost.Bench.Log;

/// <summary>
/// The log system writing 100,000 distinct messages to its per-run file (each flushed at once, as on a
/// device), beside a plain writer that writes and flushes the same lines. The engine console is switched
/// off, as the boot does on devices; the in-memory buffer and its trimming run as usual.
/// </summary>
/// <remarks>
/// One invocation per iteration, each on a fresh log file, so the file never grows past one run's worth. The
/// job runs in process: the out-of-process toolchain looks for a project named like the assembly.
/// </remarks>
[Config(typeof(Config))]
public class LogSystemBenchmarks
{
    private const int Messages = 100_000;

    private readonly string[] texts = [.. Enumerable.Range(0, Messages)
        .Select(i => "Failed to LoadBundleAsync: bundle_" + i.ToString(CultureInfo.InvariantCulture))];

    private string folder = string.Empty;
    private StreamWriter? plain;

    [GlobalSetup]
    public void GlobalSetup()
    {
        folder = Directory.CreateTempSubdirectory("pethost-logbench-").FullName;
        EngineLog.LogEnabled = false;
        EngineLog.Writer = TextWriter.Null;
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        BaseLogSystem.Start(null, DateTime.Now);
        Directory.Delete(folder, recursive: true);
    }

    [IterationSetup]
    public void IterationSetup()
    {
        // A fresh run each iteration, so the file does not grow across iterations.
        BaseLogSystem.Start(null, DateTime.Now);
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            File.Delete(file);
        }

        BaseLogSystem.Start(Directory.CreateDirectory(Path.Combine(folder, "files")).FullName, DateTime.Now);
        plain?.Dispose();
        plain = new StreamWriter(Path.Combine(folder, "plain.txt"), append: true, new UTF8Encoding(false));
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void LogSystem_InfoT_to_file()
    {
        foreach (var text in texts)
        {
            LogSystem.InfoT("ResMgr", text);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    public void Plain_writer_write_and_flush()
    {
        foreach (var text in texts)
        {
            plain!.Write(text);
            plain.Write("\r\n");
            plain.Flush();
        }
    }

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(StatisticColumn.Median).AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithWarmupCount(2)
            .WithIterationCount(15)
            .WithInvocationCount(1)
            .WithUnrollFactor(1));
    }
}
