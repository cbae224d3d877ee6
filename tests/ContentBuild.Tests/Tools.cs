namespace PetHost.ContentBuild.Tests;

/// <summary>Runs outside programs (unzip, md5sum) the way a user would.</summary>
internal static class Tools
{
    public static (int ExitCode, string Output) Run(string program, params string[] args)
    {
        var (code, output, error) = ChildProcess.Run(program, args, timeout: TimeSpan.FromSeconds(60));
        return (code, output + error);
    }
}
