using System.Diagnostics;

namespace PetHost.App.Tests.Update;

/// <summary>Runs `pethost update` in a child process, optionally with the crash switch set.</summary>
internal static class UpdateProcess
{
    /// <summary>The exit code of a process that died of SIGKILL, as .NET reports it.</summary>
    public const int Killed = 128 + 9;

    public static (int Code, string Out, string Err) Run(string[] args, string? crashAt = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "pethost.dll"));
        start.ArgumentList.Add("update");
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (crashAt != null)
        {
            start.Environment["PETHOST_UPDATE_CRASH"] = crashAt;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("pethost update did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"pethost update {string.Join(' ', args)} did not end within 120 s");
        }

        return (process.ExitCode, output.Result, error.Result);
    }

    public static string[] Args(string url, string data, string package, params string[] more) =>
        ["--url", url, "--data", data, "--package", package, .. more];
}
