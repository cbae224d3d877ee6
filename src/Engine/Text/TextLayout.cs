using System.Text;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Text;

/// <summary>
/// Lays text out in lines (split at '\n', no wrapping) and measures it. Drawing and measurement share this
/// code, so a label's preferred width is exactly what is drawn. Control characters take no room; a tab
/// takes four spaces.
/// </summary>
/// <remarks>
/// Without a font (headless with no font file beside the program) measurement approximates: East Asian wide
/// characters advance one em, every other character half an em, and a line is 1.2 em high. Layout for
/// drawing always needs a real font.
/// </remarks>
public static class TextLayout
{
    private const float ApproximateLineHeight = 1.2f;
    private const int TabSpaces = 4;

    /// <summary>The width the text needs without wrapping: its widest line, in pixels.</summary>
    public static float PreferredWidth(Font? font, string? text, float size)
    {
        var widest = 0f;
        var rest = text.AsSpan();
        while (NextLine(ref rest, out var line))
        {
            widest = Math.Max(widest, LineWidth(font, line, size));
        }

        return widest;
    }

    /// <summary>The height the text needs: its line count times the line height, in pixels.</summary>
    public static float PreferredHeight(Font? font, string? text, float size) => LineCount(text) * LineHeight(font, size);

    /// <summary>A line's height at a size, approximated without a font.</summary>
    public static float LineHeight(Font? font, float size) => font?.LineHeight(size) ?? size * ApproximateLineHeight;

    /// <summary>
    /// Places every drawable code point of the text in rect (screen pixels, y up) by alignment, appending
    /// to output; returns how many were added. Text outside the rectangle is not clipped.
    /// </summary>
    public static int Layout(Font font, string? text, float size, Rect rect, TextAlignment alignment, List<GlyphPlacement> output)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(output);
        var lines = LineCount(text);
        if (lines == 0)
        {
            return 0;
        }

        var lineHeight = font.LineHeight(size);
        var total = lines * lineHeight;
        var top = ((int)alignment / 3) switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + (total / 2f),
            _ => rect.Y + total,
        };

        var column = (int)alignment % 3;
        var ascent = font.Ascent(size);
        var tab = font.Advance(new Rune(' '), size) * TabSpaces;
        var before = output.Count;
        var rest = text.AsSpan();
        while (NextLine(ref rest, out var line))
        {
            var width = LineWidth(font, line, size);
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - width) / 2f),
                _ => rect.XMax - width,
            };

            foreach (var rune in line.EnumerateRunes())
            {
                if (rune.Value == '\t')
                {
                    x += tab;
                }
                else if (!Rune.IsControl(rune))
                {
                    output.Add(new GlyphPlacement(rune.Value, font.FaceOf(rune.Value), x, top - ascent));
                    x += font.Advance(rune, size);
                }
            }

            top -= lineHeight;
        }

        return output.Count - before;
    }

    private static float LineWidth(Font? font, ReadOnlySpan<char> line, float size)
    {
        var width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            width += rune.Value == '\t'
                ? Advance(font, new Rune(' '), size) * TabSpaces
                : Rune.IsControl(rune) ? 0f : Advance(font, rune, size);
        }

        return width;
    }

    private static float Advance(Font? font, Rune rune, float size) =>
        font?.Advance(rune, size) ?? (IsWide(rune.Value) ? size : size / 2f);

    /// <summary>Cuts the next line off rest (without its "\n" or "\r\n"); false once rest is used up.</summary>
    private static bool NextLine(ref ReadOnlySpan<char> rest, out ReadOnlySpan<char> line)
    {
        // A trailing "\n" leaves an empty last line; it still counts in LineCount but holds nothing to visit.
        if (rest.IsEmpty)
        {
            line = default;
            return false;
        }

        var end = rest.IndexOf('\n');
        if (end < 0)
        {
            line = rest;
            rest = [];
            return true;
        }

        line = rest[..end].TrimEnd('\r');
        rest = rest[(end + 1)..];
        return true;
    }

    private static int LineCount(string? text) => string.IsNullOrEmpty(text) ? 0 : text.AsSpan().Count('\n') + 1;

    /// <summary>East Asian wide and fullwidth ranges (CJK, kana, hangul, fullwidth forms).</summary>
    private static bool IsWide(int c) =>
        c is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF60)
            or (>= 0xFFE0 and <= 0xFFE6) or (>= 0x20000 and <= 0x3FFFD);
}
