using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Text;

namespace PetHost.Engine.UI;

/// <summary>
/// A label: text in a font at a size (canvas units), coloured and aligned in its rectangle, lines split at
/// "\n". Any mix of Latin and Chinese draws with the default font's faces. Text that does not fit is not cut.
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

    public TextAlignment Alignment
    {
        get => alignment;
        set
        {
            alignment = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The width the text needs on one line per "\n", in canvas units.</summary>
    public float PreferredWidth => TextLayout.PreferredWidth(font ?? Font.Default, content, fontSize);

    /// <summary>The height its lines need, in canvas units.</summary>
    public float PreferredHeight => TextLayout.PreferredHeight(font ?? Font.Default, content, fontSize);

    protected override void OnDraw(DrawList list, Rect screenRect)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (content.Length > 0)
        {
            list.AddText(content, screenRect, fontSize * PixelScale, DrawColor, alignment, font);
        }
    }
}
