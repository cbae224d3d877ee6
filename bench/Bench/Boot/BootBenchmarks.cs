using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using PetHost.Host.Boot.Archive;

namespace PetHost.Bench.Boot;

/// <summary>
/// The boot of the game with 2,000 extra scripts (about 20 MB) in its script archive: wall time from starting
/// `pethost run --headless` to Game.OnInitOK on a fresh data folder (the first start, which extracts the
/// archive) and on a data folder that already holds the scripts (a second start, which does not), against a
/// .NET hello world process started to its exit; and, on the
/// very archive the package carries, the extraction alone against Info-ZIP's `unzip -P`.
/// </summary>
/// <remarks>
/// Needs `pethost` as the launcher publishes it (./scripts/pethost --help publishes it when the sources changed) and the Debian package
/// unzip. Each boot runs <see cref="Frames"/> frames and must exit cleanly; only the time to the hand-over is
/// measured, the frames after it are waited for outside the measurement.
/// </remarks>
[MedianColumn]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class BootBenchmarks
{
    private const int ScriptCount = 2000;
    private const int ScriptSize = 10 * 1024;

    // Enough for the boot to reach the hand-over with time to spare (it runs at 50 frames a second).
    private const int Frames = 150;

    private const string BootCategory = "Boot to Game.OnInitOK";
    private const string ExtractionCategory = "Extraction of kvt.zip";

    // Extraction deletes the script folder first, so this file outliving a start shows it extracted nothing.
    private const string SecondStartMarker = "bench-not-extracted.txt";

    private BenchGame? game;
    private HelloWorldProcess? hello;
    private string helloFolder = "";
    private HeadlessRun? run;
    private string firstStartData = "";
    private string secondStartData = "";
    private string extractionTarget = "";

    private BenchGame Game => game ?? throw new InvalidOperationException("the bench game is not built");

    [GlobalSetup(Targets = [nameof(FirstStart), nameof(Extract), nameof(Unzip)])]
    public void Setup()
    {
        game = BenchGame.Build(ScriptCount, ScriptSize);
        firstStartData = Path.Combine(game.Folder, "data-first");
        secondStartData = Path.Combine(game.Folder, "data-second");
        extractionTarget = Path.Combine(game.Folder, "extracted", "LuaScripts", "lua");
    }

    /// <summary>One full first start leaves the data folder every measured second start begins from.</summary>
    [GlobalSetup(Target = nameof(SecondStart))]
    public void SetupSecondStart()
    {
        Setup();
        using (var firstStart = HeadlessRun.Start(Game, secondStartData, Frames))
        {
            firstStart.WaitForInitOk();
            firstStart.WaitForCleanExit();
        }

        CheckExtracted(secondStartData);
        File.WriteAllText(Path.Combine(ScriptFolder(secondStartData), SecondStartMarker), "");
    }

    [GlobalSetup(Target = nameof(HelloWorld))]
    public void SetupHelloWorld()
    {
        helloFolder = Directory.CreateTempSubdirectory("pethost-bench-hello-").FullName;
        hello = HelloWorldProcess.Build(helloFolder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game?.Dispose();
        if (helloFolder.Length > 0)
        {
            DeleteFolder(helloFolder);
        }
    }

    [IterationSetup(Target = nameof(FirstStart))]
    public void RemoveFirstStartData() => DeleteFolder(firstStartData);

    [IterationCleanup(Target = nameof(FirstStart))]
    public void CheckFirstStart()
    {
        FinishRun();
        CheckExtracted(firstStartData);
    }

    [IterationCleanup(Target = nameof(SecondStart))]
    public void CheckSecondStart()
    {
        FinishRun();
        if (!File.Exists(Path.Combine(ScriptFolder(secondStartData), SecondStartMarker)))
        {
            throw new InvalidOperationException("the second start extracted the scripts again");
        }
    }

    /// <summary>Each extraction starts from an empty folder, as the boot's does after deleting the old scripts.</summary>
    [IterationSetup(Targets = [nameof(Extract), nameof(Unzip)])]
    public void EmptyExtractionTarget()
    {
        DeleteFolder(extractionTarget);
        Directory.CreateDirectory(extractionTarget);
    }

    [IterationCleanup(Targets = [nameof(Extract), nameof(Unzip)])]
    public void CheckExtraction() => CheckScriptCount(extractionTarget);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory(BootCategory)]
    public void HelloWorld() => (hello ?? throw new InvalidOperationException("the hello world is not built")).Run();

    [Benchmark]
    [BenchmarkCategory(BootCategory)]
    public void FirstStart() => StartToInitOk(firstStartData);

    [Benchmark]
    [BenchmarkCategory(BootCategory)]
    public void SecondStart() => StartToInitOk(secondStartData);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory(ExtractionCategory)]
    public void Unzip() =>
        ToolProcess.Run("unzip", Game.Folder, "-P", Game.Password, "-o", "-q", Game.ScriptArchive, "-d", extractionTarget);

    [Benchmark]
    [BenchmarkCategory(ExtractionCategory)]
    public int Extract() => ScriptArchiveExtractor.Extract(Game.ScriptArchive, extractionTarget, Game.Password).FilesWritten;

    private static string ScriptFolder(string data) => Path.Combine(data, "LuaScripts", "lua");

    private static void CheckExtracted(string data) => CheckScriptCount(ScriptFolder(data));

    private static void CheckScriptCount(string folder)
    {
        var scripts = Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.lua", SearchOption.AllDirectories).Count() : 0;
        if (scripts < ScriptCount)
        {
            throw new InvalidOperationException($"{folder} holds {scripts} scripts, not the archive's {ScriptCount} and more");
        }
    }

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private void StartToInitOk(string data)
    {
        run = HeadlessRun.Start(Game, data, Frames);
        run.WaitForInitOk();
    }

    private void FinishRun()
    {
        using var finished = run ?? throw new InvalidOperationException("no run was started");
        run = null;
        finished.WaitForCleanExit();
    }
}
