using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using LuaFramework;
using PetHost.Bench.Boot;
using PetHost.ContentBuild;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Rendering;
using PetHost.Engine.UI;
using PetHost.Host.Boot;
using PetHost.Host.Hosting;

namespace PetHost.Bench.Room;

/// <summary>
/// Whole frames of the game's room screen (the room, the cat, its shadow and name label, the HUD panel) in a hidden
/// 1280 × 720 window, one frame per iteration, so the median and the 99th percentile are frame times. The cases
/// leave one part out each, so their differences from "Full" show what the frame spends on it. Builds game/ into
/// a temporary folder first. Needs a display: run under xvfb-run.
/// </summary>
[Config(typeof(FrameTimes))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 50, iterationCount: 1000)]
[InvocationCount(1)]
[MedianColumn]
public class RoomFrameBenchmarks
{
    private string folder = null!;
    private RoomWindowHost host = null!;

    /// <summary>What the frame leaves out.</summary>
    [Params("Full", "NoShadow", "NoLabel", "NoHud", "NoCat", "NoRoom")]
    public string Case { get; set; } = "Full";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("pethost-bench-room-").FullName;
        var output = Path.Combine(folder, "out");
        ContentBuilder.Build(new ContentBuildOptions(Path.Combine(BenchGame.FindRepository(), "game"), output));
        var package = Path.Combine(output, "app.apk");
        host = new RoomWindowHost(new GameHostOptions
        {
            Profile = DeviceProfileKind.Desktop,
            PackagePath = package,
            DataDirectory = Path.Combine(folder, "data"),
            LogWriter = TextWriter.Null,
        });
        host.Start();
        PackageData.ReadSettings(package)!.Apply();
        if (host.LoadFirstScene() is null)
        {
            throw new InvalidOperationException("the game's first scene did not load");
        }

        var shadow = host.RunUntil(() => FindFirst<ShadowRenderer>(host.World), 2000, "the room with its cat");
        // The cat's parts, the label and every start settle in a few frames; then frames run uncapped.
        Steps(20);
        host.World.Clock.TargetFrameRate = -1;
        LeaveOut(shadow.SceneObject);
        Steps(5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public bool RoomFrame() => host.Step();

    // Frame by frame: the host's Run ends the run after its frames.
    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (!host.Step())
            {
                throw new InvalidOperationException("the game quit during its start");
            }
        }
    }

    private void LeaveOut(SceneObject cat)
    {
        switch (Case)
        {
            case "NoShadow":
                cat.GetComponent<ShadowRenderer>()!.Enabled = false;
                cat.GetComponent<PlanarShadow>()!.Enabled = false;
                break;
            case "NoLabel":
                FindFirst<Canvas>(cat)!.SceneObject.SetActive(false);
                break;
            case "NoHud":
                host.World.Find("UIRoot/NormalRoot/Room")!.SetActive(false);
                break;
            case "NoCat":
                cat.SetActive(false);
                break;
            case "NoRoom":
                host.World.Find("Room")!.SetActive(false);
                break;
        }
    }

    private static T? FindFirst<T>(World world)
        where T : Component
    {
        foreach (var root in world.RootObjects)
        {
            if (root.GetComponentsInChildren<T>().FirstOrDefault() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static T? FindFirst<T>(SceneObject under)
        where T : Component => under.GetComponentsInChildren<T>().FirstOrDefault();

    private sealed class FrameTimes : ManualConfig
    {
        public FrameTimes() => AddColumn(new P99Column());
    }
}
