using System.Diagnostics;
using System.Globalization;

namespace PetHost.Tests.Support;

/// <summary>Runs a program to its end as a user or script would: its own output captured, nothing on its input.</summary>
public static class ChildProcess
{
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Runs <paramref name="program"/> and returns its exit code and output; one that has not ended within the
    /// timeout (two minutes unless given) is killed with its children and fails the test.
    /// </summary>
    public static (int Code, string Out, string Err) Run(
        string program,
        IEnumerable<string> arguments,
        string? workingDirectory = null,
        IReadOnlyDictionary<string, string>? environment = null,
        TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (workingDirectory is not null)
        {
            start.WorkingDirectory = workingDirectory;
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        var limit = timeout ?? DefaultTimeout;
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(string.Create(
                CultureInfo.InvariantCulture, $"{program} {string.Join(' ', start.ArgumentList)} did not end within {limit.TotalSeconds} s"));
        }

        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Runs a tool that must succeed and returns its standard output; a failure throws with its error output.</summary>
    public static string Check(string program, params string[] arguments)
    {
        var (code, output, error) = Run(program, arguments);
        return code == 0
            ? output
            : throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({code}): {error}");
    }
}
