/*
 * Turns an open zip file into a list of entries sorted by the position of their local headers.
 * Read finds the end record in the file's tail, follows it or its Zip64 form to the central
 * directory, loads that directory whole, and then visits the local header behind each record.
 * Names, flags and methods come from the local headers; central values step in for a flagged data
 * descriptor or a missing Zip64 extra record. Reads after the tail go through ReadRange, which
 * checks bounds first, and structural faults are raised through Corrupt as
 * ArchiveExtractionException.
 */
using System.Text;
using BundleSolutionSDK.Android;
using Microsoft.Win32.SafeHandles;
using static System.Buffers.Binary.BinaryPrimitives;

namespace PetHost.Host.Boot.Archive;

/// <summary>
/// Lists an archive's entries in the order of their local headers. The central directory only finds the
/// headers (and supplies the sizes that a data descriptor would carry); everything else comes from the local
/// header, as a front-to-back reader sees it.
/// </summary>
internal static class ArchiveLayout
{
    private const int LocalHeaderSize = 30;
    private const int EndRecordSize = 22;
    private const int Zip64LocatorSize = 20;
    private const int Zip64EndSize = 56;
    private const int MaxCommentSize = ushort.MaxValue;
    /// <summary>
    /// A 32-bit size or offset with this value says that the real one is in a Zip64 record.
    /// </summary>
    private const uint Marker32 = 0xFFFFFFFF;
    private const ushort Zip64ExtraId = 1;

    /// <summary>
    /// Throws on invalid bytes, where Encoding.UTF8 would put replacement characters; DecodeName
    /// needs the exception to know when to fall back.
    /// </summary>
    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);

    /// <summary>Reads every entry of the archive open in <paramref name="file"/>.</summary>
    /// <exception cref="ArchiveExtractionException">The archive is not a readable zip archive.</exception>
    public static List<ArchiveEntry> Read(SafeFileHandle file, string archivePath)
    {
        long length = RandomAccess.GetLength(file);
        var (directoryOffset, directorySize, count) = FindCentralDirectory(file, length, archivePath);
        var directory = ReadRange(file, directoryOffset, directorySize, length, archivePath, "the central directory");

        // A central record takes at least 46 bytes, so the directory's size caps the capacity: an
        // announced count of 1,000,000 in a 460-byte directory reserves room for 10 records.
        var records = new List<CentralDirectoryFileHeader>((int)Math.Min(count, directorySize / 46));
        using (var reader = new BinaryReader(new MemoryStream(directory, writable: false)))
        {
            for (long i = 0; i < count; i++)
            {
                var record = ReadCentralRecord(reader, archivePath);
                // A local header needs 30 bytes, so the last offset it can start at is length -
                // 30. The message uses the central name because the local one cannot be reached.
                if (record.relativeOffsetOfLocalHeader < 0 || record.relativeOffsetOfLocalHeader > length - LocalHeaderSize)
                {
                    throw Corrupt(archivePath, $"entry '{DecodeName(record.filename, record.generalPurposeBitFlag)}' points outside the file");
                }

                records.Add(record);
            }
        }

        // The directory may list entries in another order than they lie in the file.
        // ExtractionPlan relies on file order, both to stop at the first empty file and to let a
        // later duplicate win.
        records.Sort((a, b) => a.relativeOffsetOfLocalHeader.CompareTo(b.relativeOffsetOfLocalHeader));
        var entries = new List<ArchiveEntry>(records.Count);
        foreach (var record in records)
        {
            entries.Add(ReadLocalHeader(file, length, record, archivePath));
        }

        return entries;
    }

    /// <summary>
    /// A bad directory shows up either as a null record or as the stream running out; both become
    /// an ArchiveExtractionException, so callers handle one type.
    /// </summary>
    private static CentralDirectoryFileHeader ReadCentralRecord(BinaryReader reader, string archivePath)
    {
        try
        {
            return CentralDirectoryFileHeader.Read(reader)
                ?? throw Corrupt(archivePath, "the central directory holds fewer entries than it announces");
        }
        catch (EndOfStreamException e)
        {
            throw Corrupt(archivePath, "the central directory is cut short", e);
        }
    }

    /// <summary>The central directory's offset, size and record count, from the end record or its Zip64 form.</summary>
    private static (long Offset, long Size, long Count) FindCentralDirectory(SafeFileHandle file, long length, string archivePath)
    {
        // The end record is followed by a comment of up to 65,535 bytes and may be preceded by a
        // Zip64 locator, so the last 22 + 65,535 + 20 = 65,577 bytes cover all three. A shorter
        // file is taken whole.
        int tailLength = (int)Math.Min(length, EndRecordSize + MaxCommentSize + Zip64LocatorSize);
        var tail = new byte[tailLength];
        RandomAccess.Read(file, tail, length - tailLength);
        int end = -1;
        // Scans backwards from the last place where a 22-byte record still fits. A file under 22
        // bytes gives a negative start, so the loop is skipped and the file is refused as no zip
        // archive.
        for (int i = tailLength - EndRecordSize; i >= 0; i--)
        {
            if (ReadUInt32LittleEndian(tail.AsSpan(i)) == EOCD.Signature)
            {
                end = i;
                break;
            }
        }

        if (end < 0)
        {
            throw Corrupt(archivePath, "it is not a zip archive (no end of central directory record)");
        }

        var record = EOCD.Read(new BinaryReader(new MemoryStream(tail, end, tailLength - end, writable: false)))!;
        if (record.numberOfThisDisk != 0 || record.numberOfTheDiskWithStartCD != 0)
        {
            throw Corrupt(archivePath, "archives split over several files are not supported");
        }

        // One field at its maximum is enough to look for the Zip64 record, as each field may
        // overflow by itself.
        bool zip64 = record.totalNumberOfCentralDirectoryRecords == ushort.MaxValue
            || record.sizeOfCentralDirectory == Marker32 || record.offsetOfCentralDirectory == Marker32;
        if (!zip64)
        {
            return (record.offsetOfCentralDirectory, record.sizeOfCentralDirectory, record.totalNumberOfCentralDirectoryRecords);
        }

        // The locator sits directly before the end record, so fewer than 20 bytes ahead of it rule
        // one out. The order matters: the first test keeps the stream's start from going negative,
        // and the second assigns the locator that the third uses.
        if (end < Zip64LocatorSize
            || Zip64EOCDLocator.Read(new BinaryReader(new MemoryStream(tail, end - Zip64LocatorSize, Zip64LocatorSize))) is not { } locator
            || locator.offsetOfZip64EOCD > (ulong)(length - Zip64EndSize))
        {
            // Exactly 65,535 entries fill the 16-bit count without needing Zip64.
            if (record.sizeOfCentralDirectory != Marker32 && record.offsetOfCentralDirectory != Marker32)
            {
                return (record.offsetOfCentralDirectory, record.sizeOfCentralDirectory, record.totalNumberOfCentralDirectoryRecords);
            }

            throw Corrupt(archivePath, "its Zip64 end record is missing");
        }

        var bytes = ReadRange(file, (long)locator.offsetOfZip64EOCD, Zip64EndSize, length, archivePath, "the Zip64 end record");
        var zip64End = Zip64EOCD.Read(new BinaryReader(new MemoryStream(bytes)))
            ?? throw Corrupt(archivePath, "its Zip64 end record is missing");
        // The directory is loaded into one byte array and its records into one list, so size and
        // count must fit an int; the offset must survive the cast to long.
        if (zip64End.totalNumberOfCentralDirectoryRecords > int.MaxValue
            || zip64End.sizeOfCentralDirectory > int.MaxValue
            || zip64End.offsetOfCentralDirectory > long.MaxValue)
        {
            throw Corrupt(archivePath, "its Zip64 end record is out of range");
        }

        return ((long)zip64End.offsetOfCentralDirectory, (long)zip64End.sizeOfCentralDirectory, (long)zip64End.totalNumberOfCentralDirectoryRecords);
    }

    /// <summary>
    /// Builds the entry from the local header's fixed 30 bytes and the name and extra field behind
    /// them. The central record supplies the offset, the name for a missing header's error, and
    /// fallback sizes.
    /// </summary>
    private static ArchiveEntry ReadLocalHeader(SafeFileHandle file, long length, CentralDirectoryFileHeader central, string archivePath)
    {
        long offset = central.relativeOffsetOfLocalHeader;
        var fixedPart = ReadRange(file, offset, LocalHeaderSize, length, archivePath, "a local header");
        var centralName = DecodeName(central.filename, central.generalPurposeBitFlag);
        if (ReadUInt32LittleEndian(fixedPart) != LocalFileHeader.Signature)
        {
            throw Corrupt(archivePath, $"entry '{centralName}' has no local header at offset {offset}");
        }

        ushort flags = ReadUInt16LittleEndian(fixedPart.AsSpan(6));
        ushort method = ReadUInt16LittleEndian(fixedPart.AsSpan(8));
        ushort dosTime = ReadUInt16LittleEndian(fixedPart.AsSpan(10));
        uint crc = ReadUInt32LittleEndian(fixedPart.AsSpan(14));
        // Widening the unsigned value to long keeps it from turning negative, so 0xFFFFFFFF still
        // equals the marker as 4,294,967,295.
        long compressed = ReadUInt32LittleEndian(fixedPart.AsSpan(18));
        long size = ReadUInt32LittleEndian(fixedPart.AsSpan(22));
        int nameLength = ReadUInt16LittleEndian(fixedPart.AsSpan(26));
        int extraLength = ReadUInt16LittleEndian(fixedPart.AsSpan(28));
        var variable = ReadRange(file, offset + LocalHeaderSize, nameLength + extraLength, length, archivePath, "a local header");
        var name = DecodeName(variable.AsSpan(0, nameLength), flags);

        bool descriptor = (flags & ArchiveEntry.FlagDataDescriptor) != 0;
        // Records what the local header itself said before central values replace it below. With a
        // descriptor and a compressed size of 0 the entry is deferred, so IsKnownEmpty stays false
        // and extraction does not stop there; without a descriptor, the same 0 marks it empty.
        bool deferred = descriptor && compressed is 0 or Marker32;
        if (!deferred && (compressed == Marker32 || size == Marker32))
        {
            (compressed, size) = Zip64Sizes(variable.AsSpan(nameLength), compressed, size, central);
        }

        if (descriptor)
        {
            // The data descriptor holds the real values and the central directory repeats them.
            (crc, compressed, size) = ((uint)central.crc32, central.compressedSize, central.uncompressedSize);
        }

        // The data follows the local name and extra field, whose lengths can differ from the
        // central copies. A header at 100 with an 8-byte name and a 20-byte extra field puts the
        // data at 158.
        long dataOffset = offset + LocalHeaderSize + nameLength + extraLength;
        // Zip64 sizes are read as signed, so a set top bit shows as a negative number. Comparing
        // with the space left avoids a sum that could overflow.
        if (compressed < 0 || size < 0 || compressed > length - dataOffset)
        {
            throw Corrupt(archivePath, $"entry '{name}' runs past the end of the file");
        }

        return new ArchiveEntry(name, flags, method, dosTime, crc, compressed, size, dataOffset, deferred);
    }

    /// <summary>The sizes of a local Zip64 extra record, in its order: uncompressed first, then compressed.</summary>
    private static (long Compressed, long Size) Zip64Sizes(ReadOnlySpan<byte> extra, long compressed, long size, CentralDirectoryFileHeader central)
    {
        // Each extra record starts with a 2-byte id and a 2-byte length, so every pass consumes at
        // least 4 bytes and the loop ends even on zero-length records.
        while (extra.Length >= 4)
        {
            ushort id = ReadUInt16LittleEndian(extra);
            // A length that overruns the extra field is cut to what is left, so the slices stay in
            // range.
            int recordSize = Math.Min(ReadUInt16LittleEndian(extra[2..]), extra.Length - 4);
            var data = extra.Slice(4, recordSize);
            if (id == Zip64ExtraId)
            {
                // Only a field at the marker has a 64-bit value here. If just the compressed size
                // is marked, its value is the first 8 bytes, which is why data advances only after
                // the size was taken.
                if (size == Marker32 && data.Length >= 8)
                {
                    size = ReadInt64LittleEndian(data);
                    data = data[8..];
                }

                if (compressed == Marker32 && data.Length >= 8)
                {
                    compressed = ReadInt64LittleEndian(data);
                }

                return (compressed, size);
            }

            extra = extra[(4 + recordSize)..];
        }

        return (central.compressedSize, central.uncompressedSize);
    }

    /// <summary>
    /// UTF-8 when flagged; unflagged names are UTF-8 too when they decode as such (what Unix tools write), and
    /// otherwise the original IBM PC code page of the format.
    /// </summary>
    private static string DecodeName(ReadOnlySpan<byte> raw, ushort flags)
    {
        if ((flags & ArchiveEntry.FlagUtf8Name) != 0)
        {
            return Encoding.UTF8.GetString(raw);
        }

        try
        {
            return StrictUtf8.GetString(raw);
        }
        catch (DecoderFallbackException)
        {
            return CodePagesEncodingProvider.Instance.GetEncoding(437)!.GetString(raw);
        }
    }

    /// <summary>
    /// Returns exactly count bytes or throws; what names the piece for the error message.
    /// </summary>
    private static byte[] ReadRange(SafeFileHandle file, long offset, long count, long length, string archivePath, string what)
    {
        // Subtracting offset from length cannot overflow as offset + count could. The test comes
        // before the allocation, so a false size cannot reserve more memory than the file has
        // bytes.
        if (offset < 0 || count < 0 || count > length - offset)
        {
            throw Corrupt(archivePath, $"{what} lies outside the file");
        }

        var bytes = new byte[count];
        int done = 0;
        // One read may return fewer bytes than asked, so it repeats until the array is full; 0
        // means the file ended early.
        while (done < bytes.Length)
        {
            int read = RandomAccess.Read(file, bytes.AsSpan(done), offset + done);
            if (read == 0)
            {
                throw Corrupt(archivePath, $"the file ends inside {what}");
            }

            done += read;
        }

        return bytes;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write it after throw, also
    /// inside a ?? expression.
    /// </summary>
    private static ArchiveExtractionException Corrupt(string archivePath, string reason, Exception? inner = null)
    {
        var message = $"The script archive {archivePath} cannot be read: {reason}.";
        return inner is null ? new ArchiveExtractionException(message) : new ArchiveExtractionException(message, inner);
    }
}
