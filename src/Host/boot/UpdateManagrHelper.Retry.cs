using System.Collections;
using BundleSolution;
using PetHost.Engine.Routines;

namespace LuaFramework;

/// <summary>Retries from the failure dialogs, made visible on the loading screen.</summary>
public sealed partial class UpdateManagrHelper
{
    /// <summary>
    /// How long the loading progress shows before a retry runs: a retry that fails again at once (still no network,
    /// the same damaged archive) would otherwise bring the dialog straight back, as if the button did nothing.
    /// </summary>
    internal const double RetryShowSeconds = 0.5;

    /// <summary>Answers a failure dialog: "_quitConfirm" retries visibly with <paramref name="message"/> on the loading screen, anything else quits.</summary>
    private void RetryOrQuit(string report, Action retry, string message) =>
        AnswerOrQuit(report, () =>
        {
            ShowProgressFromStart(message);
            StartRoutine(AfterRetryPause(retry));
        });

    /// <summary>The loading screen's progress back at 0 with <paramref name="message"/>, refreshed every frame from now on.</summary>
    private void ShowProgressFromStart(string message)
    {
        progressMsg = message;
        unCompressProgess = 0;
        showProgress_ = true;
        SetProgressNum(0);
        SetProgressDesc(message + Percent(0));
    }

    private static IEnumerator AfterRetryPause(Action retry)
    {
        yield return new WaitSeconds(RetryShowSeconds);
        retry();
    }

    /// <summary>The message a storage retry shows: the step it repeats.</summary>
    private static string RetryMessage(bool extracting) => extracting ? Settings.unCompress : Settings.checking;
}
