/*
 * Picks a command from the first argument, passes it the remaining ones and returns its exit code.
 * A request for help is answered before a command parses anything. Parsers and commands signal bad
 * arguments by throwing UsageException, which Run turns into a message, a hint and exit code 2;
 * other exceptions pass through to the caller.
 */
namespace PetHost.App;

/// <summary>Parses the `pethost` command line and runs the chosen command.</summary>
/// <remarks>Exit codes: 0 done or quit by the player, 1 a failure, 2 a usage error.</remarks>
internal static class CommandLine
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int UsageError = 2;

    public const string Usage = """
        usage: pethost <command> [options]

        commands:
          run [options]                     start the game (pethost run --help lists its options)
          lua FILE [ARGS]                   run a Lua script in a headless host (pethost lua --help)
          build-content SRC OUT [options]   build the game folder (pethost build-content --help)
          serve DIR                         serve an update set over HTTP (pethost serve --help)
          update --url URL [options]        download and apply an update set, headless (pethost update --help)

        pethost --help                      this text
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Without arguments the usage text goes to stderr with code 2, whereas an explicit --help
        // prints it to stdout with code 0.
        if (args.Length == 0)
        {
            stderr.WriteLine(Usage);
            return UsageError;
        }

        var command = args[0];
        // A copy without the command name: ["serve", "dir"] gives ["dir"], and a lone command
        // gives an empty array.
        var rest = args[1..];
        if (command is "--help" or "-h" or "help")
        {
            stdout.WriteLine(Usage);
            return Ok;
        }

        try
        {
            // The chosen arm runs inside the try, so usage errors from RunOptions.Parse and from
            // the Execute methods are caught below. For `pethost foo` stderr gets "pethost:
            // unknown command 'foo'" and the hint.
            return command switch
            {
                "run" when WantsHelp(rest) => Print(stdout, RunOptions.Usage),
                "run" => RunCommand.Execute(RunOptions.Parse(rest), stdout, stderr),
                "lua" when WantsHelp(rest) => Print(stdout, LuaCommand.Usage),
                "lua" => LuaCommand.Execute(rest, stdout),
                "serve" => WantsHelp(rest) ? Print(stdout, ServeCommand.Usage) : ServeCommand.Execute(rest, stdout, stderr),
                "update" => WantsHelp(rest) ? Print(stdout, UpdateCommand.Usage) : UpdateCommand.Execute(rest, stdout, stderr),
                "build-content" => WantsHelp(rest) ? Print(stdout, BuildContentCommand.Usage) : BuildContentCommand.Execute(rest, stdout, stderr),
                _ => throw new UsageException($"unknown command '{command}'"),
            };
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"pethost: {e.Message}");
            stderr.WriteLine("try 'pethost --help'");
            return UsageError;
        }
    }

    /// <summary>
    /// Matches only when help is the sole argument after the command; in `serve DIR --help` it is
    /// left to the command's own parsing.
    /// </summary>
    private static bool WantsHelp(string[] rest) => rest is ["--help"] or ["-h"];

    private static int Print(TextWriter writer, string text)
    {
        writer.WriteLine(text);
        return Ok;
    }
}
