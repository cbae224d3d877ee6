using System.Buffers;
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

    private const int DenseHeaderBuffer = 64 * 1024;
    private const int DenseHeaderSpacing = 8 * 1024;

    /// <summary>Holds a local header with a name and extra field of common length.</summary>
    private const int SparseHeaderBuffer = 1024;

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
        var (directoryStart, records) = FindCentralDirectory(stream, length);
        if (directoryStart < 0)
        {
            return;
        }

        // The record count only sizes the collections; every record takes at least 46 bytes, which bounds
        // a corrupt count.
        int capacity = (int)Math.Min(records, Math.Max(0, length - directoryStart) / 46);
        var entries = ReadDirectory(stream, length, directoryStart, basePath, capacity);
        result.EnsureCapacity(result.Count + entries.Count);

        // Second pass, in directory order: the local headers are mostly in file order, so one buffered
        // stream reads them nearly sequentially instead of jumping between them and the directory.
        using var reader = new BinaryReader(new BufferedStream(stream, LocalHeaderBuffer(entries, directoryStart)), Utf8, leaveOpen: true);
        foreach (var (name, localHeader, size) in entries)
        {
            SeekInside(reader.BaseStream, length, localHeader);
            if (LocalFileHeader.Read(reader) is not null)
            {
                result.Add(name, new FileInfo(reader.BaseStream.Position, size));
            }
        }
    }

    /// <summary>
    /// Where the central directory starts and how many records it announces; a start of -1 when the stream
    /// holds no usable directory.
    /// </summary>
    private static (long Start, long Records) FindCentralDirectory(Stream stream, long length)
    {
        const long None = -1;
        stream.Seek(0, SeekOrigin.End);
        if (!SeekSignatureBackward(stream, EOCD.Signature))
        {
            return (None, 0);
        }

        long eocdPosition = stream.Position;
        using var reader = new BinaryReader(stream, Utf8, leaveOpen: true);
        if (EOCD.Read(reader) is not { } eocd
            || eocd.numberOfThisDisk != eocd.numberOfTheDiskWithStartCD
            || eocd.numberOfCentralDirectoryRecords != eocd.totalNumberOfCentralDirectoryRecords)
        {
            return (None, 0);
        }

        if (eocd.numberOfCentralDirectoryRecords != 0xFFFF && eocd.offsetOfCentralDirectory != 0xFFFFFFFF)
        {
            return (eocd.offsetOfCentralDirectory, eocd.totalNumberOfCentralDirectoryRecords);
        }

        stream.Seek(eocdPosition, SeekOrigin.Begin);
        if (!SeekSignatureBackward(stream, Zip64EOCDLocator.Signature))
        {
            return (None, 0);
        }

        if (Zip64EOCDLocator.Read(reader) is not { } locator || (long)locator.offsetOfZip64EOCD < 0)
        {
            return (None, 0);
        }

        SeekInside(stream, length, (long)locator.offsetOfZip64EOCD);
        var zip64 = Zip64EOCD.Read(reader);
        if (zip64 is null
            || (long)zip64.numberOfCentralDirectoryRecords < 0
            || zip64.numberOfCentralDirectoryRecords != zip64.totalNumberOfCentralDirectoryRecords
            || (long)zip64.offsetOfCentralDirectory < 0)
        {
            return (None, 0);
        }

        return ((long)zip64.offsetOfCentralDirectory, (long)zip64.totalNumberOfCentralDirectoryRecords);
    }

    /// <summary>Walks the central directory until a record's signature differs, keeping the stored entries
    /// of the asked folder as (relative name, local header offset, size).</summary>
    private static List<(string Name, long LocalHeader, long Size)> ReadDirectory(
        Stream stream, long length, long start, string basePath, int capacity)
    {
        var entries = new List<(string, long, long)>(capacity);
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

    /// <summary>
    /// Small entries lie close together and a large buffer reads their headers a whole run at a time; far
    /// apart, each header costs one read anyway, and a small buffer keeps it from copying entry data.
    /// </summary>
    private static int LocalHeaderBuffer(List<(string Name, long LocalHeader, long Size)> entries, long directoryStart)
    {
        if (entries.Count == 0)
        {
            return SparseHeaderBuffer;
        }

        long spacing = Math.Max(0, directoryStart - entries[0].LocalHeader) / entries.Count;
        return spacing <= DenseHeaderSpacing ? DenseHeaderBuffer : SparseHeaderBuffer;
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
        // Decoded into a scratch buffer: only the names that are kept become strings.
        char[]? rented = null;
        int most = Utf8.GetMaxCharCount(rawName.Length);
        Span<char> scratch = most <= 512 ? stackalloc char[512] : (rented = ArrayPool<char>.Shared.Rent(most));
        try
        {
            var name = scratch[..Utf8.GetChars(rawName, scratch)];
            name.Replace('\\', '/');
            if (name.EndsWith('/') || !name.StartsWith(AssetsPrefix, StringComparison.OrdinalIgnoreCase))
            {
                return null;
            }

            var rest = name[AssetsPrefix.Length..];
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
        finally
        {
            if (rented is not null)
            {
                ArrayPool<char>.Shared.Return(rented);
            }
        }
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
