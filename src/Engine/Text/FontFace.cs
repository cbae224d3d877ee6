using System.Buffers.Binary;

namespace PetHost.Engine.Text;

/// <summary>
/// The metrics of a TrueType or OpenType font file, read in managed code: vertical metrics, the
/// character-to-glyph map and the advance widths. Text layout and measurement use it with or without a
/// window, so a label's preferred width is the same headless and on screen.
/// </summary>
/// <remarks>
/// Only what layout needs is read (the "head", "hhea", "maxp", "hmtx" and "cmap" tables); outlines are left
/// to the backend's rasteriser. Font collections (TTC) are refused: extract one face first.
/// </remarks>
public sealed class FontFace
{
    private readonly byte[] data;
    private readonly ushort[] advances;
    private readonly CharacterMap characterMap;

    private FontFace(byte[] data)
    {
        this.data = data;
        var tables = ReadTableDirectory(data);
        var head = Table(tables, "head", 54);
        var hhea = Table(tables, "hhea", 36);
        var maxp = Table(tables, "maxp", 6);

        UnitsPerEm = U16(head.Slice(18));
        if (UnitsPerEm is < 16 or > 16384)
        {
            throw new InvalidDataException($"The font's units per em ({UnitsPerEm}) are out of range.");
        }

        Ascender = I16(hhea.Slice(4));
        Descender = I16(hhea.Slice(6));
        LineGap = I16(hhea.Slice(8));
        GlyphCount = U16(maxp.Slice(4));
        advances = ReadAdvances(Table(tables, "hmtx", 0), U16(hhea.Slice(34)), GlyphCount);
        _ = Table(tables, "cmap", 4);
        characterMap = CharacterMap.Read(data, tables["cmap"].Offset, tables["cmap"].Length);
    }

    /// <summary>Font units per em square.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descender { get; }

    /// <summary>Extra space between lines in font units.</summary>
    public int LineGap { get; }

    /// <summary>Glyphs in the font, the missing-glyph box (index 0) included.</summary>
    public int GlyphCount { get; }

    /// <summary>The raw file, for a rasteriser.</summary>
    public ReadOnlyMemory<byte> Data => data;

    /// <summary>Reads a font file's metrics.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a single TrueType/OpenType font, or are cut short.</exception>
    public static FontFace Load(byte[] fontFile)
    {
        ArgumentNullException.ThrowIfNull(fontFile);
        try
        {
            return new FontFace(fontFile);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // Slicing past the end means an offset or a count in the file points outside it.
            throw new InvalidDataException("The font file is truncated or one of its tables points outside it.", e);
        }
    }

    /// <summary>The glyph that draws a Unicode code point; 0 (the missing-glyph box) when the font has none.</summary>
    public int GetGlyphIndex(int codepoint)
    {
        var glyph = characterMap.Lookup(data, codepoint);
        return glyph < GlyphCount ? glyph : 0;
    }

    /// <summary>Whether the font has a glyph of its own for a code point.</summary>
    public bool HasGlyph(int codepoint) => GetGlyphIndex(codepoint) != 0;

    /// <summary>The horizontal advance of a glyph in font units.</summary>
    public int GetAdvanceWidth(int glyphIndex) =>
        advances.Length == 0 ? 0 : advances[Math.Clamp(glyphIndex, 0, advances.Length - 1)];

    private static Dictionary<string, (int Offset, int Length)> ReadTableDirectory(byte[] data)
    {
        ReadOnlySpan<byte> span = data;
        if (span.Length < 12)
        {
            throw new InvalidDataException("The font file is too short to hold a table directory.");
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (version == 0x74746366)
        {
            throw new InvalidDataException("This is a font collection (TTC); extract one TTF/OTF face from it first.");
        }

        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u))
        {
            throw new InvalidDataException("Not a TrueType or OpenType font file.");
        }

        int count = U16(span.Slice(4));
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = span.Slice(12 + (i * 16), 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record.Slice(8));
            var length = BinaryPrimitives.ReadUInt32BigEndian(record.Slice(12));
            if (offset > (uint)data.Length || length > (uint)data.Length - offset)
            {
                throw new InvalidDataException($"The font's '{tag}' table lies outside the file.");
            }

            tables[tag] = ((int)offset, (int)length);
        }

        return tables;
    }

    private ReadOnlySpan<byte> Table(Dictionary<string, (int Offset, int Length)> tables, string tag, int minimumLength)
    {
        if (!tables.TryGetValue(tag, out var table))
        {
            throw new InvalidDataException($"The font has no '{tag}' table.");
        }

        if (table.Length < minimumLength)
        {
            throw new InvalidDataException($"The font's '{tag}' table is too short.");
        }

        return data.AsSpan(table.Offset, table.Length);
    }

    private static ushort[] ReadAdvances(ReadOnlySpan<byte> hmtx, int metricCount, int glyphCount)
    {
        if (metricCount == 0 || metricCount * 4 > hmtx.Length)
        {
            throw new InvalidDataException("The font's horizontal metrics are missing or cut short.");
        }

        // Glyphs past the last full metric share its advance (monospaced tails).
        var result = new ushort[Math.Max(glyphCount, metricCount)];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = U16(hmtx.Slice(Math.Min(i, metricCount - 1) * 4));
        }

        return result;
    }

    internal static ushort U16(ReadOnlySpan<byte> span) => BinaryPrimitives.ReadUInt16BigEndian(span);

    internal static short I16(ReadOnlySpan<byte> span) => BinaryPrimitives.ReadInt16BigEndian(span);

    internal static uint U32(ReadOnlySpan<byte> span) => BinaryPrimitives.ReadUInt32BigEndian(span);
}
