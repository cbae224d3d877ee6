/*
 * Hashes the same seeded random buffer in one call with each of the two xxHash32 implementations,
 * at both input sizes.
 */
using BenchmarkDotNet.Attributes;
using BundleSolution;
using Reference = System.IO.Hashing.XxHash32;

namespace PetHost.Bench.Formats;

/// <summary>The library's one-shot xxHash32 against System.IO.Hashing's on a small and a large input.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class XXHash32Benchmarks
{
    private byte[] data = [];

    [Params(64, 1024 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        data = new byte[Size];
        new Random(42).NextBytes(data);
    }

    /// <summary>
    /// Both rows pass the same hash seed, 0x1234, so they compute the same function over the same
    /// bytes.
    /// </summary>
    [Benchmark(Baseline = true)]
    public uint SystemIOHashing() => Reference.HashToUInt32(data, 0x1234);

    [Benchmark]
    public uint Library() => XXHash32.CalculateHash(data, -1, 0x1234);
}
