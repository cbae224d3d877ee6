using System.IO.Compression;

namespace PetHost.Host.Tests.Storage;

/// <summary>A temporary folder in which a test lays out files and packs them with Info-ZIP or .NET.</summary>
internal sealed class PackageFolder : IDisposable
{
    public PackageFolder() => Root = Directory.CreateTempSubdirectory("pethost-apk-").FullName;

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Writes a file under the folder, creating its parent folders.</summary>
    public byte[] Write(string relative, byte[] data)
    {
        string path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return data;
    }

    /// <summary>Runs Info-ZIP's zip in the folder with the given arguments; fails the test on a non-zero exit.</summary>
    public void Zip(params string[] arguments) => InfoZip.Run(Root, arguments);

    /// <summary>Packs entries with System.IO.Compression; a null level adds a directory entry.</summary>
    public string DotNetZip(string archive, params (string Name, byte[]? Data, CompressionLevel Level)[] entries)
    {
        string path = PathOf(archive);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, data, level) in entries)
        {
            var entry = zip.CreateEntry(name, level);
            if (data is not null)
            {
                using var stream = entry.Open();
                stream.Write(data);
            }
        }

        return path;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
