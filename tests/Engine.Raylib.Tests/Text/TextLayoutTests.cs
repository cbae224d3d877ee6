/*
 * Checks text measuring and glyph placement, with the shipped font and with no font at all.
 * Expected positions are worked out from the font's own line height, ascent and advances, so the
 * tests hold the layout to those measures rather than to fixed pixels. Y grows upwards: the first
 * line hangs from the top edge and each later baseline is one line height lower.
 */
using PetHost.Engine.Mathematics;
using PetHost.Engine.Text;

namespace PetHost.Engine.Raylib.Tests.Text;

public sealed class TextLayoutTests
{
    private static readonly Rect Box = new(100, 200, 400, 120);

    [Fact]
    public void Preferred_width_is_the_widest_line_and_height_counts_lines()
    {
        var font = ShippedFonts.Default;
        var wide = TextLayout.PreferredWidth(font, "资源包已更新", 20f);
        var narrow = TextLayout.PreferredWidth(font, "MB", 20f);

        // Six Chinese characters of one em each: 6 x 20 = 120.
        Assert.Equal(120f, wide, 3);
        Assert.Equal(wide, TextLayout.PreferredWidth(font, "MB\n资源包已更新\r\nMB", 20f), 3);
        Assert.Equal(wide + narrow, TextLayout.PreferredWidth(font, "资源包已更新MB", 20f), 3);
        Assert.Equal(3 * font.LineHeight(20f), TextLayout.PreferredHeight(font, "a\nb\nc", 20f), 3);
        Assert.Equal(0f, TextLayout.PreferredWidth(font, null, 20f));
        Assert.Equal(0f, TextLayout.PreferredHeight(font, string.Empty, 20f));
    }

    [Fact]
    public void Without_a_font_wide_characters_count_one_em_and_others_half()
    {
        // Two wide characters at 20 and two others at 10 make 60.
        Assert.Equal(60f, TextLayout.PreferredWidth(null, "资源ab", 20f), 3);
        // Two lines make 48, so a line without a font is 24 high, 1.2 times the size.
        Assert.Equal(48f, TextLayout.PreferredHeight(null, "资源\nab", 20f), 3);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft)]
    [InlineData(TextAlignment.UpperCenter)]
    [InlineData(TextAlignment.MiddleCenter)]
    [InlineData(TextAlignment.MiddleRight)]
    [InlineData(TextAlignment.LowerLeft)]
    [InlineData(TextAlignment.LowerRight)]
    public void Alignment_places_the_lines_inside_the_rectangle(TextAlignment alignment)
    {
        var font = ShippedFonts.Default;
        const string text = "资源包\n5.00MB";
        var placements = new List<GlyphPlacement>();

        var count = TextLayout.Layout(font, text, 24f, Box, alignment, placements);

        // Three glyphs on the first line and six on the second; the newline gets no placement.
        Assert.Equal(9, count);
        var lineHeight = font.LineHeight(24f);
        var firstWidth = TextLayout.PreferredWidth(font, "资源包", 24f);
        var secondWidth = TextLayout.PreferredWidth(font, "5.00MB", 24f);
        // The enum value encodes the place: value / 3 is the row from the top, value % 3 the
        // column from the left, so 5 means row 1, column 2. For the middle row the two-line block
        // starts one line height above the centre, which is half its height.
        var (expectedTop, expectedFirstX, expectedSecondX) = ((int)alignment / 3, (int)alignment % 3) switch
        {
            (var row, var column) => (
                row switch { 0 => Box.YMax, 1 => Box.Center.Y + lineHeight, _ => Box.Y + (2 * lineHeight) },
                column switch { 0 => Box.X, 1 => Box.X + ((Box.Width - firstWidth) / 2), _ => Box.XMax - firstWidth },
                column switch { 0 => Box.X, 1 => Box.X + ((Box.Width - secondWidth) / 2), _ => Box.XMax - secondWidth }),
        };

        Assert.Equal(expectedFirstX, placements[0].X, 3);
        Assert.Equal(expectedSecondX, placements[3].X, 3);
        Assert.Equal(expectedTop - font.Ascent(24f), placements[0].Baseline, 3);
        Assert.Equal(placements[0].Baseline - lineHeight, placements[3].Baseline, 3);
        // Every glyph of a line stays inside the rectangle horizontally.
        Assert.All(placements, p => Assert.InRange(p.X, Box.X - 0.01f, Box.XMax));
    }

    [Fact]
    public void Layout_names_the_face_of_each_glyph_and_skips_control_characters()
    {
        var font = ShippedFonts.Default;
        var placements = new List<GlyphPlacement>();

        TextLayout.Layout(font, "M\u0007资\tB", 20f, Box, TextAlignment.UpperLeft, placements);

        Assert.Equal(['M', '资', 'B'], placements.Select(p => (char)p.Codepoint));
        Assert.Equal([0, 1, 0], placements.Select(p => p.Face));
        // A tab gets no placement but moves the pen by four spaces.
        var tab = 4 * font.Advance(new System.Text.Rune(' '), 20f);
        Assert.Equal(placements[1].X + font.Advance(new System.Text.Rune('资'), 20f) + tab, placements[2].X, 3);
    }
}
