using System.IO.Compression;
using System.Security.Cryptography;

namespace PetHost.App.Tests.Update;

/// <summary>Checks what an update left in a persistent-data folder.</summary>
internal static class LocalContent
{
    /// <summary>
    /// Every file of the server's list is, byte for byte, in "download/" or else unchanged in the package; the
    /// local list is the server's minus what the package already has; nothing unlisted is left in
    /// "download/"; the apply flag is gone, and so is everything staged in "update/".
    /// </summary>
    public static void AssertMatchesServer(string data, string updateSet, string package)
    {
        var download = Path.Combine(data, "download");
        var serverList = File.ReadAllText(Path.Combine(updateSet, "_list"));
        Assert.False(File.Exists(Path.Combine(download, ".apply")), "the apply flag is still there");
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "update")));

        using var apk = ZipFile.OpenRead(package);
        var initial = Items(ReadEntry(apk, "_list") is { } list ? System.Text.Encoding.UTF8.GetString(list) : string.Empty);
        Assert.Equal(Items(serverList).Except(initial), Items(File.ReadAllText(Path.Combine(download, "_list"))));
        var listed = new HashSet<string>(StringComparer.Ordinal) { "_list", "_list.sig" };
        foreach (var (name, size, md5) in Items(serverList))
        {
            listed.Add(name);
            var local = Path.Combine(download, name);
            byte[] bytes;
            if (File.Exists(local))
            {
                bytes = File.ReadAllBytes(local);
            }
            else
            {
                bytes = ReadEntry(apk, name) ?? throw new Xunit.Sdk.XunitException($"{name} is neither downloaded nor in the package");
            }

            Assert.True(bytes.Length == size && Convert.ToHexStringLower(MD5.HashData(bytes)) == md5, $"{name} differs from the server's");
        }

        Assert.All(Directory.GetFiles(download).Select(Path.GetFileName), name => Assert.Contains(name!, listed));
    }

    private static byte[]? ReadEntry(ZipArchive apk, string name)
    {
        var entry = apk.GetEntry("assets/bundles/" + name);
        if (entry == null)
        {
            return null;
        }

        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Every file under <paramref name="folder"/> with its SHA-256, to compare before and after.</summary>
    public static SortedDictionary<string, string> Snapshot(string folder) =>
        new(Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))), StringComparer.Ordinal);

    private static List<(string Name, long Size, string Md5)> Items(string list) =>
        [.. list.Split(["\r\n", "\n"], StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('/'))
            .Select(f => (f[0], long.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), f[2].ToLowerInvariant()))
            .OrderBy(i => i.Item1, StringComparer.Ordinal)];
}
