using System.Text;

namespace PetHost.Engine.Text;

/// <summary>
/// Cuts a text into the lines it is drawn in: at every "\n" and, when given a width, wherever a line would
/// grow past it. Latin text breaks at spaces (the spaces at a break are dropped); Chinese, Japanese, Korean
/// and emoji break between any two characters, except before closing punctuation ("，", "。", "）", "!")
/// and after opening punctuation ("（", "《"), so a comma never starts a line. A word longer than the whole
/// width breaks inside. Every line holds at least one character, so a width too narrow for anything still
/// makes progress. Layout for drawing and measurement both go through here, so headless measurement and
/// windowed drawing break at the same places.
/// </summary>
public ref struct LineBreaker
{
    private const int TabSpaces = 4;

    // A line that fits to within this many pixels fits: widths are sums of floats.
    private const float FitTolerance = 0.001f;

    private readonly Font? font;
    private readonly float size;
    private readonly float maxWidth;
    private readonly ReadOnlySpan<char> text;
    private int position;
    private bool continuesParagraph;
    private bool finished;

    /// <summary>A breaker over text at a font size; a width that is not a positive number breaks only at "\n".</summary>
    public LineBreaker(Font? font, ReadOnlySpan<char> text, float size, float maxWidth = float.PositiveInfinity)
    {
        this.font = font;
        this.text = text;
        this.size = size;
        this.maxWidth = maxWidth > 0f ? maxWidth : float.PositiveInfinity;
        finished = text.IsEmpty;
    }

    /// <summary>The advance of a code point as layout counts it: a tab is four spaces, control characters nothing.</summary>
    public static float Advance(Font? font, Rune rune, float size)
    {
        if (rune.Value == '\t')
        {
            return Advance(font, new Rune(' '), size) * TabSpaces;
        }

        if (Rune.IsControl(rune))
        {
            return 0f;
        }

        // Without a font: wide characters one em, others half.
        return font?.Advance(rune, size) ?? (CharacterClasses.IsWide(rune.Value) ? size : size / 2f);
    }

    /// <summary>
    /// The next line (without its "\n" or the spaces it broke at) and its width in pixels; false when the
    /// text is used up. A text ending in "\n" ends with an empty line.
    /// </summary>
    public bool Next(out ReadOnlySpan<char> line, out float width)
    {
        line = default;
        width = 0f;
        if (finished)
        {
            return false;
        }

        if (continuesParagraph)
        {
            while (position < text.Length && text[position] == ' ')
            {
                position++;
            }
        }

        var start = position;
        var paragraphEnd = text[start..].IndexOf('\n') is var n and >= 0 ? start + n : text.Length;
        var breakAt = -1;
        var breakWidth = 0f;
        var previous = -1;
        var index = start;
        while (index < paragraphEnd)
        {
            Rune.DecodeFromUtf16(text[index..paragraphEnd], out var rune, out var length);
            var current = rune.Value;
            if (current == ' ')
            {
                // Spaces hang past the edge; the break is before the first of a run.
                if (previous != ' ' && index > start)
                {
                    (breakAt, breakWidth) = (index, width);
                }
            }
            else
            {
                if (previous is >= 0 and not ' ' && CharacterClasses.CanBreakBetween(previous, current))
                {
                    (breakAt, breakWidth) = (index, width);
                }

                var advance = Advance(font, rune, size);
                if (width + advance > maxWidth + FitTolerance && index > start)
                {
                    return EndWrappedLine(breakAt > start ? breakAt : index, breakAt > start ? breakWidth : width, out line, out width);
                }
            }

            width += Advance(font, rune, size);
            previous = current;
            index += length;
        }

        line = text[start..paragraphEnd].TrimEnd('\r');
        continuesParagraph = false;
        if (paragraphEnd < text.Length)
        {
            position = paragraphEnd + 1;
        }
        else
        {
            finished = true;
        }

        return true;
    }

    private bool EndWrappedLine(int end, float endWidth, out ReadOnlySpan<char> line, out float width)
    {
        line = text[position..end];
        width = endWidth;
        position = end;
        continuesParagraph = true;
        return true;
    }
}
