using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using LuaFramework;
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
/// leave one part out each, so their differences from "Full" show what the frame spends on it; on a busy machine
/// <see cref="InterleavedCases"/> compares them fairly. Builds game/ into a temporary folder first. Needs a display:
/// run under xvfb-run.
/// </summary>
[Config(typeof(FrameTimes))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 50, iterationCount: 1000)]
[InvocationCount(1)]
[MedianColumn]
public class RoomFrameBenchmarks
{
    private const int FramesPerTurn = 10;
    private static readonly string[] Cases = ["Full", "NoShadow", "NoLabel", "NoHud", "NoCat", "NoRoom"];

    private readonly Dictionary<string, List<double>> frameTimes = Cases.ToDictionary(c => c, _ => new List<double>());
    private string folder = null!;
    private RoomWindowHost host = null!;
    private SceneObject cat = null!;
    private int interleavedFrame;
    private SceneObject[]? hud;
    private SceneObject? room;

    /// <summary>What the frame leaves out.</summary>
    [Params("Full", "NoShadow", "NoLabel", "NoHud", "NoCat", "NoRoom")]
    public string Case { get; set; } = "Full";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("pethost-bench-room-").FullName;
        var output = Path.Combine(folder, "out");
        ContentBuilder.Build(new ContentBuildOptions(Repository.PathOf("game"), output));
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
        cat = shadow.SceneObject;
        Apply(Case, true);
        Steps(5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (name, times) in frameTimes)
        {
            if (times.Count > 0)
            {
                times.Sort();
                Console.WriteLine($"// room frame {name}: median {times[times.Count / 2]:F2} ms, p99 {times[(int)(times.Count * 0.99)]:F2} ms over {times.Count} frames");
            }
        }

        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public bool RoomFrame() => host.Step();

    /// <summary>
    /// The cases taken in turns inside one process, ten frames each (the first two of each turn left out), so a busy
    /// machine slows every case alike; the per-case median and 99th percentile are printed when the run ends.
    /// Run it with the "Full" case only: the others' leave-outs are what it switches.
    /// </summary>
    [Benchmark]
    public void InterleavedCases()
    {
        if (Case != "Full")
        {
            return;
        }

        var turn = interleavedFrame / FramesPerTurn % Cases.Length;
        if (interleavedFrame % FramesPerTurn == 0)
        {
            Apply(Cases[turn], true);
        }

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        host.Step();
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (interleavedFrame % FramesPerTurn >= 2)
        {
            frameTimes[Cases[turn]].Add(elapsed);
        }

        if (interleavedFrame % FramesPerTurn == FramesPerTurn - 1)
        {
            Apply(Cases[turn], false);
        }

        interleavedFrame++;
    }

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

    /// <summary>Leaves a case's part out (or puts it back).</summary>
    private void Apply(string leaveOut, bool apply)
    {
        switch (leaveOut)
        {
            case "NoShadow":
                cat.GetComponent<ShadowRenderer>()!.Enabled = !apply;
                cat.GetComponent<PlanarShadow>()!.Enabled = !apply;
                break;
            case "NoLabel":
                FindFirst<Canvas>(cat, includeInactive: true)!.SceneObject.SetActive(!apply);
                break;
            case "NoHud":
                // The room's own panel and the HUD bar over every screen.
                string[] hudPaths = ["UIRoot/NormalRoot/Room", "UIRoot/FixedRoot/Hud"];
                hud ??= [.. hudPaths.Select(host.World.Find).OfType<SceneObject>()];
                Array.ForEach(hud, panel => panel.SetActive(!apply));
                break;
            case "NoCat":
                cat.SetActive(!apply);
                break;
            case "NoRoom":
                // The 3D room's root (a panel of the UI has the same name).
                room ??= host.World.Find("Room/Floor")!.Transform.Parent!.SceneObject;
                room.SetActive(!apply);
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

    private static T? FindFirst<T>(SceneObject under, bool includeInactive)
        where T : Component => under.GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    private sealed class FrameTimes : ManualConfig
    {
        public FrameTimes() => AddColumn(new P99Column());
    }
}
