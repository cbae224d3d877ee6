using System.Diagnostics;

namespace PetHost.Engine.Timing;

/// <summary>The clock of real runs: real time is a monotonic stopwatch started with the clock.</summary>
public sealed class RealClock : Clock
{
    private readonly long startTimestamp = Stopwatch.GetTimestamp();

    /// <inheritdoc/>
    protected override double ReadRealTime() => Stopwatch.GetElapsedTime(startTimestamp).TotalSeconds;

    /// <inheritdoc/>
    public override DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    /// <inheritdoc/>
    protected override double FirstFrameSpan(double now) => Math.Min(now, FixedDeltaTime);
}
