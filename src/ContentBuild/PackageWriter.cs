using System.IO.Compression;

namespace PetHost.ContentBuild;

/// <summary>Writes the package file: a zip whose entries are all stored, so the host reads them in place.</summary>
internal static class PackageWriter
{
    // A fixed stamp, so the same content gives the same package.
    private static readonly DateTimeOffset Stamp = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Writes the entries (package path and source file) in the order given.</summary>
    public static void Write(string packagePath, IEnumerable<(string EntryName, string File)> entries)
    {
        using var file = new FileStream(packagePath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        using (var zip = new ZipArchive(file, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (entryName, source) in entries)
            {
                var entry = zip.CreateEntry(entryName, CompressionLevel.NoCompression);
                entry.LastWriteTime = Stamp;
                entry.ExternalAttributes = 0;
                using var input = File.OpenRead(source);
                using var output = entry.Open();
                input.CopyTo(output);
            }
        }

        file.Flush(flushToDisk: true);
    }
}
