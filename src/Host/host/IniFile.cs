using System.Text;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// An INI text parsed into sections: "[name]" headers, "key = value" lines and "#" comment lines. Section
/// names compare ignoring case, keys case-sensitively; the last comment line above a header or key is kept
/// with it.
/// </summary>
/// <remarks>
/// Key lines that stand before the first header go into an unnamed section, the section whose name is the
/// empty text (<c>GetValue("", key, ...)</c> finds them; a later "[]" header continues it). A header seen
/// again continues its section; a key seen again in a section keeps its last value. A line without "=" (or
/// with nothing before it) is skipped with the warning "value为空".
/// </remarks>
public sealed class IniFile
{
    private const string EmptyValueWarning = "value为空";

    private readonly List<IniSection> m_sectionList = [];

    /// <summary>
    /// Replaces the content with the stream's (UTF-8, byte order mark detected) and closes the stream. On a
    /// read error the sections read so far stay and the error reaches the caller.
    /// </summary>
    public void LoadFromStream(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        m_sectionList.Clear();
        var pending = string.Empty;
        IniSection? current = null;
        while (reader.ReadLine() is { } rawLine)
        {
            var line = rawLine.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            if (line[0] == '#')
            {
                pending = line;
            }
            else if (line.Length >= 2 && line[0] == '[' && line[^1] == ']')
            {
                current = GetSection(line[1..^1]);
                if (current == null)
                {
                    current = AddSection(line[1..^1], pending);
                    pending = string.Empty;
                }
            }
            else
            {
                var equals = line.IndexOf('=', StringComparison.Ordinal);
                if (equals <= 0)
                {
                    EngineLog.LogWarning(EmptyValueWarning);
                    continue;
                }

                current ??= GetSection(string.Empty) ?? AddSection(string.Empty, string.Empty);
                current.AddKeyValue(line[..equals].Trim(), line[(equals + 1)..].Trim(), pending);
                pending = string.Empty;
            }
        }
    }

    /// <summary>Does nothing: configuration comes from text assets, through <see cref="LoadFromStream"/>.</summary>
    public void LoadFromFile(string fileName)
    {
    }

    /// <summary>The first section whose name equals <paramref name="sectionName"/> ignoring case, or none.</summary>
    public IniSection? GetSection(string sectionName) =>
        sectionName == null
            ? null
            : m_sectionList.Find(s => string.Equals(s.SectionName, sectionName, StringComparison.OrdinalIgnoreCase));

    /// <summary>The key's value in the section, or <paramref name="defaultValue"/> when either is missing.</summary>
    public string? GetValue(string sectionName, string key, string? defaultValue) =>
        GetSection(sectionName) is { } section ? section.GetValue(key, defaultValue) : defaultValue;

    public List<string> GetAllSectionName() => m_sectionList.ConvertAll(s => s.SectionName);

    /// <summary>Always false: no load marks the file as loaded, so every text asset given to it is parsed.</summary>
    public bool checkLoaded() => false;

    private IniSection AddSection(string name, string comments)
    {
        var section = new IniSection(name, comments);
        m_sectionList.Add(section);
        return section;
    }
}
