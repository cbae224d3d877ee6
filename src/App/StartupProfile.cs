using System.Runtime;

namespace PetHost.App;

/// <summary>
/// Multicore JIT for the program's commands: each start records the methods it compiled into a profile beside
/// the program, and the next start of the same command compiles them on background threads before the main
/// thread asks for them. The runtime ignores a profile it cannot read or that no longer matches the assemblies,
/// and a folder it cannot write to only means no profile is kept.
/// </summary>
internal static class StartupProfile
{
    // Only these names become file names: a command line never chooses what the runtime writes.
    private static readonly string[] ProfiledCommands = ["run", "lua", "build-content", "serve", "update"];

    /// <summary>The profile's file name for a command line; none for help, usage errors and unknown commands.</summary>
    public static string? FileName(string[] args) =>
        args.Length > 0 && ProfiledCommands.Contains(args[0]) && !args.Skip(1).Any(arg => arg is "--help" or "-h")
            ? args[0] + ".jitprofile"
            : null;

    /// <summary>Starts playing back and recording the command's profile, kept in <paramref name="folder"/>.</summary>
    public static void Start(string[] args, string folder)
    {
        if (FileName(args) is { } name)
        {
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
        }
    }
}
