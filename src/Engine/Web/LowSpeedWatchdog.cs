using System.Diagnostics;

namespace PetHost.Engine.Web;

/// <summary>
/// Calls back once when fewer than <c>limit</c> bytes per second arrived over the last <c>window</c>,
/// counted from the start of the request, so silence before the headers counts as well as a stalled body.
/// </summary>
internal sealed class LowSpeedWatchdog : IDisposable
{
    private readonly long limit;
    private readonly TimeSpan window;
    private readonly Func<long> bytesReceived;
    private readonly Action onStall;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<(TimeSpan At, long Bytes)> samples = [(TimeSpan.Zero, 0)];
    private readonly Timer timer;
    private bool fired;

    public LowSpeedWatchdog(long limit, TimeSpan window, Func<long> bytesReceived, Action onStall)
    {
        this.limit = limit;
        this.window = window;
        this.bytesReceived = bytesReceived;
        this.onStall = onStall;
        var period = TimeSpan.FromTicks(Math.Max(window.Ticks / 4, TimeSpan.FromMilliseconds(10).Ticks));
        timer = new Timer(_ => Check(), null, period, period);
    }

    public void Dispose() => timer.Dispose();

    private void Check()
    {
        lock (samples)
        {
            if (fired)
            {
                return;
            }

            var now = clock.Elapsed;
            var bytes = bytesReceived();
            samples.Add((now, bytes));

            // Keep the newest sample that is at least one window old as the baseline.
            while (samples.Count > 1 && now - samples[1].At >= window)
            {
                samples.RemoveAt(0);
            }

            var baseline = samples[0];
            if (now - baseline.At < window || bytes - baseline.Bytes >= limit * window.TotalSeconds)
            {
                return;
            }

            fired = true;
        }

        onStall();
    }
}
