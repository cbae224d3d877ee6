using PetHost.Engine.Assets;

namespace LuaFramework;

/// <summary>The script-facing holder of one <see cref="IniFile"/>: scripts call <see cref="Load"/>, then load text assets.</summary>
public sealed class IniEnumData
{
    /// <summary>Kept for scripts that read or set it; no operation uses it.</summary>
    public string m_cfgName = "config.txt";

    private IniFile? ini;

    /// <summary>Starts with a new, empty file; must come before <see cref="LoadFromLua"/>. Always true.</summary>
    public bool Load()
    {
        ini = new IniFile();
        return true;
    }

    /// <summary>
    /// Parses a text asset's raw bytes into the file, replacing what an earlier call loaded. Always true.
    /// </summary>
    /// <exception cref="InvalidOperationException"><see cref="Load"/> has not been called.</exception>
    public bool LoadFromLua(TextAsset textAsset)
    {
        ArgumentNullException.ThrowIfNull(textAsset);
        var file = ini ?? throw new InvalidOperationException("IniEnumData.Load must be called before LoadFromLua.");
        file.LoadFromStream(new MemoryStream(textAsset.Bytes, writable: false));
        return true;
    }

    /// <summary>The value of the key in the section, or <paramref name="defaultValue"/>.</summary>
    /// <exception cref="InvalidOperationException"><see cref="Load"/> has not been called.</exception>
    public string? GetValue(string sectionName, string key, string? defaultValue) =>
        (ini ?? throw new InvalidOperationException("IniEnumData.Load must be called before GetValue."))
        .GetValue(sectionName, key, defaultValue);

    /// <summary>Does nothing; the file is kept until the object is dropped.</summary>
    public void Destroy()
    {
    }
}
