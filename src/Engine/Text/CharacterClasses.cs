namespace PetHost.Engine.Text;

/// <summary>The character classes that line breaking and fontless measurement go by.</summary>
internal static class CharacterClasses
{
    // Punctuation that closes a phrase or bracket: a line may not start with it.
    private const string Closing = "，。、；：？！）》」』】〕〉〗〙〛”’…‥·・ー々〆ゝゞヽヾぁぃぅぇぉっゃゅょァィゥェォッャュョ．，！？；：）］｝％",
        ClosingAscii = ",.;:?!)]}%";

    // Punctuation that opens a bracket or quotation: a line may not end with it.
    private const string Opening = "（《「『【〔〈〖〘〚“‘（［｛", OpeningAscii = "([{";

    /// <summary>East Asian wide and fullwidth ranges (CJK, kana, hangul, fullwidth forms).</summary>
    public static bool IsWide(int c) =>
        c is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF60)
            or (>= 0xFFE0 and <= 0xFFE6) or (>= 0x20000 and <= 0x3FFFD);

    /// <summary>Whether a line may break between two neighbouring code points that are not spaces.</summary>
    public static bool CanBreakBetween(int previous, int next) =>
        !IsClosing(next) && !IsOpening(previous) && (BreaksAnywhere(previous) || BreaksAnywhere(next));

    /// <summary>Scripts written without spaces, and emoji, which stand alone like ideographs.</summary>
    private static bool BreaksAnywhere(int c) => IsWide(c) || c is >= 0x1F300 and <= 0x1FAFF;

    private static bool IsClosing(int c) => c < 0x80 ? ClosingAscii.Contains((char)c) : c <= 0xFFFF && Closing.Contains((char)c);

    private static bool IsOpening(int c) => c < 0x80 ? OpeningAscii.Contains((char)c) : c <= 0xFFFF && Opening.Contains((char)c);
}
