using System.Diagnostics;

namespace PetHost.Engine.Web;

/// <summary>
/// Calls back once when no byte arrived for <c>idle</c>, or fewer than <c>limit</c> bytes per second on average
/// arrived over the last <c>window</c>; both are counted from the start of the request, so silence before the
/// headers counts as well as a stalled or dripping body.
/// </summary>
internal sealed class LowSpeedWatchdog : IDisposable
{
    private readonly long limit;
    private readonly TimeSpan window;
    private readonly TimeSpan idle;
    private readonly Func<long> bytesReceived;
    private readonly Action<bool> onStall;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<(TimeSpan At, long Bytes)> samples = [(TimeSpan.Zero, 0)];
    private readonly Timer timer;
    private TimeSpan lastByteAt;
    private long lastBytes;
    private bool fired;

    /// <param name="limit">Bytes per second; 0 leaves the average unchecked.</param>
    /// <param name="window">The span the average speed is taken over.</param>
    /// <param name="idle">How long the request may go without a byte.</param>
    /// <param name="bytesReceived">Reads the request's byte count so far.</param>
    /// <param name="onStall">Called with true when the request went idle, false when it was too slow.</param>
    public LowSpeedWatchdog(long limit, TimeSpan window, TimeSpan idle, Func<long> bytesReceived, Action<bool> onStall)
    {
        this.limit = limit;
        this.window = window;
        this.idle = idle;
        this.bytesReceived = bytesReceived;
        this.onStall = onStall;
        var shortest = limit > 0 ? TimeSpan.FromTicks(Math.Min(window.Ticks, idle.Ticks)) : idle;
        var period = TimeSpan.FromTicks(Math.Max(shortest.Ticks / 4, TimeSpan.FromMilliseconds(10).Ticks));
        timer = new Timer(_ => Check(), null, period, period);
    }

    public void Dispose() => timer.Dispose();

    private void Check()
    {
        bool wentIdle;
        lock (samples)
        {
            if (fired)
            {
                return;
            }

            var now = clock.Elapsed;
            var bytes = bytesReceived();
            if (bytes != lastBytes)
            {
                lastBytes = bytes;
                lastByteAt = now;
            }

            wentIdle = now - lastByteAt >= idle;
            if (!wentIdle && !TooSlow(now, bytes))
            {
                return;
            }

            fired = true;
        }

        onStall(wentIdle);
    }

    private bool TooSlow(TimeSpan now, long bytes)
    {
        if (limit == 0)
        {
            return false;
        }

        samples.Add((now, bytes));

        // Keep the newest sample that is at least one window old as the baseline.
        while (samples.Count > 1 && now - samples[1].At >= window)
        {
            samples.RemoveAt(0);
        }

        var baseline = samples[0];
        return now - baseline.At >= window && bytes - baseline.Bytes < limit * window.TotalSeconds;
    }
}
