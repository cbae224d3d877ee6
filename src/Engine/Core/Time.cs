using PetHost.Engine.Timing;

namespace PetHost.Engine.Core;

/// <summary>
/// Static access to the current world's clock, for host code written against static engine calls.
/// </summary>
public static class Time
{
    /// <inheritdoc cref="IClock.DeltaTime"/>
    public static float DeltaTime => Clock.DeltaTime;

    /// <inheritdoc cref="IClock.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <inheritdoc cref="IClock.Time"/>
    public static double TimeSinceStart => Clock.Time;

    /// <inheritdoc cref="IClock.RealTimeSinceStartup"/>
    public static double RealTimeSinceStartup => Clock.RealTimeSinceStartup;

    /// <inheritdoc cref="IClock.FrameCount"/>
    public static int FrameCount => Clock.FrameCount;

    /// <inheritdoc cref="IClock.RenderedFrameCount"/>
    public static int RenderedFrameCount => Clock.RenderedFrameCount;

    /// <inheritdoc cref="IClock.FixedDeltaTime"/>
    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    /// <summary>The current world's wall-clock time (<see cref="IClock.UtcNow"/>); the system's outside any world.</summary>
    public static DateTimeOffset UtcNow => World.Current?.Clock.UtcNow ?? DateTimeOffset.UtcNow;

    /// <summary>The current world's local time (<see cref="IClock.LocalNow"/>); the system's outside any world.</summary>
    public static DateTimeOffset LocalNow => World.Current?.Clock.LocalNow ?? DateTimeOffset.Now;

    /// <inheritdoc cref="IClock.TargetFrameRate"/>
    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }

    /// <inheritdoc cref="IClock.TimeScale"/>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    private static Clock Clock => World.Require().Clock;
}
