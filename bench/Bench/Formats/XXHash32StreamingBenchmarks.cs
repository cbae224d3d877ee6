/*
 * Feeds one random buffer piece by piece to each of the two incremental xxHash32 implementations
 * and takes the digest at the end. Each call builds its own hasher, so construction counts towards
 * the time and the allocations.
 */
using BenchmarkDotNet.Attributes;
using BundleSolution;
using Reference = System.IO.Hashing.XxHash32;

namespace PetHost.Bench.Formats;

/// <summary>The library's incremental xxHash32 against System.IO.Hashing's, both fed the input in 4 KiB pieces.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class XXHash32StreamingBenchmarks
{
    private const int Piece = 4096;
    private byte[] data = [];

    [Params(64, 1024 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        data = new byte[Size];
        new Random(43).NextBytes(data);
    }

    [Benchmark(Baseline = true)]
    public uint SystemIOHashing()
    {
        var hash = new Reference(0x1234);
        for (var fed = 0; fed < data.Length; fed += Piece)
        {
            // Min shortens the last piece: 64 bytes go in as one piece of 64, and 1 MiB as 256
            // full pieces.
            hash.Append(data.AsSpan(fed, Math.Min(Piece, data.Length - fed)));
        }

        return hash.GetCurrentHashAsUInt32();
    }

    [Benchmark]
    public uint Library()
    {
        var hash = new XXHash32();
        // Sets the seed before the first Update, matching the constructor argument in the other
        // row.
        hash.Init(0x1234);
        for (var fed = 0; fed < data.Length; fed += Piece)
        {
            hash.Update(data.AsSpan(fed, Math.Min(Piece, data.Length - fed)));
        }

        return hash.Digest();
    }
}
