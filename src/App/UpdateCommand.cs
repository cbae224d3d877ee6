/*
 * Runs the content update engine without a window and turns its outcome into an exit code. Execute
 * parses the options, reads the package's settings, settles the list key and starts a headless
 * host; Run then connects the engine to an UpdateDriver and steps the world frame by frame until
 * the driver has an exit code. One CrashSwitch, present only when its environment variable is set,
 * is shared by the file system and the frame loop.
 */
using BundleSolutionSDK;
using PetHost.App.Update;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Host.Boot;
using PetHost.Host.Hosting;

namespace PetHost.App;

/// <summary>
/// `pethost update --url URL [options]`: runs only the content update engine, headless, against an update set:
/// download, then apply. For game developers trying an update, and for crash tests.
/// </summary>
internal static class UpdateCommand
{
    public const string Usage = """
        usage: pethost update --url URL [options]
          downloads and applies the update set whose "_list" is at URL + "/_list", headless;
          exit 0 when applied or already up to date, 1 when it failed
          --url URL                      the content's base address (http or https)
          --data DIR                     the persistent-data folder (default: the profile's own under the
                                         user's data folder); content goes to DIR/download, staging to DIR/update
          --package FILE                 the package whose content is the initial one (default out/app.apk)
          --profile android|ios|desktop  the emulated device (default android)
          --strict                       hash every local and staged file, so damaged ones are fetched
                                         again (default: trust the local list)
          --list-key FILE                the PEM public key the list must be signed with (default: the
                                         "listPublicKey" of the package's settings; none accepts unsigned lists)
        """;

    public static int Execute(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // Parse and FromEnvironment both throw UsageException on malformed input, and neither is
        // caught here, so bad usage ends the command before the package is read or the host
        // started.
        var options = Parse(args);
        var crash = CrashSwitch.FromEnvironment();
        var package = options.Package ?? RunCommand.DefaultPackage;
        if (!File.Exists(package))
        {
            stderr.WriteLine($"pethost update: the package '{package}' does not exist");
            return CommandLine.Failure;
        }

        var settings = PackageData.ReadSettings(package);
        if (settings == null)
        {
            return CommandLine.Failure;
        }

        settings.Apply();
        string? listKey;
        try
        {
            // The option wins over the package's setting, which is then not even checked; an empty
            // setting gives null, which accepts unsigned lists. Either key is validated here, so a
            // bad one fails before the host starts.
            listKey = options.ListKey is { } keyFile ? ListKeyFile.Read(keyFile)
                : settings.ListPublicKey.Length > 0 ? ListKeyFile.Check(settings.ListPublicKey, $"{package}: \"listPublicKey\"")
                : null;
        }
        catch (IOException e)
        {
            stderr.WriteLine($"pethost update: {e.Message}");
            return CommandLine.Failure;
        }

        // Real time, frames back to back: the engine's retries and time-outs are the real ones of a transfer.
        using var host = new HeadlessGameHost(new GameHostOptions
        {
            Profile = options.Profile,
            PackagePath = package,
            DataDirectory = options.Data,
            Realtime = true,
            // The highest content version applied from a signed set lives there.
            OpenStore = true,
        });
        FileSystem files;
        try
        {
            host.Start();
            files = new MyFileSystem(host.Device);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            stderr.WriteLine($"pethost update: {e.Message}");
            return CommandLine.Failure;
        }

        // The same switch goes to the file system and to Run, so ops, bytes and frames add up in
        // one place for the report.
        return Run(host.World, options, listKey, crash is null ? files : new CrashingFileSystem(files, crash), crash, host.Store, stdout, stderr);
    }

    private static int Run(World world, UpdateOptions options, string? listKey, FileSystem files, CrashSwitch? crash, PetHost.Engine.Storage.KeyValueStore versions, TextWriter stdout, TextWriter stderr)
    {
        var driver = new UpdateDriver(options.Url, options.Strict, stdout, stderr) { ApplyBegan = crash is null ? null : crash.ApplyBegan };
        var limits = LuaFramework.GameLimits.Current;
        // The driver is created first because the engine needs it as its listener; the driver gets
        // the engine back through Start.
        var engine = UpdateManager.Create(world.CreateObject("pethost-update"), files, new MyHttp(limits.Requests, limits.Update.MaxListSize), driver);
        // Key, limits and version store are set before driver.Start, which begins a download or
        // resumes an apply straight away.
        engine.listPublicKey = listKey;
        engine.limits = limits.Update;
        engine.versionStore = versions;

        // An error the engine does not expect ends its routine without an event; the run must not wait for ever.
        void OnLogged(LogChannel channel, string message)
        {
            // The channel is all that is checked, so an exception logged by anything else in the
            // world ends the run too. Fail leaves an outcome that is already settled as it is.
            if (channel == LogChannel.Exception)
            {
                driver.Fail("the update engine stopped on an error (see the log)");
            }
        }

        // Subscribed before the driver starts, so an error logged during the start counts as well.
        // The finally block removes the handler even when a step throws; otherwise the log would
        // keep the driver alive and go on calling it.
        EngineLog.MessageLogged += OnLogged;
        try
        {
            driver.Start(engine);
            var before = Movement(engine);
            while (driver.ExitCode == null)
            {
                // Runs ahead of the step, so "frame:0" kills the process with the engine started
                // but no frame run.
                crash?.BeforeFrame();
                // A world that stops stepping ends the loop with no exit code set, which the
                // return below turns into a failure.
                if (!world.Step())
                {
                    break;
                }

                driver.Tick();

                // Frames run back to back while work moves; a frame that only waited (on a server, a retry
                // pause) is followed by a short sleep, so waiting does not keep a core busy.
                var after = Movement(engine);
                if (after == before)
                {
                    Thread.Sleep(1);
                }

                before = after;
            }
        }
        finally
        {
            EngineLog.MessageLogged -= OnLogged;
        }

        // Printed for whichever crash point was set, not just "count", provided the run got past
        // the loop without reaching it.
        crash?.Report(stderr);
        world.Shutdown();
        return driver.ExitCode ?? CommandLine.Failure;
    }

    /// <summary>
    /// A snapshot compared between frames: any difference means work moved. Progress is included
    /// because verifying and applying can advance without transferring bytes: 0.40 to 0.41 with the
    /// rest equal still skips the sleep. Failed requests count as movement too.
    /// </summary>
    private static (long, float, int, int) Movement(UpdateManager engine) =>
        (engine.bytesTransferred, engine.progress, engine.numberOfSuccessfulRequests, engine.numberOfFailedRequests);

    /// <summary>
    /// Options may come in any order, and a repeated one overwrites the earlier value. There are no
    /// positional arguments, so a bare word is reported as an unknown option.
    /// </summary>
    private static UpdateOptions Parse(IReadOnlyList<string> args)
    {
        var reader = new ArgumentReader(args);
        string? url = null, data = null, package = null, listKey = null;
        var profile = DeviceProfileKind.Android;
        var strict = false;
        while (reader.HasMore)
        {
            var option = reader.Take();
            switch (option)
            {
                case "--url":
                    url = reader.Value(option);
                    break;
                case "--data":
                    data = reader.Value(option);
                    break;
                case "--package":
                    package = reader.Value(option);
                    break;
                case "--list-key":
                    listKey = reader.Value(option);
                    break;
                case "--strict":
                    strict = true;
                    break;
                case "--profile":
                    try
                    {
                        profile = DeviceNames.ParseProfile(reader.Value(option));
                    }
                    catch (FormatException e)
                    {
                        // Only the format error is translated, so a bad profile name is reported
                        // as a usage error that names the option.
                        throw new UsageException($"--profile: {e.Message}");
                    }

                    break;
                default:
                    throw new UsageException($"update: unknown option '{option}'");
            }
        }

        if (url == null)
        {
            throw new UsageException("update needs --url URL");
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
        {
            throw new UsageException($"--url: '{url}' is not an http or https address");
        }

        // The engine joins the base and a name with "/".
        return new UpdateOptions { Url = url.TrimEnd('/'), Data = data, Package = package, Profile = profile, Strict = strict, ListKey = listKey };
    }
}
