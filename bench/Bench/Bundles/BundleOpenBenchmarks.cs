using BenchmarkDotNet.Attributes;
using PetHost.Engine.Bundles;

namespace PetHost.Bench.Bundles;

/// <summary>
/// Opening a bundle of 10,000 assets reads its table of contents only: compare with reading the whole
/// file, for two payload sizes (the open time should not grow with them).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BundleOpenBenchmarks
{
    private const int AssetCount = 10_000;
    [Params(1024, 16384)]
    public int AssetSize { get; set; }

    private string folder = string.Empty;
    private string bundlePath = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "pethost-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var writer = new BundleWriter("many");
        var payload = new byte[AssetSize];
        for (var i = 0; i < AssetCount; i++)
        {
            payload[0] = (byte)i;
            writer.AddText($"Assets/_Resource/Many/asset{i:D5}.txt", (byte[])payload.Clone());
        }

        bundlePath = Path.Combine(folder, "many");
        writer.WriteToFile(bundlePath);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true, Description = "read the whole file")]
    public int ReadWholeFile() => File.ReadAllBytes(bundlePath).Length;

    [Benchmark(Description = "open the bundle")]
    public int OpenBundle()
    {
        var catalog = new BundleCatalog();
        var bundle = catalog.LoadFromFile(bundlePath)!;
        var count = bundle.AssetPaths.Count;
        bundle.Unload(unloadAllLoadedObjects: false);
        return count;
    }
}
