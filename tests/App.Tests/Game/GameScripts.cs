namespace PetHost.App.Tests.Game;

/// <summary>
/// Runs a test script beside a copy of the game's scripts with `pethost lua`, so it requires the game's
/// modules as the game does ("Logic/State"). Persistent data stays in the folder between runs (a restart).
/// </summary>
internal sealed class GameScripts : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-game-lua-").FullName;

    public GameScripts()
    {
        Folders.Copy(Path.Combine(RepositoryRoot, "game", "lua"), Scripts);
    }

    public static string RepositoryRoot { get; } = Repository.Root;

    private string Scripts => Path.Combine(folder, "lua");

    /// <summary>Adds or replaces a script of the copy ("Texts/zh/Sample.lua").</summary>
    public void Write(string name, string source)
    {
        var path = Path.Combine(Scripts, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, source);
    }

    /// <summary>Runs source as a script of the copy; its lines of output, after asserting that it succeeded.</summary>
    public string[] Run(string source, params string[] args)
    {
        Write("TestScript.lua", source);
        var (code, output, error) = PethostProcess.Run(folder, ["lua", "--data", "data", Path.Combine("lua", "TestScript.lua"), .. args]);
        Assert.True(code == 0, $"exit {code}: {error}\n{output}");
        return output.TrimEnd('\n').Split('\n');
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
