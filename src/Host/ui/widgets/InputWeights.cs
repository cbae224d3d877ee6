using System.Text;

namespace LuaFramework;

/// <summary>How <see cref="CustomInputField"/> weighs a character: 1, or 2 for a "wide" one by the chosen measure.</summary>
public enum SplitType
{
    /// <summary>2 when the character has no ASCII code.</summary>
    ASCII = 1,

    /// <summary>2 when the system's default encoding needs more than one byte.</summary>
    GB = 2,

    /// <summary>2 when the UTF-16 code unit is above 255.</summary>
    Unicode = 3,

    /// <summary>2 when UTF-8 needs more than one byte.</summary>
    UTF8 = 4,
}

/// <summary>The weighted lengths the input limits count: wide characters (Chinese ones) count twice.</summary>
public static class InputWeights
{
    /// <summary>The weight of one UTF-16 code unit by <paramref name="type"/>; 0 for an unknown type.</summary>
    public static int Weight(char c, SplitType type) => type switch
    {
        SplitType.ASCII => c > 127 ? 2 : 1,
        SplitType.GB => Encoding.Default.GetByteCount([c]) > 1 ? 2 : 1,
        SplitType.Unicode => c > 255 ? 2 : 1,
        SplitType.UTF8 => Encoding.UTF8.GetByteCount([c]) > 1 ? 2 : 1,
        _ => 0,
    };

    /// <summary>
    /// The longest prefix of <paramref name="text"/> whose weight stays within <paramref name="limit"/>, after
    /// first cutting it to limit + 1 characters; empty for an unknown type.
    /// </summary>
    public static string LimitedPrefix(string text, int limit, SplitType type)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Enum.IsDefined(type) || limit <= 0)
        {
            return string.Empty;
        }

        var cut = text.Length > limit + 1 ? text[..(limit + 1)] : text;
        var weight = 0;
        var taken = 0;
        while (taken < cut.Length && weight + Weight(cut[taken], type) <= limit)
        {
            weight += Weight(cut[taken], type);
            taken++;
        }

        return cut[..taken];
    }

    /// <summary>The weight <see cref="InputLimit"/> gives a code unit: 2 for a CJK ideograph U+4E00..U+9FA5, 1 below 256, else 2.</summary>
    public static int LimitWeight(char c) => c is >= '\u4e00' and <= '\u9fa5' ? 2 : c < 256 ? 1 : 2;
}
