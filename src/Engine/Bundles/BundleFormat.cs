using System.IO.Hashing;

namespace PetHost.Engine.Bundles;

/// <summary>
/// Layout of the bundle container, little-endian throughout:
/// <code>
/// header (36 bytes)
///   0  magic "PHBUNDL" + 0x1A
///   8  uint16 format version (1)
///  10  uint16 flags (0)
///  12  int32  entry count
///  16  int32  table-of-contents length in bytes
///  20  int64  whole bundle length in bytes (finds truncation at open)
///  28  uint64 XXH3 hash of header bytes 0..27 and of the table of contents
/// table of contents
///   string bundle name
///   per entry: string asset path, byte kind, int64 payload offset, int32 payload length, uint64 payload XXH3 hash
/// payloads, at their offsets
/// </code>
/// Strings are a uint16 byte count and UTF-8 bytes. The hashes find damage before anything is decoded;
/// XXH3 rather than a CRC because checking every payload must cost little next to reading it. Offsets count from the bundle's first byte, so a
/// bundle reads the same from its own file or from a window on a bigger one.
/// </summary>
internal static class BundleFormat
{
    public const ushort Version = 1;
    public const int HeaderSize = 36;
    public const int HashOffset = 28;

    /// <summary>Smallest table entry: an empty path, the kind, offset, length and hash.</summary>
    public const int MinEntrySize = 2 + 1 + 8 + 4 + 8;

    private static readonly bool[] KnownKinds = BuildKnownKinds();

    public static ReadOnlySpan<byte> Magic => "PHBUNDL\u001A"u8;

    /// <summary>Whether a stored kind byte names a kind this engine decodes.</summary>
    public static bool IsKnownKind(AssetKind kind) => KnownKinds[(byte)kind];

    /// <summary>The form asset paths are compared in: forward slashes; comparison itself ignores case.</summary>
    public static string NormalizePath(string path) => path.Replace('\\', '/');

    public static StringComparer PathComparer => StringComparer.OrdinalIgnoreCase;

    private static bool[] BuildKnownKinds()
    {
        var known = new bool[256];
        foreach (var kind in Enum.GetValues<AssetKind>())
        {
            known[(byte)kind] = true;
        }

        return known;
    }

    /// <summary>The hash the header stores: of its own first bytes and of the table of contents.</summary>
    public static ulong HashHeaderAndToc(ReadOnlySpan<byte> header, ReadOnlySpan<byte> toc)
    {
        var hash = new XxHash3();
        hash.Append(header[..HashOffset]);
        hash.Append(toc);
        return hash.GetCurrentHashAsUInt64();
    }
}
