/*
 * Feeds damaged zip packages to the index builder and checks how it ends. ValidArchives yields
 * packages from three different writers, Damaged derives cut and bit-flipped copies from them, and
 * Index runs the builder over a copy in memory. A run may produce an index, even an empty or
 * partial one, or throw one of two accepted exception types. Other exceptions are collected and
 * reported together at the end. Fixed seeds make the damage repeatable.
 */
using System.IO.Compression;
using BundleSolutionSDK.Android;
using Xunit.Abstractions;
using FileInfo = BundleSolutionSDK.Android.FileInfo;

namespace PetHost.Host.Tests.Storage.APK;

/// <summary>Cut and bit-flipped packages: the index build ends, and fails only in the documented ways.</summary>
public sealed class APKCorruptionTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// With three archives this makes 3,600 flipped copies in addition to the cut ones; it has to
    /// fit the test's 30 seconds.
    /// </summary>
    private const int FlipsPerArchive = 1200;

    private readonly PackageFolder folder = new();

    public void Dispose() => folder.Dispose();

    private IEnumerable<(string Name, byte[] Bytes)> ValidArchives()
    {
        var random = new Random(37);
        for (int i = 0; i < 6; i++)
        {
            // Lengths run from 0 to 199, so an empty entry is possible.
            var data = new byte[random.Next(0, 200)];
            random.NextBytes(data);
            folder.Write($"assets/bundles/f{i}.ab", data);
        }

        // The flags store entries without compression (-0), force Zip64 records (-fz) and descend
        // into the folder (-r).
        folder.Zip("-q", "-0", "-fz", "-r", "infozip.zip", "assets");
        yield return ("Info-ZIP Zip64", File.ReadAllBytes(folder.PathOf("infozip.zip")));

        // Mixes stored entries with a deflated one and one outside the bundles folder, so the
        // index is smaller than the archive's entry list.
        string dotnet = folder.DotNetZip("dotnet.zip",
            ("assets/bundles/a.ab", new byte[300], CompressionLevel.NoCompression),
            ("assets/bundles/b.ab", new byte[300], CompressionLevel.Optimal),
            ("assets/bundles/sub/c.ab", [1, 2, 3], CompressionLevel.NoCompression),
            ("assets/bin/Data/d", [4], CompressionLevel.NoCompression));
        yield return ("System.IO.Compression", File.ReadAllBytes(dotnet));

        yield return ("hand-made Zip64", new ZipBuilder { Zip64End = true }
            .Add("assets/bundles/x.ab", new byte[50], zip64Offset: true)
            .Add("assets/bundles/y.ab", new byte[20])
            .Build());
    }

    private static IEnumerable<byte[]> Damaged(byte[] valid, Random random)
    {
        // Starts with an empty package and grows by 37 bytes: a 100-byte archive is cut at 0, 37
        // and 74.
        for (int cut = 0; cut < valid.Length; cut += 37)
        {
            yield return valid[..cut];
        }

        for (int i = 0; i < FlipsPerArchive; i++)
        {
            // Damage goes into a copy, since the valid bytes are the starting point for later
            // rounds.
            var copy = (byte[])valid.Clone();
            // One to three flips; two of them may hit the same bit and cancel out, which is
            // harmless because a full index is an accepted outcome.
            for (int flips = random.Next(1, 4); flips > 0; flips--)
            {
                copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
            }

            yield return copy;
        }
    }

    [Fact(Timeout = 30_000)]
    public async Task Damaged_packages_end_with_an_index_or_a_documented_error()
    {
        // The loop is synchronous, so it runs on another thread; otherwise the awaiting test could
        // not be timed out if the builder hung.
        await Task.Run(() =>
        {
            var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
            var unexpected = new List<string>();
            // One generator serves all archives in turn, so changing an archive's size also
            // changes the damage done to those after it.
            var random = new Random(2024);
            foreach (var (archive, valid) in ValidArchives())
            {
                // The undamaged package is indexed first: an empty result here would make the
                // comparison below meaningless.
                int expectedEntries = Index(valid).Count;
                Assert.True(expectedEntries > 0, archive);
                foreach (var damaged in Damaged(valid, random))
                {
                    string outcome;
                    try
                    {
                        var index = Index(damaged);
                        // Damaged offsets and sizes may be wrong, but a negative one must not
                        // reach the index. A failed assertion here is caught below and counted as
                        // unexpected.
                        Assert.All(index.Values, info => Assert.True(info.start >= 0 && info.size >= 0));
                        outcome = index.Count == 0 ? "empty index" : index.Count == expectedEntries ? "full index" : "partial index";
                    }
                    catch (Exception e) when (e is EndOfStreamException || e.GetType() == typeof(ArgumentException))
                    {
                        // The filter compares the exact type for ArgumentException, so subclasses
                        // such as ArgumentOutOfRangeException count as unexpected; subclasses of
                        // EndOfStreamException would pass.
                        outcome = e.GetType().Name;
                    }
                    catch (Exception e)
                    {
                        outcome = "unexpected";
                        unexpected.Add($"{archive}, {damaged.Length} bytes: {e}");
                    }

                    string key = $"{archive}: {outcome}";
                    outcomes[key] = outcomes.GetValueOrDefault(key) + 1;
                }
            }

            foreach (var (key, count) in outcomes)
            {
                output.WriteLine($"{key}: {count}");
            }

            foreach (string failure in unexpected.Take(5))
            {
                output.WriteLine(failure);
            }

            // Asserting only now lets the tally and the first five failures reach the output.
            Assert.Empty(unexpected);
        });
    }

    private static Dictionary<string, FileInfo> Index(byte[] package)
    {
        // The dictionary ignores case, so a flip that makes two names equal but for case can end
        // in an ArgumentException.
        var index = new Dictionary<string, FileInfo>(StringComparer.OrdinalIgnoreCase);
        using var stream = new MemoryStream(package, writable: false);
        Utility.GetFileInfosFromAPK(stream, "bundles/", index);
        return index;
    }
}
