using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Device.Java;
using PetHost.Engine.Raylib;
using PetHost.Engine.Storage;
using PetHost.Engine.Timing;

namespace PetHost.App;

/// <summary>`pethost run`: sets up the device profile and the key-value store, opens the window unless headless, then runs the engine loop.</summary>
internal static class RunCommand
{
    /// <summary>Where the content build puts the package when none is given.</summary>
    public const string DefaultPackage = "out/app.apk";

    public static int Execute(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.Package is { } package && !File.Exists(package))
        {
            stderr.WriteLine($"pethost: the package '{package}' does not exist");
            return CommandLine.Failure;
        }

        var profile = new DeviceProfile(new DeviceOptions
        {
            Profile = options.Profile,
            PackagePath = options.Package ?? DefaultPackage,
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
            using var world = new World(new RealClock(), window, window);
            ScheduleDumps(world, options.Dumps);
            var exitCode = world.Run(options.Frames);
            stdout.Flush();
            return exitCode;
        }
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
