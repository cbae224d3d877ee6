namespace LuaFramework;

/// <summary>
/// The current language's table of texts by key. Labels look their key up and listen to
/// <see cref="OnLocalize"/>, which fires whenever a new table is installed. Main thread only.
/// </summary>
public sealed class LocalizationManager
{
    private Dictionary<string, string> entries = new(StringComparer.Ordinal);

    /// <summary>The application's localisation (made on first use).</summary>
    public static LocalizationManager Instance => Singleton<LocalizationManager>.Instance;

    /// <summary>Raised after <see cref="SetLanguage"/> installs a table.</summary>
    public event Action? OnLocalize;

    /// <summary>The language of the installed table; empty before the first one.</summary>
    public string Language { get; private set; } = string.Empty;

    /// <summary>Installs the texts of <paramref name="language"/> and tells every listener.</summary>
    public void SetLanguage(string language, IEnumerable<KeyValuePair<string, string>> texts)
    {
        ArgumentNullException.ThrowIfNull(language);
        ArgumentNullException.ThrowIfNull(texts);
        entries = new Dictionary<string, string>(texts, StringComparer.Ordinal);
        Language = language;
        OnLocalize?.Invoke();
    }

    /// <summary>
    /// For scripts: installs a table of key to text as a script passes it (a Lua table arrives as a dictionary;
    /// an empty one as an empty sequence). Keys and texts must both be texts, so a mistyped table fails loudly.
    /// </summary>
    public void SetTexts(string language, object texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var pairs = texts switch
        {
            IDictionary<object, object?> table => table.Select(Entry),
            object?[] { Length: 0 } => [],
            _ => throw new ArgumentException("the texts must be a table of key = text", nameof(texts)),
        };
        SetLanguage(language, pairs.ToList());

        static KeyValuePair<string, string> Entry(KeyValuePair<object, object?> entry) =>
            entry is { Key: string key, Value: string text }
                ? new(key, text)
                : throw new ArgumentException($"the text entry {entry.Key} = {entry.Value} is not a key with a text", nameof(texts));
    }

    /// <summary>The text for <paramref name="key"/>; the key itself when the table has no entry, so a gap shows.</summary>
    public string GetText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var text) ? text : key;
    }

    public bool HasText(string key) => entries.ContainsKey(key);
}
