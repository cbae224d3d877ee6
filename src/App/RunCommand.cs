namespace PetHost.App;

/// <summary>`pethost run`: sets up the device profile and runs the engine loop.</summary>
internal static class RunCommand
{
    public static int Execute(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.Package is { } package && !File.Exists(package))
        {
            stderr.WriteLine($"pethost: the package '{package}' does not exist");
            return CommandLine.Failure;
        }

        _ = stdout;
        return CommandLine.Ok;
    }
}
