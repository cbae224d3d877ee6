using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Text;

namespace PetHost.Engine.UI;

/// <summary>
/// A label: text in a font at a size (canvas units), coloured and aligned in its rectangle, lines split at
/// "\n" and, with <see cref="HorizontalOverflow"/> set to wrap, wherever a line would leave the rectangle.
/// Any mix of Latin and Chinese draws with the default font's faces. Lines that do not fit the height are
/// cut only with <see cref="VerticalOverflow"/> set to truncate.
/// </summary>
public sealed class Text : Graphic
{
    [PersistentField]
    private string content = string.Empty;

    [PersistentField]
    private Font? font;

    [PersistentField]
    private int fontSize = 14;

    [PersistentField]
    private TextAlignment alignment = TextAlignment.UpperLeft;

    [PersistentField]
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Overflow;

    [PersistentField]
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;

    /// <summary>The text shown (never null; setting null shows nothing).</summary>
    public string Content
    {
        get => content;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(content, value, StringComparison.Ordinal))
            {
                content = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The font; none draws with <see cref="Font.Default"/>.</summary>
    public Font? Font
    {
        get => font;
        set
        {
            font = value;
            SetAllDirty();
        }
    }

    /// <summary>The em size in canvas units (at least 1).</summary>
    public int FontSize
    {
        get => fontSize;
        set
        {
            fontSize = Math.Max(1, value);
            SetVerticesDirty();
        }
    }

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAlignment Alignment
    {
        get => alignment;
        set
        {
            alignment = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether lines wrap to the rectangle's width (off by default: lines break only at "\n").</summary>
    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set
        {
            horizontalOverflow = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether lines below the rectangle's height are dropped (off by default: every line draws).</summary>
    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set
        {
            verticalOverflow = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The width the text needs on one line per "\n", in canvas units.</summary>
    public float PreferredWidth => TextLayout.PreferredWidth(font ?? Font.Default, content, fontSize);

    /// <summary>The height its lines need, wrapped to its rectangle's width when it wraps, in canvas units.</summary>
    public float PreferredHeight => TextLayout.PreferredHeight(font ?? Font.Default, content, fontSize, WrapWidth);

    /// <summary>How many lines it shows, wrapped as it is drawn.</summary>
    public int LineCount => TextLayout.LineCount(font ?? Font.Default, content, fontSize, WrapWidth);

    // Canvas units, like the font size, so the breaks match the drawn ones at any canvas scale.
    private float WrapWidth => horizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity;

    /// <inheritdoc/>
    protected override void OnDraw(DrawList list, Rect screenRect)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (content.Length > 0)
        {
            list.AddText(content, screenRect, fontSize * PixelScale, DrawColor, alignment, font, horizontalOverflow, verticalOverflow);
        }
    }
}
