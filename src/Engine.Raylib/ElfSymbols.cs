/*
 * Turns the address of one exported function into the addresses of named internal ones, in a
 * single pass with no state kept between calls. Find asks the dynamic loader which file the
 * exported function was mapped from, and ReadSymbolValues walks that file's section headers for
 * the file-relative value of each wanted name. The exported name is looked up along with the
 * others because its value, set against its live address, gives the load base. The result is all
 * or nothing: a caller gets an address for every name or null.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace PetHost.Engine.Raylib;

/// <summary>
/// Finds functions a loaded ELF shared library has but does not export (Raylib keeps its GLFW functions
/// internal), through the library file's symbol table: address = load base + the symbol's value, where the
/// base comes from one exported function. Linux x86-64 and arm64; none elsewhere.
/// </summary>
internal static partial class ElfSymbols
{
    private const int SymbolTableSection = 2;
    private static readonly byte[] Magic = [0x7F, (byte)'E', (byte)'L', (byte)'F'];

    /// <summary>The address of each named internal function, or none when the library or its symbol table cannot be read.</summary>
    public static IReadOnlyDictionary<string, nint>? Find(nint exportedFunction, string exportedName, IReadOnlyCollection<string> names)
    {
        if (!OperatingSystem.IsLinux() || dladdr(exportedFunction, out var info) == 0 || info.FileName == 0)
        {
            return null;
        }

        try
        {
            var path = Marshal.PtrToStringUTF8(info.FileName)!;
            // The whole file is read because the static symbol table is not needed at run time and
            // so is not mapped with the code.
            var values = ReadSymbolValues(File.ReadAllBytes(path), [exportedName, .. names]);
            if (!values.TryGetValue(exportedName, out var exportedValue))
            {
                return null;
            }

            // For example, an export living at 0x7F0000001500 with value 0x1500 gives base
            // 0x7F0000000000, so an internal symbol of value 0x2300 is at 0x7F0000002300.
            var loadBase = exportedFunction - (nint)exportedValue;
            var found = new Dictionary<string, nint>(StringComparer.Ordinal);
            foreach (var name in names)
            {
                if (!values.TryGetValue(name, out var value))
                {
                    return null;
                }

                found[name] = loadBase + (nint)value;
            }

            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            // A truncated or inconsistent file makes a slice run out of range, which counts as
            // unreadable just like a failed read.
            return null;
        }
    }

    /// <summary>The values of the wanted function symbols of an ELF64 little-endian file's static symbol table.</summary>
    private static Dictionary<string, ulong> ReadSymbolValues(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> wanted)
    {
        var values = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // The header must be 64 bytes long, and bytes 4 and 5 must say 64-bit and little-endian,
        // since the fixed offsets below hold only for that layout.
        if (elf.Length < 64 || !elf[..4].SequenceEqual(Magic) || elf[4] != 2 || elf[5] != 1)
        {
            return values;
        }

        var sectionTable = (int)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        var wantedNames = wanted.ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = elf.Slice(sectionTable + (i * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection)
            {
                continue;
            }

            var symbols = elf.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var entrySize = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            // A symbol table's link field is the index of the section holding its names; each
            // symbol stores only an offset into that.
            var linked = elf.Slice(sectionTable + ((int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]) * sectionSize), sectionSize);
            var strings = elf.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(linked[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(linked[0x20..]));
            for (var offset = 0; offset + entrySize <= symbols.Length; offset += entrySize)
            {
                var symbol = symbols.Slice(offset, entrySize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Symbols the library merely imports have value 0 and no address here, so they
                // must not count as found.
                if (value == 0)
                {
                    continue;
                }

                var nameStart = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                var name = Encoding.UTF8.GetString(nameStart[..nameStart.IndexOf((byte)0)]);
                if (wantedNames.Contains(name))
                {
                    values[name] = value;
                }
            }
        }

        return values;
    }

    [LibraryImport("libc.so.6")]
    private static partial int dladdr(nint address, out DlInfo info);

    /// <summary>
    /// Mirrors the C struct dladdr fills: four pointers, whose order must stay as it is.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
