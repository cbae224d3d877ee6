/*
 * Turns the command-line arguments of a run into one immutable settings record and rejects
 * combinations that contradict each other. Parsing starts from the defaults in the property
 * initializers and replaces the record with a changed copy for each option, while the repeatable
 * frame-and-file options collect in two lists on the side. Those lists are attached once the
 * arguments run out, and only then are the cross-option rules checked, so the order of options on
 * the command line does not matter. Malformed names, unknown options and broken rules surface as a
 * UsageException.
 */
using PetHost.Engine.Device;
using PetHost.Host.Device.Ads;

namespace PetHost.App;

/// <summary>Everything `pethost run` was asked to do.</summary>
internal sealed record RunOptions
{
    public DeviceProfileKind Profile { get; init; } = DeviceProfileKind.Android;
    public string? Package { get; init; }
    public string? StreamingAssets { get; init; }
    public string? Data { get; init; }
    public NetworkReachability Network { get; init; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public AdNetworkMode Ads { get; init; } = AdNetworkMode.Ok;
    /// <summary>
    /// Parse strips trailing slashes from the URL, so a path can be appended with a single "/".
    /// Null when the option is absent.
    /// </summary>
    public string? HotUpdateUrl { get; init; }
    public string? ListKey { get; init; }
    public string? SourceFolder { get; init; }

    /// <summary>A WAV file the microphone hears instead of the machine's microphone.</summary>
    public string? MicrophoneFile { get; init; }
    public bool Headless { get; init; }
    public bool Realtime { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    /// <summary>
    /// Null when no limit was given; Parse lets no value below 1 through.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Frame numbers count from 0. The list keeps command-line order and may name the same frame
    /// more than once.
    /// </summary>
    public IReadOnlyList<(int Frame, string File)> Screenshots { get; init; } = [];
    public IReadOnlyList<(int Frame, string File)> Dumps { get; init; } = [];

    /// <summary>
    /// The defaults named in this text repeat the property initializers, and the option names
    /// repeat the switch in Parse, so a change to either has to be made here as well.
    /// </summary>
    public const string Usage = """
        usage: pethost run [options]
          --profile android|ios|desktop   the emulated device (default android)
          --package FILE                  the package file (default: game/ built into out/app.apk)
          --streaming-assets DIR          streaming assets for desktop and ios (default StreamingAssets/ beside the package)
          --data DIR                      the persistent-data folder; everything the run writes goes under it
          --network wifi|carrier|none     network reachability (default wifi)
          --ads ok|slow|fail|nofill       the simulated ad network: loads in a second, in six, always fail,
                                          or never have an ad to fill (default ok)
          --hot-update URL                turn the online update on, with URL as the version server
          --list-key FILE                 public key that update lists must be signed with
          --source DIR                    desktop only: scripts and assets straight from the game's source folder
                                          DIR, no bundles; saved files are reloaded while the game runs
          --microphone FILE               the microphone hears the WAV file FILE instead of a real device
          --headless                      no window; frames run back to back on a fixed-step clock (0.02 s of
                                          game time each), waiting for loads and requests, so runs repeat
          --realtime                      with --headless: real time instead, frames kept at the game's rate (50)
          --record FILE                   write the run's input, start time and seeds to FILE
          --replay FILE                   feed FILE's input back on the fixed-step clock; prints the hash of the
                                          scene tree and the key-value store as the last line
          --frames N                      end the run after N frames (a replay: default the recording's)
          --screenshot FRAME:FILE         write a PNG after that frame is drawn (windowed only; repeatable)
          --dump FRAME:FILE               write the scene tree as JSON after that frame (repeatable)

        keys in the window (every profile):
          F3                              show or hide the resource overlay: loaded bundles, their holds, the
                                          objects handed out and the loading queue
          C / Esc                         on the script-error overlay: copy the error / close it
        """;

    /// <summary>Parses the arguments after `run`; throws <see cref="UsageException"/> for anything malformed.</summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var reader = new ArgumentReader(args);
        var options = new RunOptions();
        var screenshots = new List<(int, string)>();
        var dumps = new List<(int, string)>();
        while (reader.HasMore)
        {
            var option = reader.Take();
            // Only the matching arm runs, so a flag such as --headless consumes no value and
            // leaves the next argument to be read as an option. When a single-valued option is
            // repeated, the last one wins, because each copy overwrites the property.
            options = option switch
            {
                "--profile" => options with { Profile = Named(option, reader.Value(option), DeviceNames.ParseProfile) },
                "--package" => options with { Package = reader.Value(option) },
                "--streaming-assets" => options with { StreamingAssets = reader.Value(option) },
                "--data" => options with { Data = reader.Value(option) },
                "--network" => options with { Network = Named(option, reader.Value(option), DeviceNames.ParseNetwork) },
                "--ads" => options with { Ads = Named(option, reader.Value(option), ParseAds) },
                "--hot-update" => options with { HotUpdateUrl = reader.Value(option).TrimEnd('/') },
                "--list-key" => options with { ListKey = reader.Value(option) },
                "--source" => options with { SourceFolder = reader.Value(option) },
                "--microphone" => options with { MicrophoneFile = reader.Value(option) },
                "--headless" => options with { Headless = true },
                "--realtime" => options with { Realtime = true },
                "--record" => options with { Record = reader.Value(option) },
                "--replay" => options with { Replay = reader.Value(option) },
                "--frames" => options with { Frames = Positive(option, reader.NonNegativeInt(option, reader.Value(option))) },
                "--screenshot" => Add(options, screenshots, reader.FrameAndFile(option)),
                "--dump" => Add(options, dumps, reader.FrameAndFile(option)),
                _ => throw new UsageException($"unknown option '{option}'"),
            };
        }

        // Has to come before Validate: until this point both properties are still empty, and the
        // frame checks would pass without looking at anything.
        options = options with { Screenshots = screenshots, Dumps = dumps };
        options.Validate();
        return options;
    }

    /// <summary>
    /// Called from Parse alone, so a record built with an initializer or altered through "with" is
    /// not held to these rules. The first broken rule throws, so one problem is reported at a time.
    /// </summary>
    private void Validate()
    {
        // The profile defaults to Android, so --source without --profile is rejected too.
        if (SourceFolder != null && Profile != DeviceProfileKind.Desktop)
        {
            throw new UsageException("--source serves assets only on the desktop profile; add --profile desktop");
        }

        if (Record != null && Replay != null)
        {
            throw new UsageException("--record and --replay cannot be combined: replay a recording, or record a new run");
        }

        if (Replay != null && Realtime)
        {
            throw new UsageException("--replay runs on the fixed-step clock; drop --realtime");
        }

        // Dumps are left out of this rule because the scene tree can be written without a window.
        if (Headless && Screenshots.Count > 0)
        {
            throw new UsageException("--screenshot needs a window; drop --headless");
        }

        foreach (var (frame, _) in Screenshots.Concat(Dumps))
        {
            // With --frames 100 the frames run from 0 to 99, so 99 passes and 100 is refused.
            // Without --frames there is no limit to compare with and every frame is accepted here,
            // including in a replay whose length comes from its recording.
            if (Frames is { } n && frame >= n)
            {
                throw new UsageException($"frame {frame} is never reached: the run ends after {n} frames (they count from 0)");
            }
        }
    }

    /// <summary>
    /// Changes the list in place and hands the options back untouched, so that a repeatable option
    /// fits as an arm of the switch expression in Parse.
    /// </summary>
    private static RunOptions Add(RunOptions options, List<(int, string)> list, (int, string) item)
    {
        list.Add(item);
        return options;
    }

    /// <summary>
    /// Narrows a number already known to be non-negative, so 0 is the value this turns away.
    /// </summary>
    private static int Positive(string option, int value) =>
        value > 0 ? value : throw new UsageException($"{option} must be at least 1");

    /// <summary>
    /// Matching is exact and case-sensitive, so "OK" is refused. It throws FormatException, not
    /// UsageException, because Named catches that type and adds the option's name.
    /// </summary>
    private static AdNetworkMode ParseAds(string value) => value switch
    {
        "ok" => AdNetworkMode.Ok,
        "slow" => AdNetworkMode.Slow,
        "fail" => AdNetworkMode.Fail,
        "nofill" => AdNetworkMode.NoFill,
        _ => throw new FormatException($"'{value}' is not one of ok, slow, fail, nofill"),
    };

    /// <summary>
    /// Rewords a parser's FormatException so the message says which option was wrong: "--ads fast"
    /// gives "--ads: 'fast' is not one of ok, slow, fail, nofill". Any other exception type passes
    /// through unchanged, so a parser used here has to report bad names with FormatException.
    /// </summary>
    private static T Named<T>(string option, string value, Func<string, T> parse)
    {
        try
        {
            return parse(value);
        }
        catch (FormatException e)
        {
            throw new UsageException($"{option}: {e.Message}");
        }
    }
}
