using System.Diagnostics;

namespace PetHost.Host.Tests.boot.archive;

/// <summary>Runs Info-ZIP's zip, which the scripts install from Debian when they may.</summary>
internal static class InfoZip
{
    public const string Path = "/usr/bin/zip";

    /// <summary>Why a test needing the tool is skipped: only outside CI, where a missing tool is a fault.</summary>
    public static string? SkipReason =>
        File.Exists(Path) || Environment.GetEnvironmentVariable("CI") is not null
            ? null
            : "Info-ZIP zip is not installed (Debian package zip); scripts/lib/debian-packages.sh installs it when run as root.";

    /// <summary>Zips the content of <paramref name="folder"/>, recursively, with the given extra arguments.</summary>
    public static void Zip(string folder, string archive, params string[] arguments)
    {
        var start = new ProcessStartInfo(Path) { WorkingDirectory = folder, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments.Concat(["-q", "-r", archive, "."]))
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"zip failed ({process.ExitCode}): {errors}");
    }
}

/// <summary>A theory that needs Info-ZIP's zip.</summary>
internal sealed class InfoZipTheoryAttribute : TheoryAttribute
{
    public InfoZipTheoryAttribute() => Skip = InfoZip.SkipReason;
}
