using static System.Buffers.Binary.BinaryPrimitives;

namespace BundleSolutionSDK.Android;

/// <summary>One central directory record, with its sizes and local-header offset widened from the Zip64
/// extended information when the 32-bit fields say so.</summary>
public sealed class CentralDirectoryFileHeader
{
    public const uint Signature = 0x02014b50;

    private const ushort Zip64ExtraId = 1;
    private const uint Zip64Marker32 = 0xFFFFFFFF;
    private const ushort Zip64Marker16 = 0xFFFF;

    public uint signature;
    public ushort versionMadeBy;
    public ushort versionNeededToExtract;
    public ushort generalPurposeBitFlag;
    public ushort compressionMethod;
    public uint lastModified;
    public uint crc32;
    public long compressedSize;
    public long uncompressedSize;
    public ushort filenameLength;
    public ushort extraFieldLength;
    public ushort fileCommentLength;
    public int diskNumberStart;
    public ushort internalFileAttributes;
    public uint externalFileAttributes;
    public long relativeOffsetOfLocalHeader;
    public byte[] filename = [];

    /// <summary>
    /// Reads the record and leaves the reader on the next one, whatever its extra field and comment hold;
    /// none when the signature differs.
    /// </summary>
    public static CentralDirectoryFileHeader? Read(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        uint signature = reader.ReadUInt32();
        if (signature != Signature)
        {
            return null;
        }

        Span<byte> f = stackalloc byte[42];
        RecordReading.ReadFixed(reader, f);
        var header = new CentralDirectoryFileHeader
        {
            signature = signature,
            versionMadeBy = ReadUInt16LittleEndian(f),
            versionNeededToExtract = ReadUInt16LittleEndian(f[2..]),
            generalPurposeBitFlag = ReadUInt16LittleEndian(f[4..]),
            compressionMethod = ReadUInt16LittleEndian(f[6..]),
            lastModified = ReadUInt32LittleEndian(f[8..]),
            crc32 = ReadUInt32LittleEndian(f[12..]),
            compressedSize = ReadUInt32LittleEndian(f[16..]),
            uncompressedSize = ReadUInt32LittleEndian(f[20..]),
            filenameLength = ReadUInt16LittleEndian(f[24..]),
            extraFieldLength = ReadUInt16LittleEndian(f[26..]),
            fileCommentLength = ReadUInt16LittleEndian(f[28..]),
            diskNumberStart = ReadUInt16LittleEndian(f[30..]),
            internalFileAttributes = ReadUInt16LittleEndian(f[32..]),
            externalFileAttributes = ReadUInt32LittleEndian(f[34..]),
            relativeOffsetOfLocalHeader = ReadUInt32LittleEndian(f[38..]),
        };
        header.filename = RecordReading.ReadBytes(reader, header.filenameLength);

        int extraRead = 0;
        if (header.NeedsZip64 && header.extraFieldLength >= 4)
        {
            extraRead = header.extraFieldLength;
            Span<byte> extra = extraRead <= 1024 ? stackalloc byte[extraRead] : new byte[extraRead];
            RecordReading.ReadFixed(reader, extra);
            header.ApplyZip64(extra);
        }

        RecordReading.Skip(reader, header.extraFieldLength - extraRead + header.fileCommentLength);
        return header;
    }

    /// <summary>Only a field holding its marker value has a wider copy in the Zip64 extended information.</summary>
    private bool NeedsZip64 =>
        uncompressedSize == Zip64Marker32 || compressedSize == Zip64Marker32
        || relativeOffsetOfLocalHeader == Zip64Marker32 || diskNumberStart == Zip64Marker16;

    /// <summary>
    /// Finds the Zip64 extended information among the extra records, in order (writers put others, such as
    /// timestamps and Unix ids, before it), and takes the wide values of the fields that hold markers.
    /// </summary>
    private void ApplyZip64(ReadOnlySpan<byte> extra)
    {
        while (extra.Length >= 4)
        {
            ushort id = ReadUInt16LittleEndian(extra);
            int size = Math.Min(ReadUInt16LittleEndian(extra[2..]), extra.Length - 4);
            var data = extra.Slice(4, size);
            if (id == Zip64ExtraId)
            {
                if (data.Length >= 8 && uncompressedSize == Zip64Marker32)
                {
                    uncompressedSize = ReadInt64LittleEndian(data);
                    data = data[8..];
                }

                if (data.Length >= 8 && compressedSize == Zip64Marker32)
                {
                    compressedSize = ReadInt64LittleEndian(data);
                    data = data[8..];
                }

                if (data.Length >= 8 && relativeOffsetOfLocalHeader == Zip64Marker32)
                {
                    relativeOffsetOfLocalHeader = ReadInt64LittleEndian(data);
                    data = data[8..];
                }

                if (data.Length >= 4 && diskNumberStart == Zip64Marker16)
                {
                    diskNumberStart = ReadInt32LittleEndian(data);
                }

                return;
            }

            extra = extra[(4 + size)..];
        }
    }
}
