using System.Diagnostics;

namespace PetHost.App.Tests.Boot;

internal static class InfoZip
{
    /// <summary>Packs a folder with Info-ZIP's zip and its traditional PKWARE encryption; skips the test without zip, unless on CI.</summary>
    public static void Pack(string sources, string archive, string password)
    {
        Skip.If(!File.Exists("/usr/bin/zip") && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "Info-ZIP zip is not installed");
        File.Delete(archive);
        var start = new ProcessStartInfo("zip") { WorkingDirectory = sources, RedirectStandardOutput = true };
        foreach (var arg in new[] { "-q", "-r", "-P", password, archive, "." })
        {
            start.ArgumentList.Add(arg);
        }

        using var zip = Process.Start(start)!;
        zip.StandardOutput.ReadToEnd();
        zip.WaitForExit();
        Assert.Equal(0, zip.ExitCode);
    }
}
