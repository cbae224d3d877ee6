using PetHost.Engine.Storage;

namespace PetHost.Engine.Web;

/// <summary>
/// Addresses that name local data instead of a server: "jar:file://PACKAGE!/ENTRY" (an entry of the
/// package zip, stored or deflated) and "file://PATH" (a plain file). Paths are taken as written, unescaped.
/// </summary>
internal static class LocalAddress
{
    private const string JarPrefix = "jar:file://";
    private const string FilePrefix = "file://";
    private const string EntrySeparator = "!/";

    public static bool IsLocal(string url) =>
        url.StartsWith(JarPrefix, StringComparison.OrdinalIgnoreCase) || url.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads the whole resource.</summary>
    /// <exception cref="IOException">The package, its entry or the file is missing or unreadable.</exception>
    /// <exception cref="InvalidDataException">The package is not a readable zip.</exception>
    public static byte[] Read(string url, CancellationToken cancellation)
    {
        if (!url.StartsWith(JarPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return File.ReadAllBytes(url[FilePrefix.Length..]);
        }

        var rest = url[JarPrefix.Length..];
        var separator = rest.IndexOf(EntrySeparator, StringComparison.Ordinal);
        if (separator < 0)
        {
            throw new IOException($"'{url}' names no entry inside the package (missing \"!/\")");
        }

        return PackageArchive.ReadEntry(rest[..separator], rest[(separator + EntrySeparator.Length)..], cancellation);
    }
}
