using PetHost.Engine.Text;

namespace PetHost.Engine.Raylib.Tests.Text;

public sealed class LineBreakerTests
{
    private const float Size = 20f;

    /// <summary>Text, the text whose width is the line width, and the lines expected (split by "|").</summary>
    public static TheoryData<string, string, string> Cases() => new()
    {
        // Chinese breaks between any two characters.
        { "铲屎官今天喂猫了吗", "铲屎官今", "铲屎官今|天喂猫了|吗" },
        // ...but never before closing punctuation, so the character before it moves down with it.
        { "你好，世界。再见", "你好", "你|好，|世|界。|再见" },
        // ...and never after opening punctuation.
        { "猫（小猫）来了", "猫（", "猫|（小|猫）|来了" },
        // Latin breaks at spaces, which are dropped at the break.
        { "the cat sleeps all day", "the cat", "the cat|sleeps|all day" },
        { "password is wrong", "password", "password|is wrong" },
        { "a  b", "a", "a|b" },
        // A word longer than the line breaks inside it.
        { "mmmmmmmmmm", "mmm", "mmm|mmm|mmm|m" },
        { "go extraordinary", "go extr", "go|extrao|rdinar|y" },
        // Mixed: a Latin word stays whole, Chinese around it breaks anywhere.
        { "喂猫 feed the cat 喂猫", "喂猫 feed", "喂猫 feed|the cat|喂猫" },
        { "喂feed猫", "喂feed", "喂feed|猫" },
        // "\n" still breaks, and every line holds at least one character.
        { "猫\n喂猫喂猫", "喂猫", "猫|喂猫|喂猫" },
        { "猫猫", "", "猫|猫" },
        { "a\n", "abc", "a|" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_where_a_reader_expects(string text, string widthOf, string expected)
    {
        var font = ShippedFonts.Default;
        var width = widthOf.Length == 0 ? 1f : TextLayout.PreferredWidth(font, widthOf, Size);

        var lines = Lines(font, text, width);

        Assert.Equal(expected, string.Join('|', lines));
        Assert.All(lines, line => Assert.True(line.Length <= 1 || TextLayout.PreferredWidth(font, line, Size) <= width + 0.01f, line));
    }

    [Fact]
    public void Without_a_width_only_newlines_break()
    {
        Assert.Equal(["the cat sleeps", "", "喂猫"], Lines(ShippedFonts.Default, "the cat sleeps\n\r\n喂猫", float.PositiveInfinity));
        Assert.Empty(Lines(ShippedFonts.Default, string.Empty, 10f));
    }

    private static List<string> Lines(Font? font, string text, float width)
    {
        var lines = new List<string>();
        var breaker = new LineBreaker(font, text, Size, width);
        while (breaker.Next(out var line, out _))
        {
            lines.Add(line.ToString());
        }

        return lines;
    }
}
