namespace PetHost.Framework.Lua;

/// <summary>
/// Where script bytes come from. A search path is either a plain folder or a package address
/// ("jar:file://&lt;package path&gt;!/&lt;entry path&gt;"); the source turns one path and one script name into bytes.
/// </summary>
public interface IScriptSource
{
    /// <summary>Reads <paramref name="relativePath"/> ("/"-separated) under <paramref name="searchPath"/>, or null when it is not there.</summary>
    byte[]? TryRead(string searchPath, string relativePath);
}
