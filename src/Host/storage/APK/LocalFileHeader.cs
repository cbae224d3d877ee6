using static System.Buffers.Binary.BinaryPrimitives;

namespace BundleSolutionSDK.Android;

/// <summary>The local header in front of each entry's data.</summary>
public sealed class LocalFileHeader
{
    public const uint Signature = 0x04034b50;

    public uint signature;
    public ushort versionNeededToExtract;
    public ushort generalPurposeBitFlag;
    public ushort compressionMethod;
    public uint lastModified;
    public uint crc32;
    public uint compressedSize;
    public uint uncompressedSize;
    public ushort filenameLength;
    public ushort extraFieldLength;

    /// <summary>Reads the header and skips its name and extra field, so the reader stands on the entry's
    /// first data byte; none when the signature differs.</summary>
    public static LocalFileHeader? Read(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        uint signature = reader.ReadUInt32();
        if (signature != Signature)
        {
            return null;
        }

        Span<byte> f = stackalloc byte[26];
        RecordReading.ReadFixed(reader, f);
        var header = new LocalFileHeader
        {
            signature = signature,
            versionNeededToExtract = ReadUInt16LittleEndian(f),
            generalPurposeBitFlag = ReadUInt16LittleEndian(f[2..]),
            compressionMethod = ReadUInt16LittleEndian(f[4..]),
            lastModified = ReadUInt32LittleEndian(f[6..]),
            crc32 = ReadUInt32LittleEndian(f[10..]),
            compressedSize = ReadUInt32LittleEndian(f[14..]),
            uncompressedSize = ReadUInt32LittleEndian(f[18..]),
            filenameLength = ReadUInt16LittleEndian(f[22..]),
            extraFieldLength = ReadUInt16LittleEndian(f[24..]),
        };
        RecordReading.Skip(reader, header.filenameLength + header.extraFieldLength);
        return header;
    }
}
