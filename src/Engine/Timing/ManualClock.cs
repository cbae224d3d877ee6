namespace PetHost.Engine.Timing;

/// <summary>
/// A deterministic clock for tests and fixed-step headless runs: real time advances by <see cref="FrameStep"/> at the start of every
/// frame and by <see cref="AdvanceRealTime"/> whenever a test says so, never by itself.
/// </summary>
public sealed class ManualClock : Clock
{
    private double realTime;
    private double frameStep;

    /// <summary>Makes a clock that advances by frameStep seconds per frame (0.02 by default, one fixed step).</summary>
    public ManualClock(double frameStep = 0.02)
    {
        FrameStep = frameStep;
    }

    /// <summary>Seconds of real time added at the start of each frame.</summary>
    public double FrameStep
    {
        get => frameStep;
        set => frameStep = value >= 0d && double.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The frame step must be a finite number of at least 0.");
    }

    /// <summary>Moves real time on, also in the middle of a frame (as slow work would).</summary>
    public void AdvanceRealTime(double seconds)
    {
        if (seconds < 0d || !double.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Time only moves forward.");
        }

        realTime += seconds;
    }

    /// <inheritdoc/>
    protected override double ReadRealTime() => realTime;

    /// <inheritdoc/>
    protected override void OnBeginFrame() => realTime += frameStep;
}
