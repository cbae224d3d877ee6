/*
 * Measures whether loading and releasing bundled assets leaves memory behind. Setup writes real
 * bundles to a temporary folder, points the static loader and device profile at them, and warms
 * the path with ten cycles. RunCycles then drives everything: it requests each path, steps the
 * world and ticks the facade until the callbacks have counted every delivery, then destroys what
 * arrived. The iteration hooks read the heap outside the timed call, so the forced collections are
 * not part of the measured time.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using com.pelk.plugin.res;
using com.pelk.plugin.res.loader.bundle;
using pelk.qon.sdk;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Resources;

/// <summary>
/// A steady load-and-release cycle through the resource manager facade and its bundle loader: each cycle
/// queues 100 assets (10 bundles of 10, all depending on one shared bundle), steps frames until every one
/// is delivered, and gives them all back. One iteration is 1,000 cycles; the managed heap after a full
/// collection is printed before and after each iteration ("managed heap: start ... end ..."), and should
/// stay flat.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class MemoryCycleBenchmarks
{
    private const int Bundles = 10;
    private const int AssetsPerBundle = 10;
    private const int Cycles = 1_000;
    /// <summary>
    /// Upper bound on frames in one cycle, so an asset that never arrives ends the run with an
    /// exception instead of an endless loop.
    /// </summary>
    private const int MaxFramesPerCycle = 1_000;
    private const string Shared = "shared";

    private readonly Dictionary<string, BundleResConfig> configs = new(StringComparer.Ordinal);
    /// <summary>
    /// One slot per path, in the order of paths; filled by the callbacks and emptied again before
    /// the cycle ends.
    /// </summary>
    private readonly EngineObject?[] delivered = new EngineObject?[Bundles * AssetsPerBundle];
    private string[] paths = [];
    private string folder = string.Empty;
    private World? world;
    private IDisposable? current;
    private ResourceManager facade = null!;
    private long heapAtStart;
    private int received;
    private long frames;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "pethost-bench-res-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(folder, "StreamingAssets", "bundles");
        Directory.CreateDirectory(content);
        // Must run before the first load, since it also fills configs, which GetResConfig below
        // indexes directly: an unlisted path would throw KeyNotFoundException.
        paths = WriteContent(content);
        var profile = new DeviceProfile(new DeviceOptions
        {
            Profile = DeviceProfileKind.Desktop,
            PackagePath = Path.Combine(folder, "app.apk"),
            DataDirectory = Path.Combine(folder, "data"),
        });
        DeviceProfile.Current = profile;
        world = new World(new ManualClock(0.02));
        current = world.MakeCurrent();

        // Memory-caused cleans depend on the machine; the cycle itself must keep memory flat.
        CleanupTask.MemCleanSize = int.MaxValue;
        // The manager's state is static, so it is reset before the loader is assigned and the
        // singleton fetched; Init comes last, once the loader and the configuration lookup are in
        // place.
        ResourceManager.ResetForTests();
        ResourceManager.m_AssetBundleLoader = new AssetBundlerLoader { mFileManager = new FileManager(profile) };
        facade = ResourceManager.Singleton;
        facade.GetResConfig = path => configs[path];
        facade.Init(true);
        // Ten cycles take one-time costs such as JIT compilation and first-use caches out of the
        // first heap reading.
        RunCycles(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        facade.Release();
        world?.Dispose();
        current?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [IterationSetup]
    public void IterationSetup()
    {
        // Drops the frames counted by Setup or the previous iteration, so the average printed
        // afterwards covers this iteration only.
        frames = 0;
        heapAtStart = GC.GetTotalMemory(forceFullCollection: true);
    }

    [IterationCleanup]
    public void IterationCleanup()
    {
        var heapAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        // Dividing by Cycles is right because invocationCount is 1: 3,000 frames over 1,000 cycles
        // prints 3.00.
        Console.WriteLine($"managed heap: start {heapAtStart} bytes, end {heapAtEnd} bytes, growth {heapAtEnd - heapAtStart} bytes; {frames / (double)Cycles:F2} frames per cycle");
    }

    [Benchmark(Description = "1,000 cycles of 100 loads and releases")]
    public long LoadAndRelease() => RunCycles(Cycles);

    /// <summary>
    /// Returns the running frame total, not just this call's frames. Requests are all queued before
    /// the first step, and the next cycle starts only after every asset was handed back.
    /// </summary>
    private long RunCycles(int cycles)
    {
        for (var cycle = 0; cycle < cycles; cycle++)
        {
            received = 0;
            for (var i = 0; i < paths.Length; i++)
            {
                // A for loop has one variable shared by all its lambdas. Without this copy, a
                // callback run after the loop would see i as 100 and index past the end of
                // delivered.
                var slot = i;
                var index = facade.LoadResourceAsync(paths[i], 0);
                facade.RegisterCallBack(index, (_, obj) =>
                {
                    // An object of another type is stored as null but still counted, so the wait
                    // below can end.
                    delivered[slot] = obj as EngineObject;
                    received++;
                });
            }

            for (var frame = 0; received < paths.Length; frame++)
            {
                if (frame == MaxFramesPerCycle)
                {
                    throw new InvalidOperationException($"only {received} of {paths.Length} assets arrived within {MaxFramesPerCycle} frames");
                }

                world!.Step();
                facade.Tick(20);
                frames++;
                // Gives up the time slice only while deliveries are outstanding, letting other
                // threads run between frames.
                if (received < paths.Length)
                {
                    Thread.Yield();
                }
            }

            for (var i = 0; i < delivered.Length; i++)
            {
                facade.DestroyResource(delivered[i]);
                // Clearing the slot keeps this array from holding the asset alive into the next
                // heap reading.
                delivered[i] = null;
            }
        }

        return frames;
    }

    /// <summary>Writes the bundles and "_build"; answers the asset paths and fills the configurations.</summary>
    private string[] WriteContent(string content)
    {
        var build = new StringBuilder();
        var all = new List<string>();
        var shared = new BundleWriter(Shared);
        shared.AddText("Assets/_Resource/Shared/common.txt", "shared");
        shared.WriteToFile(Path.Combine(content, Shared));
        build.Append(Shared).Append("\n Assets/_Resource/Shared/common.txt\n\n");
        for (var b = 0; b < Bundles; b++)
        {
            var name = "set" + b;
            var writer = new BundleWriter(name);
            // Each entry is a "name:dependency" line, then one indented line per asset, then a
            // blank line: "set3:shared", " Assets/_Resource/Set3/asset0.txt" and so on.
            build.Append(name).Append(':').Append(Shared).Append('\n');
            for (var a = 0; a < AssetsPerBundle; a++)
            {
                var path = $"Assets/_Resource/Set{b}/asset{a}.txt";
                // Lengths run from 256 to 265 characters, so assets within a bundle differ in
                // size.
                writer.AddText(path, new string('x', 256 + a));
                build.Append(' ').Append(path).Append('\n');
                configs[path] = new BundleResConfig { AssetPath = path, BundleNameArray = [name, Shared] };
                all.Add(path);
            }

            writer.WriteToFile(Path.Combine(content, name));
            build.Append('\n');
        }

        File.WriteAllText(Path.Combine(content, BundleSolution.Settings.buildFileName), build.ToString());
        return [.. all];
    }
}
