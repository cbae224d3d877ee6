/*
 * Checks the shipped fonts and the font file loader behind them. The first tests take the default
 * font, ask it which face serves a code point, and then question that face about its glyphs or the
 * font about its metrics. The last one feeds the loader damaged copies of a shipped file, built in
 * memory, and expects each to be refused.
 */
using System.Text;
using PetHost.Engine.Text;

namespace PetHost.Engine.Raylib.Tests.Text;

public sealed class FontFaceTests
{
    [Theory]
    [InlineData("加载资源！(不消耗流量)")]
    [InlineData("资源包已更新5.00/10.00MB")]
    [InlineData("The quick brown fox, 敏捷的棕色狐狸; ÀÉÎõü ΑΒΓ АБВ")]
    public void Shipped_font_has_a_glyph_for_every_character_of_the_host_texts(string text)
    {
        var font = ShippedFonts.Default;
        // Walks code points rather than UTF-16 units, so a character stored as a surrogate pair is
        // looked up once, as a whole.
        foreach (var rune in text.EnumerateRunes())
        {
            var face = font.Faces[font.FaceOf(rune.Value)];
            Assert.True(face.HasGlyph(rune.Value), $"no glyph for U+{rune.Value:X4} '{rune}'");
        }
    }

    [Fact]
    public void Latin_comes_from_the_leading_face_and_chinese_from_the_fallback()
    {
        var font = ShippedFonts.Default;
        var (latin, cjk) = (font.Faces[0], font.Faces[1]);

        Assert.Equal(0, font.FaceOf('M'));
        Assert.Equal(1, font.FaceOf('资'));
        // The fallback face has no Latin letters of its own, and the Latin face no Chinese.
        Assert.False(cjk.HasGlyph('M'));
        Assert.False(latin.HasGlyph('资'));
        // Beyond the basic plane (read through the full-range character map).
        Assert.True(cjk.HasGlyph(0x10400));
        // A code point outside the valid range yields glyph 0, the missing glyph, instead of an
        // exception.
        Assert.Equal(0, cjk.GetGlyphIndex(-5));
    }

    [Fact]
    public void Chinese_characters_advance_one_em_and_latin_less()
    {
        var font = ShippedFonts.Default;

        Assert.Equal(30f, font.Advance(new Rune('资'), 30f), 3);
        Assert.InRange(font.Advance(new Rune('i'), 30f), 3f, 15f);
        Assert.True(font.LineHeight(30f) > 30f, "a line must fit ascenders and descenders");
        Assert.Equal(font.LineHeight(30f), font.Ascent(30f) + font.Descent(30f), 3);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var shipped = ShippedFonts.Read("NotoSans-Regular.ttf");
        // Each tag is written over a clone, because the truncated cases below still slice the
        // unchanged bytes.
        var collection = (byte[])shipped.Clone();
        "ttcf"u8.CopyTo(collection);
        var wrongTag = (byte[])shipped.Clone();
        "wOFF"u8.CopyTo(wrongTag);
        return new TheoryData<string, byte[]>
        {
            { "too short", "\0\x01\0\0"u8.ToArray() },
            { "collection", collection },
            { "not a font", wrongTag },
            { "truncated", shipped[..4096] },
            { "table past the end", shipped[..(shipped.Length / 2)] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_or_unsupported_files_are_refused_with_a_clear_error(string damage, byte[] file)
    {
        var error = Assert.Throws<InvalidDataException>(() => FontFace.Load(file));
        Assert.False(string.IsNullOrWhiteSpace(error.Message), damage);
        // Only the collection case has its wording checked: the message must name TTC, so the
        // reader learns which format was refused.
        if (damage == "collection")
        {
            Assert.Contains("TTC", error.Message, StringComparison.Ordinal);
        }
    }
}
