/*
 * Compares two ways of listing the entries of one generated package. Setup writes the package to a
 * temporary folder and checks that the index finds each entry; both benchmarks then open that same
 * file afresh on every call, and Cleanup deletes the folder.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using BundleSolutionSDK.Android;

namespace PetHost.Bench.Formats;

/// <summary>
/// Indexing a package of 20,000 stored entries (warm page cache) against opening it with
/// System.IO.Compression and enumerating its entries. The index also reads every entry's local header.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PackageIndexBenchmarks
{
    private const int Entries = 20_000;

    private string folder = "";
    private string package = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("pethost-bench-apk-").FullName;
        package = Path.Combine(folder, "app.apk");
        // The fixed seed gives the same entry sizes and bytes on each run.
        var random = new Random(20_000);
        // The block must end before the package is indexed, since disposing the archive writes its
        // central directory.
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            for (int i = 0; i < Entries; i++)
            {
                // The upper bound is exclusive, so an entry holds 0 to 4095 bytes and may be
                // empty.
                var data = new byte[random.Next(0, 4096)];
                random.NextBytes(data);
                // Entry 123 becomes group23/bundle00123.ab. The stream closes at the end of each
                // pass, as an archive being created allows just one open entry at a time.
                using var stream = zip.CreateEntry($"assets/bundles/group{i % 50}/bundle{i:D5}.ab", CompressionLevel.NoCompression).Open();
                stream.Write(data);
            }
        }

        if (new APKFileSystem("bundles", package).GetFiles().Length != Entries)
        {
            throw new InvalidOperationException("the package index misses entries");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public long ZipArchiveEntries()
    {
        using var zip = ZipFile.OpenRead(package);
        long total = 0;
        foreach (var entry in zip.Entries)
        {
            total += entry.Length;
        }

        return total;
    }

    [Benchmark]
    public int APKFileSystemIndex() => new APKFileSystem("bundles", package).GetFiles().Length;
}
