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

    /// <summary>The text for <paramref name="key"/>; the key itself when the table has no entry, so a gap shows.</summary>
    public string GetText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var text) ? text : key;
    }

    public bool HasText(string key) => entries.ContainsKey(key);
}
