using System.Diagnostics;

namespace PetHost.Engine.Timing;

/// <summary>The clock of real runs: real time is a monotonic stopwatch started with the clock.</summary>
public sealed class RealClock : Clock
{
    private readonly long startTimestamp = Stopwatch.GetTimestamp();

    protected override double ReadRealTime() => Stopwatch.GetElapsedTime(startTimestamp).TotalSeconds;

    public override DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    protected override double FirstFrameSpan(double now) => Math.Min(now, FixedDeltaTime);
}
