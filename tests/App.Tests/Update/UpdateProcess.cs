namespace PetHost.App.Tests.Update;

/// <summary>Runs `pethost update` in a child process, optionally with the crash switch set.</summary>
internal static class UpdateProcess
{
    /// <summary>The exit code of a process that died of SIGKILL, as .NET reports it.</summary>
    public const int Killed = 128 + 9;

    public static (int Code, string Out, string Err) Run(string[] args, string? crashAt = null) =>
        ChildProcess.Run(
            "dotnet",
            [Path.Combine(AppContext.BaseDirectory, "pethost.dll"), "update", .. args],
            environment: crashAt == null ? null : new Dictionary<string, string> { ["PETHOST_UPDATE_CRASH"] = crashAt });

    public static string[] Args(string url, string data, string package, params string[] more) =>
        ["--url", url, "--data", data, "--package", package, .. more];
}
