using BenchmarkDotNet.Attributes;
using BundleSolution;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;

namespace PetHost.Bench.Bundles;

/// <summary>
/// 1,000 text assets of 4 KiB loaded from a bundle that lies inside a bigger file, opened through a
/// package window, against reading the same bytes raw from the same file: once asset by asset at the
/// same offsets (the baseline), and once as one read of the whole range, the fastest a reader can be.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BundleReadBenchmarks
{
    private const int AssetCount = 1000;
    private const int AssetSize = 4096;
    private const int Padding = 1 << 20;

    private string folder = string.Empty;
    private string packagePath = string.Empty;
    private string[] paths = [];
    private long[] offsets = [];
    private long bundleLength;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "pethost-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var writer = new BundleWriter("texts");
        var random = new Random(4096);
        paths = [.. Enumerable.Range(0, AssetCount).Select(i => $"Assets/_Resource/Text/t{i:D4}.txt")];
        foreach (var path in paths)
        {
            var bytes = new byte[AssetSize];
            random.NextBytes(bytes);
            writer.AddText(path, bytes);
        }

        var bundle = writer.ToArray();
        bundleLength = bundle.Length;
        packagePath = Path.Combine(folder, "app.apk");
        using (var package = File.Create(packagePath))
        {
            package.Write(new byte[Padding]);
            package.Write(bundle);
            package.Write(new byte[Padding]);
        }

        // The raw reads fetch each asset's bytes at the offset the bundle keeps them at.
        var probe = new BundleCatalog();
        var loaded = probe.LoadFromStream(new MemoryStream(bundle))!;
        offsets = [.. paths.Select(p => Padding + (long)IndexOf(bundle, loaded.LoadAsset<TextAsset>(p)!.Bytes))];
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true, Description = "raw reads of the same bytes")]
    public long RawReads()
    {
        long total = 0;
        using var file = OpenPackage();
        foreach (var offset in offsets)
        {
            var bytes = new byte[AssetSize];
            file.Position = offset;
            file.ReadExactly(bytes);
            total += bytes[0];
        }

        return total;
    }

    [Benchmark(Description = "raw single read of the whole range")]
    public long RawWholeRange()
    {
        using var file = OpenPackage();
        var bytes = new byte[AssetCount * AssetSize];
        file.Position = offsets[0];
        file.ReadExactly(bytes);
        return bytes[0];
    }

    [Benchmark(Description = "bundle through a package window")]
    public long BundleLoads()
    {
        long total = 0;
        var catalog = new BundleCatalog();
        var bundle = catalog.LoadFromStream(new SubReadStream(OpenPackage(), Padding, bundleLength))!;
        foreach (var path in paths)
        {
            total += bundle.LoadAsset<TextAsset>(path)!.Bytes[0];
        }

        bundle.Unload(unloadAllLoadedObjects: true);
        return total;
    }

    private FileStream OpenPackage() =>
        new(packagePath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 4096, FileOptions.RandomAccess);

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}
