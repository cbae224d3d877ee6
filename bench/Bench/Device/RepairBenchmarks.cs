using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using LuaFramework;
using PetHost.ContentBuild;
using PetHost.Engine.Device;
using PetHost.Host.Boot;
using PetHost.Host.Hosting;

namespace PetHost.Bench.Device;

/// <summary>
/// Repair (the extracted scripts wiped, the game restarted inside the process) through to Game.OnInitOK, against
/// a first start of a new host on a fresh data folder through to the same point. Both extract the script archive
/// and boot the first scene; the repair should cost no more than a first start.
/// </summary>
/// <remarks>In-process headless hosts of the repository's game, built once into a temporary folder.</remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class RepairBenchmarks
{
    // Game time the boot may take (it waits for loads frame by frame).
    private const int FrameBudget = 3000;

    private string folder = "";
    private string package = "";
    private int run;
    private HeadlessGameHost? host;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("pethost-bench-repair-").FullName;
        var output = Path.Combine(folder, "out");
        ContentBuilder.Build(new ContentBuildOptions(Repository.PathOf("game"), output));
        package = Path.Combine(output, "app.apk");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [IterationSetup(Target = nameof(FirstStart))]
    public void NoHost()
    {
        DisposeHost();
        CollectSetupGarbage();
    }

    [IterationCleanup(Target = nameof(FirstStart))]
    public void AfterFirstStart() => DisposeHost();

    /// <summary>A booted game whose repair the iteration measures.</summary>
    [IterationSetup(Target = nameof(Repair))]
    public void BootedHost()
    {
        DisposeHost();
        host = NewHost();
        BootToInitOk(host);
        CollectSetupGarbage();
    }

    [IterationCleanup(Target = nameof(Repair))]
    public void AfterRepair() => DisposeHost();

    [Benchmark(Baseline = true, Description = "First start to Game.OnInitOK")]
    public void FirstStart()
    {
        host = NewHost();
        BootToInitOk(host);
    }

    [Benchmark(Description = "Repair to Game.OnInitOK")]
    public void Repair()
    {
        var booted = host!;
        using (booted.World.MakeCurrent())
        {
            booted.World.CreateObject("Repair").AddComponent<RepairClientManager>().RepariClient();
        }

        booted.RunUntil(() => booted.IsRestartPending ? false : InitOk(booted), FrameBudget, "Game.OnInitOK after the repair");
    }

    /// <summary>Neither measurement pays for collecting what its setup left behind.</summary>
    private static void CollectSetupGarbage()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static void BootToInitOk(HeadlessGameHost started)
    {
        if (started.LoadFirstScene() == null)
        {
            throw new InvalidOperationException("the package has no first scene");
        }

        started.RunUntil(() => InitOk(started), FrameBudget, "Game.OnInitOK");
    }

    /// <summary>Whether the game's Game.OnInitOK has run in the host's current world (it sets Game.managers).</summary>
    private static bool InitOk(GameHost started)
    {
        var lua = started.Framework?.GetManager<LuaManager>(ManagerName.Lua)?.Lua;
        return lua?.DoString("return Game ~= nil and Game.managers ~= nil") is [true, ..];
    }

    private HeadlessGameHost NewHost()
    {
        var data = Path.Combine(folder, "data-" + run++);
        var made = new HeadlessGameHost(new GameHostOptions
        {
            Profile = DeviceProfileKind.Android,
            PackagePath = package,
            DataDirectory = data,
            LogWriter = TextWriter.Null,
        });
        made.Start();
        PackageData.ReadSettings(package)!.Apply();
        return made;
    }

    private void DisposeHost()
    {
        host?.Dispose();
        host = null;
    }
}
