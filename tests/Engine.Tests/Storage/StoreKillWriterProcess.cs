/*
 * Works out the path of the writer's program from the test's own output folder, builds it when the
 * file is missing, and keeps the path for later calls. Start runs it through the dotnet host with
 * the store folder as argument. Both output streams are redirected so that the caller can follow
 * the writer, and the caller owns the returned process, including killing and disposing it.
 */
using System.Diagnostics;

namespace PetHost.Engine.Tests.Storage;

/// <summary>Finds (building it if needed) and starts the StoreKillWriter console program.</summary>
internal static class StoreKillWriterProcess
{
    /// <summary>
    /// Locate runs once, on the first Start; if it throws, Lazy keeps the exception and later calls
    /// get it again.
    /// </summary>
    private static readonly Lazy<string> Program = new(Locate);

    public static Process Start(string storeFolder)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = System.Text.Encoding.UTF8,
        };
        start.ArgumentList.Add(Program.Value);
        start.ArgumentList.Add(storeFolder);
        return System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
    }

    /// <summary>
    /// An unset or empty variable falls back to "dotnet", which the system then looks up on its
    /// search path.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    // The writer is built with the solution; a lone `dotnet test` of this project builds it here.
    private static string Locate()
    {
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The output path ends in configuration and framework: for bin/Release/X the parent gives
        // Release and the folder's own name gives X, and the writer is expected under the same
        // two.
        var configuration = testOutput.Parent?.Name ?? "Debug";
        var project = Repository.PathOf("tests", "StoreKillWriter");
        var program = Path.Combine(project, "bin", configuration, testOutput.Name, "PetHost.StoreKillWriter.dll");
        if (File.Exists(program))
        {
            return program;
        }

        var build = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var argument in new[] { "build", project, "-c", configuration, "-nologo", "-v", "q" })
        {
            build.ArgumentList.Add(argument);
        }

        using var builder = System.Diagnostics.Process.Start(build)!;
        // Reads to the end before waiting, since a build that filled the pipe would otherwise
        // block and never exit.
        var log = builder.StandardOutput.ReadToEnd();
        if (!builder.WaitForExit(TimeSpan.FromMinutes(5)) || builder.ExitCode != 0 || !File.Exists(program))
        {
            throw new InvalidOperationException("building the store writer failed:\n" + log);
        }

        return program;
    }
}
