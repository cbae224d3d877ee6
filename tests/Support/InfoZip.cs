namespace PetHost.Tests.Support;

/// <summary>Runs Info-ZIP's zip, which the scripts install from Debian when they may.</summary>
public static class InfoZip
{
    public const string Path = "/usr/bin/zip";

    /// <summary>Why a test needing the tool is skipped: only outside CI, where a missing tool is a fault.</summary>
    public static string? SkipReason =>
        File.Exists(Path) || Environment.GetEnvironmentVariable("CI") is not null
            ? null
            : "Info-ZIP zip is not installed (Debian package zip); scripts/lib/debian-packages.sh installs it when run as root.";

    /// <summary>Runs zip in <paramref name="folder"/> with exactly the given arguments; fails the test on a non-zero exit.</summary>
    public static void Run(string folder, params string[] arguments)
    {
        var (code, output, error) = ChildProcess.Run(Path, arguments, folder, timeout: TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"zip {string.Join(' ', arguments)} failed ({code}): {output}{error}");
    }

    /// <summary>Zips the content of <paramref name="folder"/>, recursively, with the given extra arguments.</summary>
    public static void Zip(string folder, string archive, params string[] arguments) =>
        Run(folder, [.. arguments, "-q", "-r", archive, "."]);

    /// <summary>
    /// Packs a folder anew with zip's traditional PKWARE encryption; skips the test without zip, unless on CI.
    /// </summary>
    public static void Pack(string sources, string archive, string password)
    {
        Skip.If(SkipReason is not null, SkipReason);
        File.Delete(archive);
        Zip(sources, archive, "-P", password);
    }
}

/// <summary>A theory that needs Info-ZIP's zip.</summary>
public sealed class InfoZipTheoryAttribute : TheoryAttribute
{
    public InfoZipTheoryAttribute() => Skip = InfoZip.SkipReason;
}
