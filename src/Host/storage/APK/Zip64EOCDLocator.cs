using static System.Buffers.Binary.BinaryPrimitives;

namespace BundleSolutionSDK.Android;

/// <summary>The Zip64 end of central directory locator, just before the end of central directory record.</summary>
public sealed class Zip64EOCDLocator
{
    public const uint Signature = 0x07064b50;

    public uint signature;
    public uint numberOfDiskWithZip64EOCD;
    public ulong offsetOfZip64EOCD;
    public uint totalNumberOfDisks;

    /// <summary>Reads the record at the reader's position; none when the signature differs.</summary>
    public static Zip64EOCDLocator? Read(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        uint signature = reader.ReadUInt32();
        if (signature != Signature)
        {
            return null;
        }

        Span<byte> f = stackalloc byte[16];
        RecordReading.ReadFixed(reader, f);
        return new Zip64EOCDLocator
        {
            signature = signature,
            numberOfDiskWithZip64EOCD = ReadUInt32LittleEndian(f),
            offsetOfZip64EOCD = ReadUInt64LittleEndian(f[4..]),
            totalNumberOfDisks = ReadUInt32LittleEndian(f[12..]),
        };
    }
}
