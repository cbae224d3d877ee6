using System.IO.Compression;
using System.Text;

namespace PetHost.Tests.Support;

/// <summary>Zip packages of UTF-8 text entries, as the scripts and settings of a package are.</summary>
public static class TextZip
{
    /// <summary>Writes a new zip at <paramref name="path"/> holding the entries, in order; returns the path.</summary>
    public static string Write(string path, params (string Name, string Text)[] entries)
    {
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            using var stream = archive.CreateEntry(name).Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }

        return path;
    }
}
