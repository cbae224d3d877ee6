using System.Diagnostics;
using System.Globalization;
using BundleSolutionSDK;

namespace PetHost.App.Update;

/// <summary>
/// Drives one update engine the way the game's boot does, without the dialogs: an interrupted apply is
/// finished first (strict), then the content is downloaded and applied; a failed apply is repaired once by
/// downloading again with strict verification. Prints what happens and settles on an exit code.
/// </summary>
internal sealed class UpdateDriver(string url, bool strict, TextWriter output, TextWriter errors) : EventListener
{
    private static readonly TimeSpan ProgressInterval = TimeSpan.FromSeconds(1);
    private readonly Stopwatch sincePrinted = new();
    private UpdateManager? manager;
    private bool repaired;
    private bool resumingApply;
    private bool givingUp;
    private string phase = string.Empty;

    /// <summary>Told when an apply begins (the crash tests count frames from there).</summary>
    public Action? ApplyBegan { get; init; }

    /// <summary>The outcome once the run is over: 0 applied or up to date, 1 failed.</summary>
    public int? ExitCode { get; private set; }

    private UpdateManager Manager => manager ?? throw new InvalidOperationException("the driver has not started");

    /// <summary>Strict when asked for, and always once a failed apply is being repaired.</summary>
    private bool VerifiesStrictly => strict || repaired;

    public void Start(UpdateManager engine)
    {
        manager = engine;
        if (engine.HasApplyFlag())
        {
            output.WriteLine("an earlier apply was interrupted: finishing it with strict verification");
            resumingApply = true;
            engine.verifyMode = VerifyMode.Strict;
            engine.StartApplyUpdate();
            return;
        }

        Download();
    }

    /// <summary>Called once a frame: prints the transfer's progress now and then.</summary>
    public void Tick()
    {
        if (phase.Length > 0 && sincePrinted.Elapsed >= ProgressInterval)
        {
            PrintProgress();
        }
    }

    /// <summary>Ends the run as failed, for an error that stopped the engine without an event.</summary>
    public void Fail(string reason)
    {
        if (ExitCode == null)
        {
            Finish(CommandLine.Failure, $"update failed: {reason}");
        }
    }

    public void OnEvent(EventId id)
    {
        var engine = Manager;
        switch (id)
        {
            case EventId.DownloadCheck:
                output.WriteLine($"checking {url}");
                break;
            case EventId.DownloadReady:
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"to download: {Megabytes(engine.downloadSize)} MB ({Megabytes(engine.bytesDownloaded)} MB already staged)"));
                break;
            case EventId.TransferBegin:
                BeginPhase("downloading");
                break;
            case EventId.TransferEnd:
            case EventId.PatchEnd:
            case EventId.VerifyLocalFilesEnd:
                EndPhase();
                break;
            case EventId.ApplyCheck:
                ApplyBegan?.Invoke();
                break;
            case EventId.VerifyLocalFilesBegin:
                BeginPhase("verifying local files");
                break;
            case EventId.PatchBegin:
                BeginPhase("applying");
                break;
            case EventId.DownloadUptodate:
                Finish(CommandLine.Ok, "up to date");
                break;
            case EventId.DownloadFinished:
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"downloaded {Megabytes(engine.bytesTransferred)} MB in {engine.numberOfSuccessfulRequests} requests; applying ({(VerifiesStrictly ? "strict" : "relaxed")} verification)"));
                engine.verifyMode = VerifiesStrictly ? VerifyMode.Strict : VerifyMode.Relaxed;
                engine.StartApplyUpdate();
                break;
            case EventId.ApplyFinished when resumingApply:
                // The interrupted apply is done; a download check makes sure nothing else changed meanwhile.
                resumingApply = false;
                output.WriteLine("finished the interrupted apply");
                Download();
                break;
            case EventId.ApplyFinished:
                Finish(CommandLine.Ok, "applied");
                break;
            case EventId.ApplyFailed when !repaired:
                output.WriteLine($"apply failed ({engine.errorMessage}): downloading again with strict verification");
                repaired = true;
                resumingApply = false;
                engine.ClearApplyFlag();
                Download();
                break;
            case EventId.ApplyFailed:
            case EventId.DownloadFailed:
                Finish(CommandLine.Failure, engine.errorMessage == "write error"
                    ? "update failed: write error (the disk is full or the data folder cannot be written; nothing applied is lost)"
                    : $"update failed: {engine.errorMessage}");
                break;
            case EventId.FailedRequests:
                // No one to ask whether to retry: stop, and let the engine finish its running requests.
                output.WriteLine("requests keep failing (101 failed, or failing without a success for the time limit): giving up");
                givingUp = true;
                engine.controlFlag = ControlFlag.Quit;
                break;
            case EventId.Quit:
                Finish(CommandLine.Failure, givingUp ? $"update failed: requests kept failing (101 failed requests, or none succeeded within the time limit); the last: {LastFailure()}" : "update stopped");
                break;
            default:
                break;
        }
    }

    private string LastFailure() => Manager.lastRequestFailure is { Length: > 0 } last ? last : "no answer";

    private void Download()
    {
        var engine = Manager;
        engine.concurrent = 4;

        // Strict also decides how the local list is built: from hashing every downloaded file.
        if (VerifiesStrictly)
        {
            engine.verifyMode = VerifyMode.Strict;
        }

        engine.StartDownloadUpdate(url);
    }

    private void BeginPhase(string name)
    {
        phase = name;
        sincePrinted.Restart();
    }

    private void EndPhase()
    {
        if (phase.Length > 0)
        {
            PrintProgress();
            phase = string.Empty;
        }
    }

    private void PrintProgress()
    {
        var engine = Manager;
        var text = phase == "downloading"
            ? string.Create(CultureInfo.InvariantCulture, $"{phase}: {Megabytes(engine.bytesDownloaded)}/{Megabytes(engine.downloadSize)} MB ({engine.progress:P0})")
            : string.Create(CultureInfo.InvariantCulture, $"{phase}: {engine.progress:P0}");
        output.WriteLine(text);
        output.Flush();
        sincePrinted.Restart();
    }

    private void Finish(int code, string message)
    {
        EndPhase();
        if (code == CommandLine.Ok)
        {
            output.WriteLine(message);
        }
        else
        {
            errors.WriteLine($"pethost update: {message}");
        }

        output.Flush();
        ExitCode = code;
    }

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
}
