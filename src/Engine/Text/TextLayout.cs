using System.Runtime.InteropServices;
using System.Text;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Text;

/// <summary>
/// Lays text out in lines and measures it. Lines break at "\n" and, when wrapping, where
/// <see cref="LineBreaker"/> says. Drawing and measurement share this code, so a label's preferred size is
/// exactly what is drawn, headless or in a window. Control characters take no room; a tab takes four spaces.
/// </summary>
/// <remarks>
/// Without a font (headless with no font file beside the program) measurement approximates: East Asian wide
/// characters advance one em, every other character half an em, and a line is 1.2 em high. Layout for
/// drawing always needs a real font.
/// </remarks>
public static class TextLayout
{
    private const float ApproximateLineHeight = 1.2f;

    /// <summary>The width the text needs without wrapping: its widest line, in pixels.</summary>
    public static float PreferredWidth(Font? font, string? text, float size)
    {
        var widest = 0f;
        var lines = new LineBreaker(font, text, size);
        while (lines.Next(out _, out var width))
        {
            widest = Math.Max(widest, width);
        }

        return widest;
    }

    /// <summary>The height the text needs: its line count times the line height, in pixels.</summary>
    public static float PreferredHeight(Font? font, string? text, float size) => LineCount(font, text, size) * LineHeight(font, size);

    /// <summary>The height the text needs wrapped to a width (no wrapping when it is not positive), in pixels.</summary>
    public static float PreferredHeight(Font? font, string? text, float size, float wrapWidth) =>
        LineCount(font, text, size, wrapWidth) * LineHeight(font, size);

    /// <summary>How many lines the text takes wrapped to a width (only "\n" breaks when it is not positive).</summary>
    public static int LineCount(Font? font, string? text, float size, float wrapWidth = float.PositiveInfinity)
    {
        var count = 0;
        var lines = new LineBreaker(font, text, size, wrapWidth);
        while (lines.Next(out _, out _))
        {
            count++;
        }

        return count;
    }

    /// <summary>A line's height at a size, approximated without a font.</summary>
    public static float LineHeight(Font? font, float size) => font?.LineHeight(size) ?? size * ApproximateLineHeight;

    /// <summary>
    /// Places every drawable code point of the text in rect (screen pixels, y up) by alignment, appending
    /// to output; returns how many were added. Lines break only at "\n" and nothing is cut.
    /// </summary>
    public static int Layout(Font font, string? text, float size, Rect rect, TextAlignment alignment, List<GlyphPlacement> output) =>
        Layout(font, text, size, rect, alignment, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, output);

    /// <summary>
    /// Places every drawable code point of the text in rect (screen pixels, y up) by alignment, appending
    /// to output; returns how many were added. <paramref name="horizontal"/> wraps lines to the rectangle's
    /// width; <paramref name="vertical"/> drops the lines that do not fit its height. Nothing else is clipped.
    /// </summary>
    public static int Layout(
        Font font,
        string? text,
        float size,
        Rect rect,
        TextAlignment alignment,
        HorizontalWrapMode horizontal,
        VerticalWrapMode vertical,
        List<GlyphPlacement> output)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(output);
        var lineHeight = font.LineHeight(size);
        var maxLines = vertical == VerticalWrapMode.Truncate ? (int)MathF.Floor((rect.Height / lineHeight) + 0.001f) : int.MaxValue;
        var column = (int)alignment % 3;
        var ascent = font.Ascent(size);
        var before = output.Count;
        var lines = new LineBreaker(font, text, size, horizontal == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity);
        var placed = 0;

        // Lines are placed from a top of 0 and moved once their count, which the alignment needs, is known.
        while (placed < maxLines && lines.Next(out var line, out var width))
        {
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - width) / 2f),
                _ => rect.XMax - width,
            };

            var baseline = (-placed * lineHeight) - ascent;
            foreach (var rune in line.EnumerateRunes())
            {
                if (rune.Value != '\t' && !Rune.IsControl(rune))
                {
                    output.Add(new GlyphPlacement(rune.Value, font.FaceOf(rune.Value), x, baseline));
                }

                x += LineBreaker.Advance(font, rune, size);
            }

            placed++;
        }

        var total = placed * lineHeight;
        var top = ((int)alignment / 3) switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + (total / 2f),
            _ => rect.Y + total,
        };

        foreach (ref var glyph in CollectionsMarshal.AsSpan(output)[before..])
        {
            glyph = glyph with { Baseline = glyph.Baseline + top };
        }

        return output.Count - before;
    }
}
