using System.Diagnostics;

namespace BundleSolutionSDK;

/// <summary>
/// The pause before the next retry: the first retry waits <see cref="UpdateLimits.FirstRetryDelay"/>, each
/// further failure doubles it up to <see cref="UpdateLimits.MaxRetryDelay"/>, a success starts again from the
/// first. Also tracks how long requests have failed without a success. Real time, not frame time: a server's
/// pace has nothing to do with frames.
/// </summary>
internal sealed class RetryBackoff(Func<UpdateLimits> limits)
{
    private long failingSince;

    /// <summary>The pause after the last failure; zero after a success.</summary>
    public TimeSpan CurrentDelay { get; private set; }

    /// <summary>Counts a failure; answers the timestamp before which the request is not sent again.</summary>
    public long Failed()
    {
        var now = Stopwatch.GetTimestamp();
        if (failingSince == 0)
        {
            failingSince = now;
        }

        var current = limits();
        var doubled = CurrentDelay == TimeSpan.Zero ? current.FirstRetryDelay : CurrentDelay * 2;
        CurrentDelay = doubled < current.MaxRetryDelay ? doubled : current.MaxRetryDelay;
        return now + (long)(CurrentDelay.TotalSeconds * Stopwatch.Frequency);
    }

    public void Succeeded()
    {
        CurrentDelay = TimeSpan.Zero;
        failingSince = 0;
    }

    /// <summary>Whether requests have failed, with no success, for longer than the limit.</summary>
    public bool FailingTooLong =>
        failingSince != 0 && Stopwatch.GetElapsedTime(failingSince) >= limits().FailingTimeLimit;

    /// <summary>Starts the failing clock again (after the owner was told).</summary>
    public void RestartFailingClock() => failingSince = failingSince == 0 ? 0 : Stopwatch.GetTimestamp();

    public static bool IsDue(long notBefore) => Stopwatch.GetTimestamp() >= notBefore;
}
