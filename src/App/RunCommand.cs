using com.pelk.plugin.res.loader.editor;
using LuaFramework;
using PetHost.App.Update;
using PetHost.ContentBuild;
using PetHost.Engine.Core;
using PetHost.Engine.Diagnostics;
using PetHost.Host.Boot;
using PetHost.Host.Device.Ads;
using PetHost.Host.Hosting;
using PetHost.Host.Hosting.Recording;

namespace PetHost.App;

/// <summary>`pethost run`: builds the game host (a window, or headless), applies the run's settings, loads the first scene and runs it.</summary>
internal static class RunCommand
{
    /// <summary>Where the content build puts the package when none is given.</summary>
    public const string DefaultPackage = "out/app.apk";

    /// <summary>The game's source folder, built into <see cref="DefaultPackage"/> when no package is given.</summary>
    public const string GameFolder = "game";

    /// <summary>The free disk space runs on the fixed-step clock report: 32 GiB.</summary>
    public const long RepeatableFreeDiskSpace = 32L * 1024 * 1024 * 1024;

    public static int Execute(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.Replay == null || options.Data != null)
        {
            return Run(options, stdout, stderr);
        }

        // A replay starts from a fresh device, as its recording should have; the user's own data stays untouched.
        var data = Directory.CreateTempSubdirectory("pethost-replay-").FullName;
        try
        {
            return Run(options with { Data = data }, stdout, stderr);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var package = ResolvePackage(options, stderr);
        if (package == null)
        {
            return CommandLine.Failure;
        }

        var settings = PackageData.ReadSettings(package);
        if (settings == null)
        {
            return CommandLine.Failure;
        }

        var replay = options.Replay is { } replayFile ? RecordingRun.OpenReplay(replayFile, package, options.Profile, stderr) : null;
        if (options.Replay != null && replay == null)
        {
            return CommandLine.Failure;
        }

        if (!MicrophoneFileReadable(options.MicrophoneFile, stderr))
        {
            return CommandLine.Failure;
        }

        var hostOptions = new GameHostOptions
        {
            Profile = options.Profile,
            MicrophoneFile = options.MicrophoneFile,
            PackagePath = package,
            DataDirectory = options.Data,
            StreamingAssetsDirectory = options.StreamingAssets,
            Network = options.Network,
            Ads = AdNetworkSettings.For(options.Ads),
            // A window keeps real time, unless it shows a replay, which runs on the fixed-step clock.
            Realtime = replay == null && (options.Realtime || !options.Headless),
            StartTime = replay?.StartTime,
            UtcOffset = replay?.UtcOffset,
            Seed = replay?.Seed,
            StoreProblemReported = true,
            AllowOpenUrl = !options.Headless && replay == null,
            // The fixed-step clock is for runs that repeat: the real disk's free space would change what they show.
            FreeDiskSpaceBytes = replay == null && (options.Realtime || !options.Headless) ? null : RepeatableFreeDiskSpace,
        };
        var replayInput = replay == null ? null : new ReplayInputSource(replay);
        using GameHost host = options.Headless ? new HeadlessGameHost(hostOptions, replayInput) : new DesktopGameHost(hostOptions, replayInput);
        try
        {
            host.Start();
        }
        catch (InvalidOperationException e)
        {
            stderr.WriteLine($"pethost: {e.Message}");
            return CommandLine.Failure;
        }

        settings.Apply();
        if (!ApplyBootSettings(options, settings, stderr) || !ApplySourceFolder(options, stderr))
        {
            return CommandLine.Failure;
        }

        // A package built here carries the scripts just edited: they are unpacked again whenever they changed.
        BootSettings.BuiltArchiveDigest = options.Package == null ? PackageData.ScriptArchiveDigest(package) : null;

        if (host.StoreProblem is { } storageProblem)
        {
            // The game says so in its storage dialog, which tries again when asked.
            stderr.WriteLine($"pethost: {storageProblem}");
            BootSettings.OpenStorage = host.TryOpenStore;
        }

        if (host is DesktopGameHost desktop)
        {
            foreach (var (frame, file) in options.Screenshots)
            {
                desktop.Window.RequestScreenshot(frame, file);
            }
        }

        if (replay != null && !RecordingRun.RestoreStartingValues(replay, host, options.Replay!, stderr))
        {
            return CommandLine.Failure;
        }

        using var recorder = options.Record is { } recordFile ? RecordingRun.StartRecording(host, recordFile, stderr) : null;
        if (options.Record != null && recorder == null)
        {
            return CommandLine.Failure;
        }

        var world = host.World;
        if (host.LoadFirstScene() == null)
        {
            return CommandLine.Failure;
        }

        ScheduleDumps(world, options.Dumps);
        using var hotReload = options.SourceFolder is { } sourceFolder ? new SourceHotReload(world, sourceFolder) : null;
        var frames = options.Frames ?? replay?.FramesToReplay;
        string? hashLine = null;
        if (replay != null)
        {
            // Taken as the run ends (its last frame, or a quit), before the scene is torn down.
            world.Quitting += () => hashLine = RunHash.Line(world, host.Store, world.Clock.FrameCount);
        }

        var overlay = ErrorOverlay.For(world);
        var exitCode = host.Run(frames);
        if (hashLine != null)
        {
            stdout.WriteLine(hashLine);
        }

        stdout.Flush();

        // A script error that reached the error hook fails the run, even when the player quit afterwards.
        return overlay.ErrorCount > 0 ? CommandLine.Failure : exitCode;
    }

    /// <summary>
    /// The online update switch, the version server and the list key: --hot-update turns the update on with its
    /// address; --list-key names the key file, else the game's settings may carry the key. False (reported) when
    /// the key file cannot be read.
    /// </summary>
    private static bool ApplyBootSettings(RunOptions options, GameSettings settings, TextWriter stderr)
    {
        BootSettings.UseHotUpdate = options.HotUpdateUrl != null;
        BootSettings.VersionServer = options.HotUpdateUrl ?? settings.VersionServer;
        try
        {
            // A key that cannot check anything (garbage, a private key) is refused before the game starts.
            BootSettings.ListPublicKey = options.ListKey is { } keyFile ? ListKeyFile.Read(keyFile)
                : settings.ListPublicKey.Length > 0 ? ListKeyFile.Check(settings.ListPublicKey, "listPublicKey in the game's settings")
                : string.Empty;
        }
        catch (IOException e)
        {
            stderr.WriteLine($"pethost: the list key: {e.Message}");
            return false;
        }

        return true;
    }

    /// <summary>--source: assets come straight from the game's source folder; false (reported) when it is not one.</summary>
    private static bool ApplySourceFolder(RunOptions options, TextWriter stderr)
    {
        if (options.SourceFolder is not { } source)
        {
            return true;
        }

        if (!Directory.Exists(Path.Combine(source, "Assets")))
        {
            stderr.WriteLine($"pethost: --source {source}: not a game source folder (it has no Assets/ folder)");
            return false;
        }

        UseSourceFolder(source);
        return true;
    }

    /// <summary>Serves the current host's scripts and assets from the game's source folder, as a build would make them.</summary>
    internal static void UseSourceFolder(string source)
    {
        EditorResourceSettings.SourceFolder = Path.GetFullPath(source);
        EditorResourceSettings.RenderVectorArt = SvgArt.RenderForSource;
        EditorResourceSettings.GeneratedContent = new SourceGeneratedBundles();
        LuaManager.SourceScriptFolder = Path.Combine(Path.GetFullPath(source), "lua");
    }

    /// <summary>A given microphone file must be a WAV file the emulated microphone reads; a bad one fails before the window opens.</summary>
    private static bool MicrophoneFileReadable(string? file, TextWriter stderr)
    {
        if (file == null)
        {
            return true;
        }

        try
        {
            new PetHost.Engine.Audio.Capture.FileMicrophoneDevice(file).Dispose();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            stderr.WriteLine($"pethost: the microphone file '{file}' cannot be used: {e.Message}");
            return false;
        }
    }

    /// <summary>The framework the first scene's boot starts, with the host's real managers and script classes.</summary>
    internal static AppFacade CreateFramework() => GameHost.CreateStandardFramework();

    /// <summary>
    /// The given package, or without one the game folder built into the default package when that is missing or
    /// older than the game's files; none (reported) when there is no package to run.
    /// </summary>
    private static string? ResolvePackage(RunOptions options, TextWriter stderr)
    {
        if (options.Package is { } given)
        {
            if (File.Exists(given))
            {
                return given;
            }

            stderr.WriteLine($"pethost: the package '{given}' does not exist");
            return null;
        }

        if (Directory.Exists(GameFolder))
        {
            var outFolder = Path.GetDirectoryName(DefaultPackage)!;
            try
            {
                using var progress = Console.IsErrorRedirected ? null : new TerminalProgress(stderr);
                ContentFreshness.EnsureBuilt(GameFolder, outFolder, progress);
            }
            catch (Exception e) when (e is ContentBuildException or IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"pethost: building {GameFolder}/ failed: {e.Message}");
                return null;
            }
        }

        if (File.Exists(DefaultPackage))
        {
            return DefaultPackage;
        }

        stderr.WriteLine($"pethost: no package: pass --package FILE, or run from the folder that holds {GameFolder}/");
        return null;
    }

    /// <summary>Writes each requested dump once its frame has ended (frames count from 0).</summary>
    private static void ScheduleDumps(World world, IReadOnlyList<(int Frame, string File)> dumps)
    {
        if (dumps.Count == 0)
        {
            return;
        }

        world.AddSystem(FramePhase.Destruction, () =>
        {
            var frame = world.Clock.FrameCount - 1;
            foreach (var (dumpFrame, file) in dumps)
            {
                if (dumpFrame == frame)
                {
                    SceneTreeDump.Write(world, frame, file);
                }
            }
        });
    }
}
