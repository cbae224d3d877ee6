/*
 * Parses the wide form of the zip trailer, which Utility reads at the offset given by the Zip64
 * locator, and only when the plain trailer holds a marker in its record count or directory offset.
 */
using static System.Buffers.Binary.BinaryPrimitives;

namespace BundleSolutionSDK.Android;

/// <summary>The Zip64 end of central directory record (its extensible data sector is not read).</summary>
public sealed class Zip64EOCD
{
    public const uint Signature = 0x06064b50;

    public uint signature;
    public ulong sizeOfThisRecord;
    public ushort versionMadeBy;
    public ushort versionNeededToExtract;
    public uint numberOfThisDisk;
    public uint numberOfTheDiskWithStartCD;
    /// <summary>
    /// Utility casts this to long and rejects a negative result, so a count above long.MaxValue
    /// counts as no usable directory, as does one that differs from the total.
    /// </summary>
    public ulong numberOfCentralDirectoryRecords;
    public ulong totalNumberOfCentralDirectoryRecords;
    public ulong sizeOfCentralDirectory;
    /// <summary>
    /// Counted from the start of the stream, under the same long.MaxValue limit.
    /// </summary>
    public ulong offsetOfCentralDirectory;

    /// <summary>Reads the record at the reader's position; none when the signature differs.</summary>
    public static Zip64EOCD? Read(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        uint signature = reader.ReadUInt32();
        if (signature != Signature)
        {
            return null;
        }

        // The fields after the signature take 8 + 2 + 2 + 4 + 4 + 4 × 8 = 52 bytes;
        // sizeOfThisRecord is stored but does not change how much is read.
        Span<byte> f = stackalloc byte[52];
        RecordReading.ReadFixed(reader, f);
        return new Zip64EOCD
        {
            signature = signature,
            sizeOfThisRecord = ReadUInt64LittleEndian(f),
            versionMadeBy = ReadUInt16LittleEndian(f[8..]),
            versionNeededToExtract = ReadUInt16LittleEndian(f[10..]),
            numberOfThisDisk = ReadUInt32LittleEndian(f[12..]),
            numberOfTheDiskWithStartCD = ReadUInt32LittleEndian(f[16..]),
            numberOfCentralDirectoryRecords = ReadUInt64LittleEndian(f[20..]),
            totalNumberOfCentralDirectoryRecords = ReadUInt64LittleEndian(f[28..]),
            sizeOfCentralDirectory = ReadUInt64LittleEndian(f[36..]),
            offsetOfCentralDirectory = ReadUInt64LittleEndian(f[44..]),
        };
    }
}
