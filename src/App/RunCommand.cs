using com.pelk.plugin.res.loader.editor;
using LuaFramework;
using PetHost.App.Update;
using PetHost.ContentBuild;
using PetHost.Engine.Audio;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Device.Java;
using PetHost.Engine.Diagnostics;
using PetHost.Engine.Input;
using PetHost.Engine.Raylib;
using PetHost.Engine.Raylib.Audio;
using PetHost.Engine.Raylib.Audio.Capture;
using PetHost.Engine.Storage;
using PetHost.Engine.Timing;
using PetHost.Host.Boot;

namespace PetHost.App;

/// <summary>`pethost run`: sets up the device profile and the key-value store, opens the window unless headless, then runs the engine loop.</summary>
internal static class RunCommand
{
    /// <summary>Where the content build puts the package when none is given.</summary>
    public const string DefaultPackage = "out/app.apk";

    /// <summary>The frame rate a windowed run starts with.</summary>
    public const int WindowedFrameRate = 50;

    /// <summary>The game's source folder, built into <see cref="DefaultPackage"/> when no package is given.</summary>
    public const string GameFolder = "game";

    public static int Execute(RunOptions options, TextWriter stdout, TextWriter stderr)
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

        settings.Apply();
        if (!ApplyBootSettings(options, settings, stderr) || !ApplySourceFolder(options, stderr))
        {
            return CommandLine.Failure;
        }

        var profile = new DeviceProfile(new DeviceOptions
        {
            Profile = options.Profile,
            PackagePath = package,
            DataDirectory = options.Data,
            StreamingAssetsDirectory = options.StreamingAssets,
            Network = options.Network,
        });
        DeviceProfile.Current = profile;
        JavaBridge.Current = JavaBridge.CreateStandard(profile);
        Directory.CreateDirectory(profile.PersistentDataPath);
        using var store = new KeyValueStore(profile.PersistentDataPath);
        Prefs.Current = store;

        RaylibWindow? window = null;
        if (!options.Headless)
        {
            try
            {
                window = new RaylibWindow(new RaylibWindowOptions { Profile = profile });
            }
            catch (InvalidOperationException e)
            {
                stderr.WriteLine($"pethost: {e.Message}");
                return CommandLine.Failure;
            }

            foreach (var (frame, file) in options.Screenshots)
            {
                window.RequestScreenshot(frame, file);
            }
        }

        using (window)
        {
            // The game's own boot sets 50 frames a second; a window starts there too rather than spinning uncapped.
            var clock = new RealClock { TargetFrameRate = window == null ? -1 : WindowedFrameRate };
            using var world = new World(clock, window, window);
            GameMain.Framework = CreateFramework();
            if (PackageData.LoadFirstScene(world, package) == null)
            {
                return CommandLine.Failure;
            }

            ScheduleDumps(world, options.Dumps);
            if (window == null)
            {
                PaceHeadlessFrames(world, clock);
            }

            var overlay = ErrorOverlay.For(world);
            if (window != null)
            {
                // Without an audio output (CI, a server) the device says so once and the game goes on silently.
                AudioSystem.For(world).Device = new RaylibAudioDevice();
                Microphone.Device = new OpenAlMicrophoneDevice();
                ShowErrorOverlay(world, window, overlay);
            }

            var exitCode = world.Run(options.Frames);
            stdout.Flush();

            // A script error that reached the error hook fails the run, even when the player quit afterwards.
            return overlay.ErrorCount > 0 ? CommandLine.Failure : exitCode;
        }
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

        EditorResourceSettings.SourceFolder = Path.GetFullPath(source);
        return true;
    }

    /// <summary>The framework the first scene's boot starts, with the host's real managers and script classes.</summary>
    internal static AppFacade CreateFramework()
    {
        var facade = new AppFacade();
        facade.UseManager(ManagerName.Sound, typeof(SoundManager));
        facade.UseManager(ManagerName.LoadingUI, typeof(LoadingUIManager));
        facade.UseManager(ManagerName.Game, typeof(GameManager));
        ResourceManagerScriptTypes.AddTo(facade);
        HostScriptTypes.AddTo(facade);
        return facade;
    }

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

    /// <summary>Draws the error overlay over everything; C copies the error to the clipboard, Escape closes it.</summary>
    private static void ShowErrorOverlay(World world, RaylibWindow window, ErrorOverlay overlay)
    {
        window.AddDrawSource(list => overlay.Fill(list, window.Width, window.Height), order: int.MaxValue);
        world.AddSystem(FramePhase.Input, () =>
        {
            if (!overlay.IsShown)
            {
                return;
            }

            if (window.State.GetKeyDown(KeyCode.C))
            {
                window.SetClipboardText(overlay.Text);
            }
            else if (window.State.GetKeyDown(KeyCode.Escape))
            {
                overlay.Dismiss();
            }
        });
    }

    /// <summary>
    /// Headless frames run back to back until the game sets a frame rate (the boot sets 50); from then on they
    /// keep that rate as a window does, so `--frames N` spans the same time in both and covers the downloads,
    /// web requests and bundle loads that a boot waits for. A frame that runs late is not made up for.
    /// </summary>
    private static void PaceHeadlessFrames(World world, Clock clock)
    {
        var next = 0.0;
        world.AddSystem(FramePhase.Destruction, () =>
        {
            var now = clock.RealTimeSinceStartup;
            if (clock.TargetFrameRate <= 0)
            {
                next = now;
                return;
            }

            next = Math.Max(next + (1.0 / clock.TargetFrameRate), now);
            var wait = next - clock.RealTimeSinceStartup;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        });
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
