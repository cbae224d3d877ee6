using System.IO.Compression;

namespace PetHost.Engine.Storage;

/// <summary>Whole-entry reads from the package file (a zip), for the engine's data and "jar:file://" addresses.</summary>
public static class PackageArchive
{
    /// <summary>Reads one entry (stored or deflated) into memory.</summary>
    /// <exception cref="FileNotFoundException">The package has no such entry (or the package file is missing).</exception>
    /// <exception cref="IOException">The package or its entry is unreadable, too large or ends early.</exception>
    /// <exception cref="InvalidDataException">The package is not a readable zip.</exception>
    public static byte[] ReadEntry(string packagePath, string entryName, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(packagePath);
        ArgumentNullException.ThrowIfNull(entryName);
        using var archive = ZipFile.OpenRead(packagePath);
        var entry = archive.GetEntry(entryName) ?? throw new FileNotFoundException($"no entry '{entryName}' in package '{packagePath}'");
        if (entry.Length > Array.MaxLength)
        {
            throw new IOException($"entry '{entryName}' is too large to read into memory");
        }

        var data = new byte[entry.Length];
        using var stream = entry.Open();
        var read = 0;
        while (read < data.Length)
        {
            cancellation.ThrowIfCancellationRequested();
            var n = stream.Read(data, read, Math.Min(data.Length - read, 1 << 20));
            if (n == 0)
            {
                throw new InvalidDataException($"entry '{entryName}' in package '{packagePath}' ends early");
            }

            read += n;
        }

        return data;
    }
}
