/*
 * Runs a tool synchronously and turns a non-zero exit code into an exception carrying its error
 * output.
 */
using System.Diagnostics;

namespace PetHost.Bench.Boot;

/// <summary>Runs a command-line tool to the end and fails with its error output when it fails.</summary>
internal static class ToolProcess
{
    public static void Run(string tool, string workingDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { WorkingDirectory = workingDirectory, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            // Passed as separate items, so a path with spaces stays one argument.
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        // Drained before waiting, since a full error pipe would block the tool and the wait would
        // never end.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} failed ({process.ExitCode}): {errors}");
        }
    }
}
