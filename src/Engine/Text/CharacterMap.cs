/*
 * Turns Unicode code points into glyph indices by searching a font's big-endian "cmap" bytes. Read
 * ranks the subtables once, checks the chosen one's length and keeps just its format and position;
 * Lookup then runs the binary search for that format. No bytes are held here, so Lookup must be
 * given the same array as Read. FontFace.GetGlyphIndex turns results at or past the glyph count
 * into 0.
 */
namespace PetHost.Engine.Text;

/// <summary>
/// The Unicode subtable of a font's "cmap": format 12 (full range) when the font has one, else format 4
/// (the basic plane). Lookups read the file in place.
/// </summary>
internal sealed class CharacterMap
{
    private readonly int format;
    /// <summary>
    /// Counted from the start of the file, not of the "cmap" table.
    /// </summary>
    private readonly int offset;

    private CharacterMap(int format, int offset)
    {
        this.format = format;
        this.offset = offset;
    }

    /// <summary>Picks the best Unicode subtable of the "cmap" table at cmapOffset in the file.</summary>
    public static CharacterMap Read(byte[] file, int cmapOffset, int cmapLength)
    {
        ReadOnlySpan<byte> cmap = file.AsSpan(cmapOffset, cmapLength);
        int count = FontFace.U16(cmap.Slice(2));
        var best = -1;
        var bestRank = 0;
        var bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + (i * 8), 8);
            int platform = FontFace.U16(record);
            int encoding = FontFace.U16(record.Slice(2));
            var subtable = (int)FontFace.U32(record.Slice(4));
            // An offset too large for an int turns negative in the cast. Such a record is skipped,
            // so the others can still serve.
            if (subtable < 0 || subtable + 2 > cmap.Length)
            {
                continue;
            }

            int subFormat = FontFace.U16(cmap.Slice(subtable));
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            var rank = !unicode ? 0 : subFormat == 12 ? 2 : subFormat == 4 ? 1 : 0;
            // Strictly greater, so the first of equally ranked subtables wins and rank 0 is never
            // taken.
            if (rank > bestRank)
            {
                best = subtable;
                bestRank = rank;
                bestFormat = subFormat;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("The font has no Unicode character map (format 4 or 12).");
        }

        var body = cmap.Slice(best);
        // Format 4 stores twice its segment count and has four two-byte arrays: 3 segments are
        // stored as 6, needing 16 + 6 * 4 = 40 bytes. The long arithmetic keeps a huge format 12
        // group count from overflowing.
        var needed = bestFormat == 12
            ? 16L + (FontFace.U32(body.Slice(12)) * 12L)
            : 16L + (FontFace.U16(body.Slice(6)) * 4L);
        if (needed > body.Length)
        {
            throw new InvalidDataException("The font's character map is cut short.");
        }

        return new CharacterMap(bestFormat, cmapOffset + best);
    }

    /// <summary>The glyph index of a code point; 0 when the map has none.</summary>
    public int Lookup(byte[] file, int codepoint)
    {
        if (codepoint < 0)
        {
            return 0;
        }

        ReadOnlySpan<byte> table = file.AsSpan(offset);
        return format == 12 ? LookupFormat12(table, (uint)codepoint) : LookupFormat4(table, codepoint);
    }

    private static int LookupFormat12(ReadOnlySpan<byte> table, uint codepoint)
    {
        var groups = (int)FontFace.U32(table.Slice(12));
        int low = 0, high = groups - 1;
        // The search relies on groups sorted by code point without overlaps.
        while (low <= high)
        {
            var mid = (low + high) >>> 1;
            var group = table.Slice(16 + (mid * 12), 12);
            var start = FontFace.U32(group);
            var end = FontFace.U32(group.Slice(4));
            if (codepoint < start)
            {
                high = mid - 1;
            }
            else if (codepoint > end)
            {
                low = mid + 1;
            }
            else
            {
                // Glyphs run in step with code points: a group from 0x4E00 with first glyph 100
                // gives 105 for 0x4E05.
                return (int)(FontFace.U32(group.Slice(8)) + (codepoint - start));
            }
        }

        return 0;
    }

    private static int LookupFormat4(ReadOnlySpan<byte> table, int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            return 0;
        }

        var segments = FontFace.U16(table.Slice(6)) / 2;
        var ends = 14;
        // The extra 2 skips the padding word between the end and start codes.
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        int low = 0, high = segments - 1;
        while (low <= high)
        {
            var mid = (low + high) >>> 1;
            // Finds the first segment ending at or after the code point: with ends 0x7E, 0xFF and
            // 0xFFFF, 0xA0 leaves low at 1.
            if (FontFace.U16(table.Slice(ends + (mid * 2))) < codepoint)
            {
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }

        if (low >= segments)
        {
            return 0;
        }

        int start = FontFace.U16(table.Slice(starts + (low * 2)));
        if (codepoint < start)
        {
            return 0;
        }

        int delta = FontFace.I16(table.Slice(deltas + (low * 2)));
        var rangeOffsetAt = rangeOffsets + (low * 2);
        int rangeOffset = FontFace.U16(table.Slice(rangeOffsetAt));
        if (rangeOffset == 0)
        {
            // The sum wraps at 16 bits; 65 with delta -29 gives glyph 36.
            return (codepoint + delta) & 0xFFFF;
        }

        // The range offset counts bytes from its own position in the table.
        var glyphAt = rangeOffsetAt + rangeOffset + ((codepoint - start) * 2);
        if (glyphAt + 2 > table.Length)
        {
            return 0;
        }

        int glyph = FontFace.U16(table.Slice(glyphAt));
        // A stored 0 means no glyph, so delta must not be added to it.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }
}
