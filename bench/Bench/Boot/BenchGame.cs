using System.Text.Json;

namespace PetHost.Bench.Boot;

/// <summary>
/// The game from the repository's game/ folder with a large script load added, built into a package by the
/// solution's own `pethost build-content`, in a temporary folder.
/// </summary>
/// <remarks>
/// Its Logic/Game.lua announces on standard output when the host calls Game.OnInitOK, so a run can be timed
/// to the hand-over; the repository's game stays as it is.
/// </remarks>
internal sealed class BenchGame : IDisposable
{
    /// <summary>The line the game writes the moment Game.OnInitOK is called.</summary>
    public const string InitOkLine = "bench: Game.OnInitOK";

    private const string ExeHint = "publish it first: ./scripts/pethost --help (or bench/compare) publishes it";

    // Lua's own stdout is a C stream, fully buffered when piped: flush so the line arrives when it is written.
    private const string InitOkAnnouncement = $$"""


        -- Benchmark build only: tells the timing harness when the host hands over.
        local benchOnInitOK = Game.OnInitOK
        function Game.OnInitOK(...)
          io.stdout:write("{{InitOkLine}}\n")
          io.stdout:flush()
          return benchOnInitOK(...)
        end

        """;

    private BenchGame(string folder, string exe, string password)
    {
        Folder = folder;
        Exe = exe;
        Password = password;
    }

    /// <summary>The temporary folder holding the game's source ("game/") and its build ("out/").</summary>
    public string Folder { get; }

    /// <summary>The `pethost` executable as the launcher publishes it (<see cref="PublishedHost"/>).</summary>
    public string Exe { get; }

    /// <summary>
    /// The shipped `pethost`: the launcher's publish, precompiled, in src/App/bin/published/. Started through its
    /// own executable, as the hello world it is measured against is.
    /// </summary>
    public static string PublishedHost =>
        Path.Combine(Repository.Root, "src", "App", "bin", "published", OperatingSystem.IsWindows() ? "pethost.exe" : "pethost");

    /// <summary>The script archive's password, from the game's settings.</summary>
    public string Password { get; }

    public string Package => Path.Combine(Folder, "out", "app.apk");

    /// <summary>The script archive as the package carries it (the content build writes the same file to the package).</summary>
    public string ScriptArchive => Path.Combine(Folder, "out", "StreamingAssets", "bundles", "kvt.zip");

    /// <summary>Copies game/, adds <paramref name="scriptCount"/> scripts of about <paramref name="scriptSize"/> bytes under lua/Bench/ and builds it.</summary>
    public static BenchGame Build(int scriptCount, int scriptSize)
    {
        var repository = Repository.Root;
        var exe = PublishedHost;
        if (!File.Exists(exe))
        {
            throw new InvalidOperationException($"no {exe}: {ExeHint}");
        }

        var folder = Directory.CreateTempSubdirectory("pethost-bench-boot-").FullName;
        try
        {
            var source = Path.Combine(folder, "game");
            Folders.Copy(Path.Combine(repository, "game"), source);
            File.AppendAllText(Path.Combine(source, "lua", "Logic", "Game.lua"), InitOkAnnouncement);
            ScriptText.WriteScripts(Path.Combine(source, "lua", "Bench"), scriptCount, scriptSize);
            ToolProcess.Run(exe, folder, "build-content", source, Path.Combine(folder, "out"));
            return new BenchGame(folder, exe, ReadPassword(source));
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    private static string ReadPassword(string gameFolder)
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(gameFolder, "settings.json")));
        return settings.RootElement.GetProperty("archivePassword").GetString()
            ?? throw new InvalidOperationException("the game's settings.json has no archivePassword");
    }
}
