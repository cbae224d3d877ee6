namespace LuaFramework;

/// <summary>The process-wide shared <see cref="IniEnumData"/> that scripts reach through <c>Util.getIniEnumData()</c>.</summary>
public sealed class IniEnumDataManager
{
    private static readonly Lazy<IniEnumDataManager> m_oInstance = new(() => new IniEnumDataManager());

    private readonly IniEnumData enumData = new();

    private IniEnumDataManager()
    {
    }

    /// <summary>The singleton, created on first access.</summary>
    public static IniEnumDataManager Instance => m_oInstance.Value;

    /// <summary>Gives the shared data a new, empty file.</summary>
    public void Init() => enumData.Load();

    public IniEnumData getIniEnumData() => enumData;
}
