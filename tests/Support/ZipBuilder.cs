using System.Text;
using static PetHost.Tests.Support.LittleEndian;

namespace PetHost.Tests.Support;

/// <summary>
/// Writes small stored-entry zip archives byte by byte, for layouts the real tools will not make on a
/// small file: Zip64 fields with markers in the 32-bit slots, duplicate names, odd extra records.
/// </summary>
public sealed class ZipBuilder
{
    private readonly List<Entry> entries = [];

    /// <summary>Marks the end record's directory offset with 0xFFFFFFFF and adds the Zip64 record and locator.</summary>
    public bool Zip64End { get; init; }

    /// <summary>
    /// Adds a stored entry. With <paramref name="zip64Offset"/> its central record holds 0xFFFFFFFF as the
    /// local header offset and carries the real one in a Zip64 extra record after a timestamp record.
    /// </summary>
    public ZipBuilder Add(string name, byte[] data, bool zip64Offset = false, int? compressedSize = null)
    {
        entries.Add(new Entry(name, data, zip64Offset, compressedSize ?? data.Length));
        return this;
    }

    public byte[] Build()
    {
        using var zip = new MemoryStream();
        var offsets = new List<long>();
        foreach (var entry in entries)
        {
            offsets.Add(zip.Position);
            var name = Encoding.UTF8.GetBytes(entry.Name);
            U32(zip, 0x04034b50);
            U16(zip, 10);
            U16(zip, 0);
            U16(zip, 0);
            U32(zip, 0);
            U32(zip, 0);
            U32(zip, (uint)entry.CompressedSize);
            U32(zip, (uint)entry.Data.Length);
            U16(zip, (ushort)name.Length);
            U16(zip, 3); // an extra field of three junk bytes, which the central record does not repeat
            zip.Write(name);
            zip.Write([0xAA, 0xBB, 0xCC]);
            zip.Write(entry.Data);
        }

        long directory = zip.Position;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var name = Encoding.UTF8.GetBytes(entry.Name);
            using var extra = new MemoryStream();
            if (entry.Zip64Offset)
            {
                U16(extra, 0x5455); // an extended timestamp record first, as Info-ZIP writes it
                U16(extra, 5);
                extra.Write([1, 0, 0, 0, 0]);
                U16(extra, 1);
                U16(extra, 8);
                U64(extra, (ulong)offsets[i]);
            }

            U32(zip, 0x02014b50);
            U16(zip, 0x031E);
            U16(zip, 10);
            U16(zip, 0);
            U16(zip, 0);
            U32(zip, 0);
            U32(zip, 0);
            U32(zip, (uint)entry.CompressedSize);
            U32(zip, (uint)entry.Data.Length);
            U16(zip, (ushort)name.Length);
            U16(zip, (ushort)extra.Length);
            U16(zip, 2); // a two-byte comment
            U16(zip, 0);
            U16(zip, 0);
            U32(zip, 0);
            U32(zip, entry.Zip64Offset ? 0xFFFFFFFF : (uint)offsets[i]);
            zip.Write(name);
            zip.Write(extra.ToArray());
            zip.Write("c!"u8);
        }

        long directorySize = zip.Position - directory;
        if (Zip64End)
        {
            long record = zip.Position;
            U32(zip, 0x06064b50);
            U64(zip, 44);
            U16(zip, 45);
            U16(zip, 45);
            U32(zip, 0);
            U32(zip, 0);
            U64(zip, (ulong)entries.Count);
            U64(zip, (ulong)entries.Count);
            U64(zip, (ulong)directorySize);
            U64(zip, (ulong)directory);
            U32(zip, 0x07064b50);
            U32(zip, 0);
            U64(zip, (ulong)record);
            U32(zip, 1);
        }

        U32(zip, 0x06054b50);
        U16(zip, 0);
        U16(zip, 0);
        U16(zip, (ushort)entries.Count);
        U16(zip, (ushort)entries.Count);
        U32(zip, (uint)directorySize);
        U32(zip, Zip64End ? 0xFFFFFFFF : (uint)directory);
        U16(zip, 0);
        return zip.ToArray();
    }

    private sealed record Entry(string Name, byte[] Data, bool Zip64Offset, int CompressedSize);
}
