using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Storage;
using PetHost.Framework.Lua;
using PetHost.Host.Boot;
using PetHost.Host.Hosting;

namespace PetHost.App;

/// <summary>
/// `pethost lua [--data DIR] FILE [ARGS...]`: runs a script in a headless host with every registered host class
/// bound and the framework's managers started, the game manager left a placeholder (no boot, no extraction).
/// </summary>
internal static class LuaCommand
{
    public const string Usage = """
        usage: pethost lua [--data DIR] [--frames N] FILE [ARGS...]
               pethost lua --api
          runs FILE in a headless host with the host classes bound; arg holds FILE (arg[0]) and ARGS
          --data DIR   the persistent-data folder (default: a fresh temporary folder)
          --frames N   then runs N frames on the fixed-step clock, so callbacks, loads and tweens complete
          --api        prints every namespace, type and member scripts can reach, with signatures
                       (the text of docs/lua-api.md)
        """;

    // Sets the standalone interpreter's `arg` table and routes print through the host's standard output.
    private const string Prelude = """
        return function(script, ...)
          arg = { [0] = script, ... }
          local write = pethost.ScriptConsole.WriteLine
          print = function(...)
            local parts = {}
            for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
            write(table.concat(parts, '\t'))
          end
        end
        """;

    public static int Execute(IReadOnlyList<string> args, TextWriter stdout)
    {
        if (args is ["--api"])
        {
            return PrintApi(stdout);
        }

        var (data, frames, script, scriptArgs) = Parse(args);
        if (!File.Exists(script))
        {
            throw new UsageException($"no script '{script}'");
        }

        var temporary = data == null ? Directory.CreateTempSubdirectory("pethost-lua-").FullName : null;
        try
        {
            return RunScript(Path.GetFullPath(script), scriptArgs, data ?? temporary!, frames, stdout);
        }
        finally
        {
            if (temporary != null)
            {
                Directory.Delete(temporary, recursive: true);
            }
        }
    }

    /// <summary>Options come before FILE; everything after it belongs to the script.</summary>
    private static (string? Data, int Frames, string Script, string[] Args) Parse(IReadOnlyList<string> args)
    {
        string? data = null;
        var frames = 0;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--data" when i + 1 < args.Count:
                    data = args[++i];
                    break;
                case "--data":
                    throw new UsageException("--data needs a value");
                case "--frames" when i + 1 < args.Count:
                    frames = int.TryParse(args[++i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0
                        ? n
                        : throw new UsageException("--frames must be a whole number of at least 1");
                    break;
                case "--frames":
                    throw new UsageException("--frames needs a value");
                case "--api":
                    throw new UsageException("--api takes no other arguments");
                case { } option when option.StartsWith("--", StringComparison.Ordinal):
                    throw new UsageException($"unknown option '{option}'");
                default:
                    return (data, frames, args[i], args.Skip(i + 1).ToArray());
            }
        }

        throw new UsageException("lua needs a script FILE");
    }

    /// <summary>The framework of a run started in the world, with its Lua state bound.</summary>
    private static LuaManager StartFramework(World world)
    {
        // The classes and managers of a real run, but no game manager (no boot, no extraction) and, with no scene,
        // no loading screen to drive.
        var facade = GameHost.CreateStandardFramework();
        facade.UseManager(ManagerName.Game, typeof(PlaceholderManager));
        facade.UseManager(ManagerName.LoadingUI, typeof(PlaceholderManager));
        ApplyGameSettings();
        facade.StartUp(world.CreateObject("pethost"));
        var lua = facade.GetManager<LuaManager>(ManagerName.Lua) ?? throw new InvalidOperationException("no Lua manager");
        lua.BindLuaInterface();
        lua.Lua!.Bindings.Register(typeof(ScriptConsole), "pethost");
        return lua;
    }

    /// <summary>Prints the Lua API listing of the bindings a script gets.</summary>
    private static int PrintApi(TextWriter stdout)
    {
        var data = Directory.CreateTempSubdirectory("pethost-lua-").FullName;
        try
        {
            using var host = new HeadlessGameHost(new GameHostOptions { PackagePath = RunCommand.DefaultPackage, DataDirectory = data });
            var lua = StartFramework(host.World);
            stdout.Write(LuaApiDocument.Write(lua.Lua!.Bindings.DescribeApi()));
            stdout.Flush();
            host.World.Shutdown();
            return CommandLine.Ok;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The settings scripts read through AppConst and Util: the built package's, else the game folder's, as a run
    /// from this folder would have them; the host's defaults where neither is there.
    /// </summary>
    private static void ApplyGameSettings()
    {
        var source = Path.Combine(RunCommand.GameFolder, GameSettings.FileName);
        var settings = File.Exists(RunCommand.DefaultPackage) ? PackageData.ReadSettings(RunCommand.DefaultPackage)
            : File.Exists(source) ? ReadSettingsFile(source)
            : null;
        settings?.Apply();
    }

    private static GameSettings? ReadSettingsFile(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return GameSettings.Parse(file);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"pethost lua: {path}: {e.Message}");
            return null;
        }
    }

    private static int RunScript(string script, string[] scriptArgs, string data, int frames, TextWriter stdout)
    {
        using var host = new HeadlessGameHost(new GameHostOptions { PackagePath = RunCommand.DefaultPackage, DataDirectory = data });
        World world;
        try
        {
            world = host.World;
        }
        catch (StorageUnavailableException e)
        {
            Console.Error.WriteLine($"pethost lua: {e.Message}");
            return CommandLine.Failure;
        }

        var lua = StartFramework(world);
        // The engine console already wrote the error with its traceback to standard error.
        var failed = false;
        lua.ErrorRaised += (_, _) => failed = true;
        var runtime = lua.Lua!;
        ScriptConsole.Output = stdout;

        var setUp = runtime.DoString(Prelude, "pethost")?.FirstOrDefault() as LuaFunctionRef;
        setUp?.Invoke([script, .. scriptArgs]);
        setUp?.Release();
        runtime.SearchPaths.Add(Path.GetDirectoryName(script)!);
        runtime.DoFile(Path.GetFileName(script));
        if (frames > 0)
        {
            host.Run(frames);
        }

        stdout.Flush();
        world.Shutdown();
        return failed ? CommandLine.Failure : CommandLine.Ok;
    }
}
