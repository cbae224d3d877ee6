using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using ICSharpCode.SharpZipLib.Encryption;

namespace PetHost.ContentBuild;

/// <summary>
/// Writes the script archive: deflated entries under traditional PKWARE encryption, each local header
/// carrying the real CRC and sizes and no data descriptor.
/// </summary>
/// <remarks>
/// The boot reads the archive front to back and stops at the first entry whose local header says its
/// compressed size is 0. Streaming zip writers that encrypt leave the sizes to a data descriptor after the
/// data, so we lay out the records ourselves: each entry is compressed and encrypted in memory first, then
/// its header is written with the sizes known. The library supplies the cipher.
/// </remarks>
internal static class ScriptArchiveWriter
{
    private const ushort VersionNeeded = 20;
    private const ushort FlagEncrypted = 0x0001;
    private const ushort FlagUtf8Name = 0x0800;
    private const ushort MethodDeflate = 8;

    // 1980-01-01 00:00:00, the first DOS date: a fixed stamp keeps the archive the same for the same scripts.
    private const ushort DosTime = 0;
    private const ushort DosDate = (1 << 5) | 1;
    private const int EncryptionHeaderSize = 12;

    private static readonly byte[] EmptyDeflate = [0x03, 0x00];

    /// <summary>Writes the entries, in the order given, to <paramref name="output"/>.</summary>
    /// <param name="output">Where the archive goes, from its current position.</param>
    /// <param name="entries">Entry names ("Logic/Game.lua") with their content.</param>
    /// <param name="password">The archive password.</param>
    public static void Write(Stream output, IReadOnlyList<(string Name, byte[] Content)> entries, string password)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentException.ThrowIfNullOrEmpty(password);
        var key = PkzipClassic.GenerateKeys(Encoding.UTF8.GetBytes(password));
        var central = new MemoryStream();
        var start = output.Position;
        foreach (var (name, content) in entries)
        {
            var nameBytes = Encoding.UTF8.GetBytes(name);
            var flags = (ushort)(FlagEncrypted | (IsAscii(nameBytes) ? 0 : FlagUtf8Name));
            var crc = Crc32.HashToUInt32(content);
            var data = EncryptedDeflate(name, content, crc, key);
            var offset = checked((uint)(output.Position - start));
            var sizes = (Crc: crc, Compressed: checked((uint)data.Length), Size: checked((uint)content.Length));

            var local = new byte[30];
            BinaryPrimitives.WriteUInt32LittleEndian(local, 0x04034b50);
            WriteCommon(local.AsSpan(4), flags, sizes, nameBytes.Length);
            output.Write(local);
            output.Write(nameBytes);
            output.Write(data);

            var record = new byte[46];
            BinaryPrimitives.WriteUInt32LittleEndian(record, 0x02014b50);
            BinaryPrimitives.WriteUInt16LittleEndian(record.AsSpan(4), VersionNeeded);
            WriteCommon(record.AsSpan(6), flags, sizes, nameBytes.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(record.AsSpan(42), offset);
            central.Write(record);
            central.Write(nameBytes);
        }

        var centralOffset = checked((uint)(output.Position - start));
        central.Position = 0;
        central.CopyTo(output);
        var end = new byte[22];
        BinaryPrimitives.WriteUInt32LittleEndian(end, 0x06054b50);
        BinaryPrimitives.WriteUInt16LittleEndian(end.AsSpan(8), checked((ushort)entries.Count));
        BinaryPrimitives.WriteUInt16LittleEndian(end.AsSpan(10), checked((ushort)entries.Count));
        BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(12), checked((uint)central.Length));
        BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(16), centralOffset);
        output.Write(end);
    }

    /// <summary>The fields that the local header (from offset 4) and the central record (from offset 6) share.</summary>
    private static void WriteCommon(Span<byte> at, ushort flags, (uint Crc, uint Compressed, uint Size) sizes, int nameLength)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(at, VersionNeeded);
        BinaryPrimitives.WriteUInt16LittleEndian(at[2..], flags);
        BinaryPrimitives.WriteUInt16LittleEndian(at[4..], MethodDeflate);
        BinaryPrimitives.WriteUInt16LittleEndian(at[6..], DosTime);
        BinaryPrimitives.WriteUInt16LittleEndian(at[8..], DosDate);
        BinaryPrimitives.WriteUInt32LittleEndian(at[10..], sizes.Crc);
        BinaryPrimitives.WriteUInt32LittleEndian(at[14..], sizes.Compressed);
        BinaryPrimitives.WriteUInt32LittleEndian(at[18..], sizes.Size);
        BinaryPrimitives.WriteUInt16LittleEndian(at[22..], checked((ushort)nameLength));
    }

    private static byte[] EncryptedDeflate(string name, byte[] content, uint crc, byte[] key)
    {
        var plain = new MemoryStream();

        // The 12-byte encryption header: 11 bytes that must differ between entries (else every entry starts the
        // same key stream) and, last, the CRC's high byte for the password check. They come from a hash of the
        // entry rather than from a random source so that the same scripts give the same archive.
        var seed = SHA256.HashData(Encoding.UTF8.GetBytes(name + "\n").Concat(content).ToArray());
        plain.Write(seed, 0, EncryptionHeaderSize - 1);
        plain.WriteByte((byte)(crc >> 24));
        using (var deflate = new DeflateStream(plain, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(content);
        }

        if (plain.Length == EncryptionHeaderSize)
        {
            // The compressor writes nothing for no input, but readers need one final empty block.
            plain.Write(EmptyDeflate);
        }

        var bytes = plain.ToArray();
        using var cipher = new PkzipClassicManaged();
        using var encryptor = cipher.CreateEncryptor(key, null);
        return encryptor.TransformFinalBlock(bytes, 0, bytes.Length);
    }

    private static bool IsAscii(byte[] bytes) => Array.TrueForAll(bytes, b => b < 0x80);
}
