using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using PetHost.Bench.Boot;

namespace PetHost.Bench.Startup;

/// <summary>
/// Time from starting the `pethost run` process to the hand-over to Lua ("Game.OnInitOK"), for the shipped game
/// with 2,000 more scripts (about 20 MB) in its archive: a first start, which extracts them all, against a second
/// start, which finds them in place. The game's OnInitOK is replaced by one that ends the process. Needs the
/// `pethost` build of src/App (Release, else Debug); the content build packs the archive itself.
/// </summary>
[MedianColumn]
[SimpleJob(warmupCount: 1, iterationCount: 10)]
public class BootTimeBenchmarks
{
    private const int ScriptCount = 2000;

    private string folder = "";
    private string pethost = "";
    private string package = "";
    private string data = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = RepositoryRoot();
        pethost = new[] { "Release", "Debug" }
            .Select(configuration => Path.Combine(root, "src", "App", "bin", configuration, "net10.0", "pethost.dll"))
            .FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("build src/App first: dotnet build -c Release src/App");
        folder = Directory.CreateTempSubdirectory("pethost-bench-boot-").FullName;
        var game = Path.Combine(folder, "game");
        CopyFolder(Path.Combine(root, "game"), game);
        var random = new Random(906);
        for (var i = 0; i < ScriptCount; i++)
        {
            var file = Path.Combine(game, "lua", "Bench", $"Module{i % 40:D2}", $"Script{i:D4}.lua");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, ScriptArchiveBenchmarks.Script(random, i));
        }

        File.AppendAllText(Path.Combine(game, "lua", "Logic", "Game.lua"), "\n-- The benchmark ends when the host hands over.\nfunction Game.OnInitOK() os.exit(0) end\n");
        Run("build-content", game, Path.Combine(folder, "out"));
        package = Path.Combine(folder, "out", "app.apk");
        data = Path.Combine(folder, "data");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [IterationSetup(Target = nameof(FirstStart))]
    public void ForgetTheScripts()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [IterationSetup(Target = nameof(SecondStart))]
    public void KeepTheScripts()
    {
        if (!Directory.Exists(Path.Combine(data, "LuaScripts")))
        {
            FirstStart();
        }
    }

    /// <summary>Nothing stored yet: the archive is copied out of the package and its 2,000-odd scripts extracted.</summary>
    [Benchmark]
    public void FirstStart() => Run("run", "--headless", "--package", package, "--data", data);

    /// <summary>The same version with the scripts in place: no extraction.</summary>
    [Benchmark(Baseline = true)]
    public void SecondStart() => Run("run", "--headless", "--package", package, "--data", data);

    private void Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        start.ArgumentList.Add(pethost);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"pethost {args[0]} did not end within 120 s");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"pethost {args[0]} exited {process.ExitCode}: {output.Result}{error.Result}");
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "PetHost.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("PetHost.sln not found above the benchmark");
    }

    private static void CopyFolder(string source, string target)
    {
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }
}
