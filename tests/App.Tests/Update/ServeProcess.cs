/*
 * Runs the server for tests that need one in a process of its own. The constructor blocks until
 * the first output line gives the address, so requests can be sent as soon as the object exists,
 * and Dispose ends the child.
 */
using System.Diagnostics;

namespace PetHost.App.Tests.Update;

/// <summary>`pethost serve DIR --port 0` in a child process, stopped with SIGTERM when disposed.</summary>
internal sealed class ServeProcess : IDisposable
{
    private const string Prefix = " at ";
    private readonly Process process;

    public ServeProcess(string folder)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "pethost.dll"), "serve", folder, "--port", "0" })
        {
            start.ArgumentList.Add(arg);
        }

        process = Process.Start(start) ?? throw new InvalidOperationException("pethost serve did not start");
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
        // The last " at " is taken because the folder's path, printed before the address, may
        // itself contain one. No line at all counts as not found.
        var at = line?.LastIndexOf(Prefix, StringComparison.Ordinal) ?? -1;
        if (at < 0)
        {
            // The child has to be dead before its error output is read, since ReadToEnd returns
            // only when that stream closes.
            process.Kill();
            throw new InvalidOperationException($"pethost serve said '{line}': {process.StandardError.ReadToEnd()}");
        }

        Address = line![(at + Prefix.Length)..];
    }

    /// <summary>The base address, ending in "/".</summary>
    public string Address { get; }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            using (var term = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                term.WaitForExit();
            }

            // A child that ignores the signal is killed after 10 seconds, so it cannot hang the
            // test run.
            if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                process.Kill();
            }
        }

        process.Dispose();
    }
}
