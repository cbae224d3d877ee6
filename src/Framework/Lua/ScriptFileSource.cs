/*
 * Turns a search path and a relative path into the bytes of a script, or null when the file,
 * package or entry does not exist. TryRead sends a path with the package prefix to TryReadEntry,
 * which works out the entry name and gets the archive from OpenPackage; other paths are read from
 * disk. Open archives are shared through a dictionary keyed by package path until Dispose closes
 * them.
 */
using System.IO.Compression;

namespace PetHost.Framework.Lua;

/// <summary>
/// Reads scripts from plain folders and from entries inside a zip package addressed as
/// "jar:file://&lt;package path&gt;!/&lt;entry path&gt;". Opened packages stay open until disposal, because
/// a game requires hundreds of scripts from the same package.
/// </summary>
public sealed class ScriptFileSource : IScriptSource, IDisposable
{
    private const string JarPrefix = "jar:file://";
    private readonly Dictionary<string, ZipArchive> packages = new(StringComparer.Ordinal);

    public byte[]? TryRead(string searchPath, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(searchPath);
        ArgumentNullException.ThrowIfNull(relativePath);
        if (searchPath.StartsWith(JarPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return TryReadEntry(searchPath[JarPrefix.Length..], relativePath);
        }

        var path = Path.Combine(searchPath, relativePath);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public void Dispose()
    {
        foreach (var archive in packages.Values)
        {
            archive.Dispose();
        }

        packages.Clear();
    }

    private byte[]? TryReadEntry(string address, string relativePath)
    {
        // For "/data/game.zip!/scripts/" and "a.lua" this gives the package "/data/game.zip" and
        // the entry "scripts/a.lua". Without "!/" the whole address is the package path and the
        // entry is looked up from the package root.
        var bang = address.IndexOf("!/", StringComparison.Ordinal);
        var packagePath = bang < 0 ? address : address[..bang];
        var entryRoot = bang < 0 ? string.Empty : address[(bang + 2)..].TrimEnd('/');
        var entryName = entryRoot.Length == 0 ? relativePath : entryRoot + "/" + relativePath;

        var archive = OpenPackage(packagePath);
        var entry = archive?.GetEntry(entryName);
        if (entry == null)
        {
            return null;
        }

        using var stream = entry.Open();
        using var bytes = new MemoryStream(checked((int)entry.Length));
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    private ZipArchive? OpenPackage(string packagePath)
    {
        if (packages.TryGetValue(packagePath, out var open))
        {
            return open;
        }

        if (!File.Exists(packagePath))
        {
            // A missing package is not remembered, so one that appears later is found by the next
            // call.
            return null;
        }

        var archive = ZipFile.OpenRead(packagePath);
        packages[packagePath] = archive;
        return archive;
    }
}
