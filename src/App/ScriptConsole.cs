namespace PetHost.App;

/// <summary>
/// Where `print` writes in `pethost lua`: the process's standard output through .NET, so script lines and host
/// lines keep their order (Lua's own print writes through C's buffered stdout).
/// </summary>
public static class ScriptConsole
{
    public static TextWriter Output { get; set; } = Console.Out;

    public static void WriteLine(string text) => Output.WriteLine(text);
}
