namespace PetHost.Host.Boot.Archive;

/// <summary>One entry as its local header describes it, with the values a data descriptor would carry taken
/// from the central directory.</summary>
/// <param name="Name">The entry name, as the local header holds it.</param>
/// <param name="Flags">The general-purpose bit flags.</param>
/// <param name="Method">The compression method (0 stored, 8 deflate).</param>
/// <param name="DosTime">The DOS modification time, which checks the password of entries with a data descriptor.</param>
/// <param name="Crc">The CRC-32 of the uncompressed data.</param>
/// <param name="CompressedSize">Bytes of entry data, including the 12-byte encryption header.</param>
/// <param name="Size">Bytes of uncompressed data.</param>
/// <param name="DataOffset">Where the entry data starts in the archive file.</param>
/// <param name="SizesDeferred">The local header leaves its sizes to a data descriptor after the data.</param>
internal sealed record ArchiveEntry(
    string Name,
    ushort Flags,
    ushort Method,
    ushort DosTime,
    uint Crc,
    long CompressedSize,
    long Size,
    long DataOffset,
    bool SizesDeferred)
{
    public const ushort FlagEncrypted = 0x0001;
    public const ushort FlagStrongEncryption = 0x0040;
    public const ushort FlagDataDescriptor = 0x0008;
    public const ushort FlagUtf8Name = 0x0800;
    public const ushort MethodStored = 0;
    public const ushort MethodDeflate = 8;

    public bool IsEncrypted => (Flags & FlagEncrypted) != 0;

    public bool HasDataDescriptor => (Flags & FlagDataDescriptor) != 0;

    /// <summary>The local header says the entry holds no bytes; sizes left to a data descriptor say nothing yet.</summary>
    public bool IsKnownEmpty => !SizesDeferred && CompressedSize == 0;
}
