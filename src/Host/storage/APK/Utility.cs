using System.Text;

namespace BundleSolutionSDK.Android;

/// <summary>
/// Lists the stored entries of a zip package (the APPNOTE layout with its Zip64 extensions) without
/// decompressing anything: each entry is found as a (start, size) range of the package file.
/// </summary>
public static class Utility
{
    private const string AssetsPrefix = "assets/";
    private const string EngineDataPrefix = "bin/";
    private const int SearchChunk = 32;

    /// <summary>The central directory is read front to back: a large buffer serves the whole walk.</summary>
    private const int DirectoryBuffer = 64 * 1024;

    /// <summary>Local headers lie between the entries' data, so a small buffer keeps large entries from
    /// costing a large read each, while small neighbouring entries still share one.</summary>
    private const int LocalHeaderBuffer = 4 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>
    /// Adds to <paramref name="result"/> every stored entry under "assets/" + <paramref name="basePath"/>
    /// (already normalised: empty, or ending with "/"), keyed by its name relative to that folder, in
    /// central-directory order. Entries under "assets/bin/" are the engine's own and never listed.
    /// </summary>
    /// <remarks>
    /// A stream that is not a usable single-disk zip leaves the map empty without an error. An archive cut
    /// inside a record raises <see cref="EndOfStreamException"/>; two entries whose names differ only in case
    /// raise the map's duplicate-key <see cref="ArgumentException"/>.
    /// </remarks>
    public static void GetFileInfosFromAPK(Stream stream, string basePath, Dictionary<string, FileInfo> result)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(basePath);
        ArgumentNullException.ThrowIfNull(result);

        long length = stream.Length;
        long directoryStart = FindCentralDirectory(stream, length);
        if (directoryStart < 0)
        {
            return;
        }

        var entries = ReadDirectory(stream, length, directoryStart, basePath);

        // Second pass, in directory order: the local headers are mostly in file order, so one buffered
        // stream reads them nearly sequentially instead of jumping between them and the directory.
        using var reader = new BinaryReader(new BufferedStream(stream, LocalHeaderBuffer), Utf8, leaveOpen: true);
        foreach (var (name, localHeader, size) in entries)
        {
            SeekInside(reader.BaseStream, length, localHeader);
            if (LocalFileHeader.Read(reader) is not null)
            {
                result.Add(name, new FileInfo(reader.BaseStream.Position, size));
            }
        }
    }

    /// <summary>The absolute start of the central directory, or -1 when the stream holds no usable one.</summary>
    private static long FindCentralDirectory(Stream stream, long length)
    {
        stream.Seek(0, SeekOrigin.End);
        if (!SeekSignatureBackward(stream, EOCD.Signature))
        {
            return -1;
        }

        long eocdPosition = stream.Position;
        using var reader = new BinaryReader(stream, Utf8, leaveOpen: true);
        if (EOCD.Read(reader) is not { } eocd
            || eocd.numberOfThisDisk != eocd.numberOfTheDiskWithStartCD
            || eocd.numberOfCentralDirectoryRecords != eocd.totalNumberOfCentralDirectoryRecords)
        {
            return -1;
        }

        if (eocd.numberOfCentralDirectoryRecords != 0xFFFF && eocd.offsetOfCentralDirectory != 0xFFFFFFFF)
        {
            return eocd.offsetOfCentralDirectory;
        }

        stream.Seek(eocdPosition, SeekOrigin.Begin);
        if (!SeekSignatureBackward(stream, Zip64EOCDLocator.Signature))
        {
            return -1;
        }

        if (Zip64EOCDLocator.Read(reader) is not { } locator || (long)locator.offsetOfZip64EOCD < 0)
        {
            return -1;
        }

        SeekInside(stream, length, (long)locator.offsetOfZip64EOCD);
        var zip64 = Zip64EOCD.Read(reader);
        if (zip64 is null
            || (long)zip64.numberOfCentralDirectoryRecords < 0
            || zip64.numberOfCentralDirectoryRecords != zip64.totalNumberOfCentralDirectoryRecords
            || (long)zip64.offsetOfCentralDirectory < 0)
        {
            return -1;
        }

        return (long)zip64.offsetOfCentralDirectory;
    }

    /// <summary>Walks the central directory until a record's signature differs, keeping the stored entries
    /// of the asked folder as (relative name, local header offset, size).</summary>
    private static List<(string Name, long LocalHeader, long Size)> ReadDirectory(Stream stream, long length, long start, string basePath)
    {
        var entries = new List<(string, long, long)>();
        using var reader = new BinaryReader(new BufferedStream(stream, DirectoryBuffer), Utf8, leaveOpen: true);
        SeekInside(reader.BaseStream, length, start);
        while (CentralDirectoryFileHeader.Read(reader) is { } header)
        {
            // Equal sizes is the only test of a stored entry; a negative size or offset (from a corrupt
            // Zip64 field) cannot name bytes of the package.
            if (header.compressedSize != header.uncompressedSize
                || header.uncompressedSize < 0 || header.relativeOffsetOfLocalHeader < 0)
            {
                continue;
            }

            string? name = RelativeName(header.filename, basePath);
            if (name is not null)
            {
                entries.Add((name, header.relativeOffsetOfLocalHeader, header.uncompressedSize));
            }
        }

        return entries;
    }

    /// <summary>Goes to an offset that the archive gives; one past the end means the archive was cut, and
    /// some streams could not even seek there.</summary>
    private static void SeekInside(Stream stream, long length, long offset)
    {
        if (offset > length)
        {
            throw new EndOfStreamException($"The package ends at {length}, before the record at {offset}.");
        }

        stream.Seek(offset, SeekOrigin.Begin);
    }

    /// <summary>The entry's name relative to "assets/" + basePath, or none when it is not listed there.</summary>
    private static string? RelativeName(byte[] rawName, string basePath)
    {
        string name = Utf8.GetString(rawName).Replace('\\', '/');
        if (name.EndsWith('/') || !name.StartsWith(AssetsPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var rest = name.AsSpan(AssetsPrefix.Length);
        if (rest.StartsWith(EngineDataPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        if (basePath.Length > 0)
        {
            if (!rest.StartsWith(basePath, StringComparison.OrdinalIgnoreCase))
            {
                return null;
            }

            rest = rest[basePath.Length..];
        }

        return rest.ToString();
    }

    /// <summary>
    /// Searches backward from the stream's position for the little-endian <paramref name="signature"/> and
    /// leaves the stream on its first byte. The accumulator runs across chunks, so a signature that
    /// straddles two of them is still found. The search goes back to the start of the stream if need be.
    /// </summary>
    private static bool SeekSignatureBackward(Stream stream, uint signature)
    {
        var buffer = new byte[SearchChunk];
        uint accumulator = 0;
        while (true)
        {
            int read = ReadFileBackward(stream, buffer, SearchChunk);
            if (read == 0)
            {
                return false;
            }

            for (int i = read - 1; i >= 0; i--)
            {
                accumulator = (accumulator << 8) | buffer[i];
                if (accumulator == signature)
                {
                    stream.Seek(i, SeekOrigin.Current);
                    return true;
                }
            }
        }
    }

    /// <summary>Reads up to <paramref name="count"/> bytes ending at the stream's position and leaves the
    /// stream on the first of them; returns how many were read.</summary>
    private static int ReadFileBackward(Stream stream, byte[] buffer, int count)
    {
        long position = stream.Position;
        if (position <= 0)
        {
            return 0;
        }

        int wanted = (int)Math.Min(count, position);
        stream.Seek(-wanted, SeekOrigin.Current);
        int read = BundleSolution.Util.ReadFile(stream, buffer, wanted);
        stream.Seek(-read, SeekOrigin.Current);
        return read;
    }
}
