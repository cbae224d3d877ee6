namespace PetHost.Engine.Timing;

/// <summary>
/// The frame bookkeeping every clock shares. A subclass supplies only the live real-time reading, and a
/// manual clock also moves it at the start of each frame.
/// </summary>
public abstract class Clock : IClock
{
    private double lastFrameRealTime;
    private float frameDelta;
    private float unscaledFrameDelta;
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private float maximumDeltaTime = 1f / 3f;
    private bool inFixedStep;

    /// <inheritdoc/>
    public float DeltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    /// <inheritdoc/>
    public float UnscaledDeltaTime => inFixedStep ? fixedDeltaTime : unscaledFrameDelta;

    /// <inheritdoc/>
    public double Time { get; private set; }

    /// <inheritdoc/>
    public double RealTimeSinceStartup => ReadRealTime();

    /// <inheritdoc/>
    public int FrameCount { get; private set; }

    /// <inheritdoc/>
    public int RenderedFrameCount { get; private set; }

    /// <inheritdoc/>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The wall-clock moment the clock started (now, unless a host says otherwise: a recording's start).</summary>
    public DateTimeOffset StartTime { get; set; } = DateTimeOffset.UtcNow;

    /// <summary>The offset local times are given in; none: the machine's time zone.</summary>
    public TimeSpan? UtcOffset { get; set; }

    /// <inheritdoc/>
    public virtual DateTimeOffset UtcNow => StartTime + TimeSpan.FromSeconds(ReadRealTime());

    /// <inheritdoc/>
    public DateTimeOffset LocalNow => UtcOffset is { } offset ? UtcNow.ToOffset(offset) : UtcNow.ToLocalTime();

    /// <inheritdoc/>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
    }

    /// <inheritdoc/>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
    }

    /// <inheritdoc/>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set => maximumDeltaTime = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum delta must be a positive number of seconds.");
    }

    /// <summary>Whether the world is inside its fixed steps, where the delta reads as the fixed step.</summary>
    internal bool InFixedStep
    {
        get => inFixedStep;
        set => inFixedStep = value;
    }

    /// <summary>The live real-time reading in seconds since the clock started.</summary>
    protected abstract double ReadRealTime();

    /// <summary>
    /// How much real time the first frame covers, given the real time at its start. By default all of it
    /// (a manual clock's first step); a real clock says one fixed step, so time spent booting before the
    /// first frame does not count as game time.
    /// </summary>
    protected virtual double FirstFrameSpan(double now) => now;

    /// <summary>Called before the frame samples the time; a manual clock advances its step here.</summary>
    protected virtual void OnBeginFrame()
    {
    }

    /// <summary>Opens a frame: counts it and samples the deltas and the scaled time.</summary>
    internal void BeginFrame()
    {
        OnBeginFrame();
        var now = ReadRealTime();
        if (FrameCount == 0)
        {
            lastFrameRealTime = now - FirstFrameSpan(now);
        }

        var elapsed = (float)Math.Max(0d, now - lastFrameRealTime);
        lastFrameRealTime = now;
        unscaledFrameDelta = Math.Min(elapsed, maximumDeltaTime);
        frameDelta = unscaledFrameDelta * timeScale;
        Time += frameDelta;
        FrameCount++;
    }

    /// <summary>Counts a drawn frame.</summary>
    internal void CountRenderedFrame() => RenderedFrameCount++;
}
