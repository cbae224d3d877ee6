/*
 * Turns the arguments of `build-content` into ContentBuildOptions, hands them to
 * ContentBuilder.Build and reports the result as one line and an exit code. Parse walks the
 * arguments once with an ArgumentReader, which supplies both the option names and their values.
 * Its UsageException is raised outside Execute's try, so it reaches CommandLine.Run and ends as
 * exit code 2, while a build or file error is caught here and ends as 1.
 */
using PetHost.ContentBuild;

namespace PetHost.App;

/// <summary>`pethost build-content SRC OUT [options]`: builds the game folder into bundles, package and update set.</summary>
internal static class BuildContentCommand
{
    public const string Usage = """
        usage: pethost build-content SRC OUT [options]

        Builds the game folder SRC into OUT: app.apk, StreamingAssets/ and update/.

        options:
          --app-ver V         application version (default: "appVer" of SRC's BuildConfig.txt)
          --res-ver V         content version (default: "resVer" of SRC's BuildConfig.txt)
          --content-url URL   base address written into update/VersionsCheck/Android (default "../")
          --sign-key FILE     sign the envelope of "_list" into "_list.sig" with an EC P-256
                              private key in PEM (kept outside SRC; never copied into OUT)
          --expires DAYS      days the signed envelope stays valid (default 30, 1 to 3650)
        """;

    public static int Execute(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = Parse(args);
        // Progress is drawn only when stderr is the process's own error stream and is not
        // redirected; a log file or a caller's own writer gets none. The using statement accepts
        // the null.
        using var progress = Console.IsErrorRedirected || !ReferenceEquals(stderr, Console.Error) ? null : new TerminalProgress(stderr);
        try
        {
            var summary = ContentBuilder.Build(options, progress);
            // Progress is finished before the result line is written, and the catch below does the
            // same before its error line.
            progress?.Finish();
            stdout.WriteLine($"built {summary.Bundles.Count} bundles and {summary.Scripts.Count} scripts (app {summary.AppVersion}, content {summary.ResVersion}) into {options.OutputDir}");
            return CommandLine.Ok;
        }
        catch (Exception e) when (e is ContentBuildException or IOException or UnauthorizedAccessException)
        {
            progress?.Finish();
            stderr.WriteLine($"pethost: build-content: {e.Message}");
            return CommandLine.Failure;
        }
    }

    private static ContentBuildOptions Parse(string[] args)
    {
        var reader = new ArgumentReader(args);
        var positional = new List<string>();
        string? appVer = null, resVer = null, url = null, signKey = null;
        // Stays 30 unless --expires is given; the four strings above stay null when their option
        // is absent.
        var expires = 30;
        while (reader.HasMore)
        {
            var arg = reader.Take();
            switch (arg)
            {
                case "--app-ver":
                    appVer = NonEmpty(arg, reader.Value(arg));
                    break;
                case "--res-ver":
                    resVer = NonEmpty(arg, reader.Value(arg));
                    break;
                case "--content-url":
                    url = NonEmpty(arg, reader.Value(arg));
                    break;
                case "--sign-key":
                    signKey = NonEmpty(arg, reader.Value(arg));
                    break;
                case "--expires":
                    var days = reader.Value(arg);
                    // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail to parse,
                    // while "0" and "3651" parse but fall outside the range.
                    if (!int.TryParse(days, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out expires) || expires is < 1 or > 3650)
                    {
                        throw new UsageException($"--expires: '{days}' is not a number of days from 1 to 3650");
                    }

                    break;
                // Has to follow the named options, since it matches whatever starts with "--". A
                // single-dash argument such as "-x" falls through to the positional ones.
                case var option when option.StartsWith("--", StringComparison.Ordinal):
                    throw new UsageException($"build-content: unknown option '{option}'");
                default:
                    positional.Add(arg);
                    break;
            }
        }

        // Options may stand before, between or after SRC and OUT, so the count is checked only
        // once all arguments are read.
        if (positional.Count != 2)
        {
            throw new UsageException("build-content takes SRC and OUT");
        }

        return new ContentBuildOptions(positional[0], positional[1]) { AppVersion = appVer, ResVersion = resVer, ContentUrl = url, SigningKeyFile = signKey, ExpiresDays = expires };
    }

    /// <summary>
    /// ArgumentReader.Value rejects a missing value but lets an empty one through, as in `--app-ver
    /// ""`; this check refuses that too.
    /// </summary>
    private static string NonEmpty(string option, string value) =>
        value.Length > 0 ? value : throw new UsageException($"{option} needs a non-empty value");
}
