namespace PetHost.App;

/// <summary>Parses the `pethost` command line and runs the chosen command.</summary>
internal static class CommandLine
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            stdout.WriteLine("usage: pethost <command> [options]");
            return args.Length == 0 ? 2 : 0;
        }

        stderr.WriteLine($"pethost: unknown command '{args[0]}'");
        return 2;
    }
}
