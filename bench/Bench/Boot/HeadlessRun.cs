using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace PetHost.Bench.Boot;

/// <summary>
/// One `pethost run --headless` of the bench game: started, followed on standard output to the hand-over
/// line, then left to finish its frames and checked for a clean exit.
/// </summary>
internal sealed class HeadlessRun : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder errors = new();

    private HeadlessRun(Process process)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();
    }

    /// <summary>Starts the run on the android profile with <paramref name="data"/> as its persistent-data folder.</summary>
    public static HeadlessRun Start(BenchGame game, string data, int frames)
    {
        var start = new ProcessStartInfo(game.Exe)
        {
            WorkingDirectory = game.Folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[] { "run", "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data", data, "--package", game.Package })
        {
            start.ArgumentList.Add(argument);
        }

        return new HeadlessRun(Process.Start(start) ?? throw new InvalidOperationException($"{game.Exe} did not start"));
    }

    /// <summary>Returns as soon as the game says Game.OnInitOK was called; fails if the run ends first.</summary>
    public void WaitForInitOk()
    {
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line == BenchGame.InitOkLine)
            {
                return;
            }
        }

        process.WaitForExit();
        throw new InvalidOperationException($"the run ended (exit code {process.ExitCode}) before Game.OnInitOK: {Errors()}");
    }

    /// <summary>Waits for the run's remaining frames; fails unless it exits with 0.</summary>
    public void WaitForCleanExit()
    {
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"the run failed (exit code {process.ExitCode}): {Errors()}");
        }
    }

    /// <summary>Ends the run if a failed benchmark left it going, then releases it.</summary>
    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }

    private string Errors()
    {
        lock (errors)
        {
            return errors.ToString();
        }
    }
}
