namespace LuaFramework;

/// <summary>One section of an INI text: its keys with their values and the comment line above each.</summary>
public sealed class IniSection
{
    private readonly Dictionary<string, string?> m_dicKeyValue = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_dicKeyComments = new(StringComparer.Ordinal);
    private string sectionName;
    private readonly string commments;

    public IniSection(string name, string comments)
    {
        ArgumentNullException.ThrowIfNull(name);
        sectionName = name;
        commments = comments ?? string.Empty;
    }

    /// <summary>The key to value map (keys are case-sensitive).</summary>
    public Dictionary<string, string?> KV => m_dicKeyValue;

    /// <summary>The name as written between the brackets.</summary>
    public string SectionName
    {
        get => sectionName;
        set => sectionName = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The comment line (with its "#") above the section's first header, or the empty text.</summary>
    public string SectionComments => commments;

    /// <summary>
    /// Adds the key, or replaces its value when it has one (the later line wins), and sets its comment.
    /// A key that exists without a value is left as it is.
    /// </summary>
    public void AddKeyValue(string key, string? value, string comments)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (m_dicKeyValue.TryGetValue(key, out var existing) && existing == null)
        {
            return;
        }

        m_dicKeyValue[key] = value;
        m_dicKeyComments[key] = comments ?? string.Empty;
    }

    public string? GetValue(string key, string? defaultValue) =>
        key != null && m_dicKeyValue.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>The comment line above the key, or the empty text.</summary>
    public string GetComments(string key) =>
        key != null && m_dicKeyComments.TryGetValue(key, out var comments) ? comments : string.Empty;
}
