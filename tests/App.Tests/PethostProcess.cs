namespace PetHost.App.Tests;

/// <summary>Runs the built `pethost` executable as a child process, as players and scripts do.</summary>
internal static class PethostProcess
{
    public static (int Code, string Out, string Err) Run(string workingDirectory, params string[] args) =>
        ChildProcess.Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "pethost.dll"), .. args], workingDirectory);
}
