/*
 * Parses the zip trailer that Utility finds by searching backward for its signature; the directory
 * offset and record count read here start the directory walk, unless a marker value sends Utility
 * on to the Zip64 records.
 */
using static System.Buffers.Binary.BinaryPrimitives;

namespace BundleSolutionSDK.Android;

/// <summary>The end of central directory record of a zip archive.</summary>
public sealed class EOCD
{
    public const uint Signature = 0x06054b50;

    public uint signature;
    public ushort numberOfThisDisk;
    public ushort numberOfTheDiskWithStartCD;
    /// <summary>
    /// Utility gives up on the archive when this differs from the total below; 0xFFFF means the
    /// Zip64 record holds the real count.
    /// </summary>
    public ushort numberOfCentralDirectoryRecords;
    public ushort totalNumberOfCentralDirectoryRecords;
    public uint sizeOfCentralDirectory;
    /// <summary>
    /// Counted from the start of the stream; 0xFFFFFFFF also leads to the Zip64 record.
    /// </summary>
    public uint offsetOfCentralDirectory;
    public byte[] comment = [];

    /// <summary>Reads the record at the reader's position; none when the signature differs (its four bytes
    /// stay consumed).</summary>
    public static EOCD? Read(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        uint signature = reader.ReadUInt32();
        if (signature != Signature)
        {
            return null;
        }

        // Four 16-bit fields, two 32-bit ones and the comment length at offset 16 make 8 + 8 + 2 =
        // 18 bytes.
        Span<byte> f = stackalloc byte[18];
        RecordReading.ReadFixed(reader, f);
        return new EOCD
        {
            signature = signature,
            numberOfThisDisk = ReadUInt16LittleEndian(f),
            numberOfTheDiskWithStartCD = ReadUInt16LittleEndian(f[2..]),
            numberOfCentralDirectoryRecords = ReadUInt16LittleEndian(f[4..]),
            totalNumberOfCentralDirectoryRecords = ReadUInt16LittleEndian(f[6..]),
            sizeOfCentralDirectory = ReadUInt32LittleEndian(f[8..]),
            offsetOfCentralDirectory = ReadUInt32LittleEndian(f[12..]),
            comment = RecordReading.ReadBytes(reader, ReadUInt16LittleEndian(f[16..])),
        };
    }
}
