/*
 * Builds zip archives in memory from queued entries, so a test controls each header field. The Add
 * overloads and AddFolder append to one list and return the builder for chaining; Build walks that
 * list in order, and WriteTo saves its result to a path. For each entry Build writes a local
 * header, name and data to one stream and the matching directory record to a second, which it
 * appends at the end with the closing record. Data prepares the stored bytes, and Common writes
 * the run of fields both header kinds share.
 */
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using ICSharpCode.SharpZipLib.Encryption;
using static PetHost.Tests.Support.LittleEndian;

namespace PetHost.Host.Tests.Boot.Archive;

/// <summary>
/// Writes zip archives record by record, for layouts a tool will not make on demand: sizes left to a data
/// descriptor, empty stored entries in the middle, hostile names, duplicates.
/// </summary>
internal sealed class TestArchive
{
    /// <summary>
    /// The high byte, 0x5B, doubles as the password check byte of encrypted entries that have a
    /// data descriptor.
    /// </summary>
    private const ushort DosTime = 0x5B5F;
    private const ushort DosDate = 0x5D97;

    /// <summary>
    /// A list rather than a map, so duplicate names survive and entries keep the order in which
    /// they were added.
    /// </summary>
    private readonly List<Entry> entries = [];

    public TestArchive Add(string name, string content, bool deflate = true, string? password = null, bool dataDescriptor = false) =>
        Add(name, Encoding.UTF8.GetBytes(content), deflate, password, dataDescriptor);

    public TestArchive Add(string name, byte[] content, bool deflate = true, string? password = null, bool dataDescriptor = false)
    {
        entries.Add(new Entry(name, content, deflate, password, dataDescriptor));
        return this;
    }

    /// <summary>A directory entry: a name ending in "/", stored, no data.</summary>
    public TestArchive AddFolder(string name) => Add(name, [], deflate: false);

    public string WriteTo(string path)
    {
        File.WriteAllBytes(path, Build());
        return path;
    }

    public byte[] Build()
    {
        using var zip = new MemoryStream();
        using var central = new MemoryStream();
        foreach (var entry in entries)
        {
            var name = Encoding.UTF8.GetBytes(entry.Name);
            uint crc = Crc32.HashToUInt32(entry.Content);
            var data = Data(entry, crc);
            // Bit 0 marks encryption, bit 3 a data descriptor and 0x0800 a UTF-8 name. An
            // encrypted entry with a descriptor gets 0x0809.
            ushort flags = (ushort)((entry.Password is null ? 0 : 1) | (entry.DataDescriptor ? 8 : 0) | 0x0800);
            ushort method = (ushort)(entry.Deflate ? 8 : 0);
            // Taken before the local header is written, because the directory record must point at
            // that header's first byte.
            uint offset = (uint)zip.Position;

            U32(zip, 0x04034b50);
            // With a descriptor the local header carries zeros, and the real values follow the
            // data. The directory record below holds the real values in both cases.
            Common(zip, flags, method, entry.DataDescriptor ? (0, 0, 0) : (crc, (uint)data.Length, (uint)entry.Content.Length), name.Length);
            U16(zip, 0);
            zip.Write(name);
            zip.Write(data);
            if (entry.DataDescriptor)
            {
                U32(zip, 0x08074b50);
                U32(zip, crc);
                // The compressed length counts the 12-byte encryption header; the plain size after
                // it does not.
                U32(zip, (uint)data.Length);
                U32(zip, (uint)entry.Content.Length);
            }

            U32(central, 0x02014b50);
            U16(central, 0x031E);
            Common(central, flags, method, (crc, (uint)data.Length, (uint)entry.Content.Length), name.Length);
            // In order: extra field length, comment length, disk number, internal attributes, then
            // the 32-bit external attributes.
            U16(central, 0);
            U16(central, 0);
            U16(central, 0);
            U16(central, 0);
            U32(central, 0);
            U32(central, offset);
            central.Write(name);
        }

        // Must be read before the copy moves the position. The directory stream is rewound next,
        // since CopyTo starts at the current position.
        uint directory = (uint)zip.Position;
        central.Position = 0;
        central.CopyTo(zip);
        U32(zip, 0x06054b50);
        U16(zip, 0);
        U16(zip, 0);
        U16(zip, (ushort)entries.Count);
        U16(zip, (ushort)entries.Count);
        U32(zip, (uint)central.Length);
        U32(zip, directory);
        U16(zip, 0);
        return zip.ToArray();
    }

    /// <summary>The entry's bytes as stored: compressed or not, and behind the 12-byte encryption header when a password is set.</summary>
    private static byte[] Data(Entry entry, uint crc)
    {
        var body = entry.Content;
        if (entry.Deflate)
        {
            using var packed = new MemoryStream();
            // Disposing the compressor flushes its last block, so the inner scope must end before
            // packed is read; leaveOpen keeps packed.Length usable.
            using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                deflate.Write(entry.Content);
            }

            // The compressor writes nothing for no input; readers need one final empty block.
            body = packed.Length == 0 ? [0x03, 0x00] : packed.ToArray();
        }

        if (entry.Password is null)
        {
            return body;
        }

        // With a data descriptor the check byte comes from the time, as Info-ZIP writes it.
        var plain = new byte[12 + body.Length];
        // Seeding with the body length makes the header bytes repeatable from one build to the
        // next.
        new Random(body.Length).NextBytes(plain.AsSpan(0, 11));
        plain[11] = entry.DataDescriptor ? (byte)(DosTime >> 8) : (byte)(crc >> 24);
        body.CopyTo(plain, 12);
        var key = PkzipClassic.GenerateKeys(Encoding.UTF8.GetBytes(entry.Password));
        using var cipher = new PkzipClassicManaged();
        using var encryptor = cipher.CreateEncryptor(key, null);
        // The cipher keeps the length, so the result is 12 bytes longer than the body. Header and
        // body go through in one call because the key state runs on from one to the other.
        return encryptor.TransformFinalBlock(plain, 0, plain.Length);
    }

    private static void Common(Stream s, ushort flags, ushort method, (uint Crc, uint Compressed, uint Size) sizes, int nameLength)
    {
        U16(s, 20);
        U16(s, flags);
        U16(s, method);
        U16(s, DosTime);
        U16(s, DosDate);
        U32(s, sizes.Crc);
        U32(s, sizes.Compressed);
        U32(s, sizes.Size);
        U16(s, (ushort)nameLength);
    }

    private sealed record Entry(string Name, byte[] Content, bool Deflate, string? Password, bool DataDescriptor);
}
