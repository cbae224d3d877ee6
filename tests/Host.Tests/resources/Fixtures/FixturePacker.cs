using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using BundleSolution;
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Resources.Fixtures;

/// <summary>
/// Turns a plain build into a packed one: the packed bundles move into one pack file (after some filler,
/// so every bundle sits at a non-zero offset), "_build" gets their "@pack/offset/size" lines, "_list" is
/// written anew, and the package is rewritten with the new content files.
/// </summary>
internal static class FixturePacker
{
    public static void Pack(FixtureContent content)
    {
        var packInfo = WritePackFile(content);
        RewriteBuildFile(content.BuildFile, packInfo);
        RewriteList(content);
        RewritePackage(content);
    }

    private static Dictionary<string, (long Offset, long Size)> WritePackFile(FixtureContent content)
    {
        var info = new Dictionary<string, (long, long)>(StringComparer.Ordinal);
        using var pack = new FileStream(content.ContentFile(FixtureAssets.PackFile), FileMode.CreateNew);
        pack.Write(new byte[FixtureAssets.PackLeadingBytes]);
        foreach (var bundle in FixtureAssets.PackedBundles)
        {
            var bytes = File.ReadAllBytes(content.ContentFile(bundle));
            info[bundle] = (pack.Position, bytes.Length);
            pack.Write(bytes);
            File.Delete(content.ContentFile(bundle));
        }

        return info;
    }

    /// <summary>Adds the pack line right after each packed bundle's header line.</summary>
    private static void RewriteBuildFile(string buildFile, Dictionary<string, (long Offset, long Size)> packInfo)
    {
        var text = new StringBuilder();
        foreach (var line in File.ReadAllLines(buildFile))
        {
            text.Append(line).Append('\n');
            var isHeader = line.Length > 0 && line[0] is not (' ' or '@') && !line.StartsWith("//", StringComparison.Ordinal);
            if (isHeader && packInfo.TryGetValue(line.Split(':')[0], out var at))
            {
                text.Append('@').Append(FixtureAssets.PackFile).Append('/').Append(at.Offset).Append('/').Append(at.Size).Append('\n');
            }
        }

        File.WriteAllText(buildFile, text.ToString(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    private static void RewriteList(FixtureContent content)
    {
        var listFile = content.ContentFile(Settings.listFileName);
        var items = new List<FileItem>();
        foreach (var file in Directory.GetFiles(content.Content).Order(StringComparer.Ordinal))
        {
            if (Path.GetFileName(file) == Settings.listFileName)
            {
                continue;
            }

            using var stream = File.OpenRead(file);
            items.Add(new FileItem(Path.GetFileName(file), stream.Length, Util.HashToString(MD5.HashData(stream))));
        }

        File.Delete(listFile);
        FileListFormat.WriteList(new FileStream(listFile, FileMode.CreateNew), items);
    }

    /// <summary>Copies every package entry outside the content folder and adds the new content files, all stored.</summary>
    private static void RewritePackage(FixtureContent content)
    {
        const string contentFolder = "assets/bundles/";
        var rewritten = content.Package + ".new";
        using (var source = ZipFile.OpenRead(content.Package))
        using (var target = ZipFile.Open(rewritten, ZipArchiveMode.Create))
        {
            foreach (var entry in source.Entries.Where(e => !e.FullName.StartsWith(contentFolder, StringComparison.Ordinal)))
            {
                using var from = entry.Open();
                using var to = target.CreateEntry(entry.FullName, CompressionLevel.NoCompression).Open();
                from.CopyTo(to);
            }

            foreach (var file in Directory.GetFiles(content.Content).Order(StringComparer.Ordinal))
            {
                target.CreateEntryFromFile(file, contentFolder + Path.GetFileName(file), CompressionLevel.NoCompression);
            }
        }

        File.Move(rewritten, content.Package, overwrite: true);
    }
}
