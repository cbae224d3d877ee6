namespace PetHost.Engine.Timing;

/// <summary>What a frame knows about time. Host code reads it through <see cref="Time"/>.</summary>
public interface IClock
{
    /// <summary>Seconds of scaled game time this frame covers (the fixed step while fixed steps run).</summary>
    float DeltaTime { get; }

    /// <summary>Seconds of real time this frame covers, capped like <see cref="DeltaTime"/> but never scaled.</summary>
    float UnscaledDeltaTime { get; }

    /// <summary>Scaled game time since start, in seconds, as of the start of this frame.</summary>
    double Time { get; }

    /// <summary>Unscaled real time since start, in seconds, read live: it advances within a frame.</summary>
    double RealTimeSinceStartup { get; }

    /// <summary>Frames begun so far; 1 during the first frame, 0 before it.</summary>
    int FrameCount { get; }

    /// <summary>Frames drawn so far; it advances once per frame after rendering, headless runs included.</summary>
    int RenderedFrameCount { get; }

    /// <summary>
    /// The wall-clock time now: <see cref="Clock.StartTime"/> plus the real time since start, so a fixed-step
    /// headless run reads the same dates every time; a real clock reads the system's clock.
    /// </summary>
    DateTimeOffset UtcNow { get; }

    /// <summary><see cref="UtcNow"/> in local time (the clock's <see cref="Clock.UtcOffset"/>, else the machine's zone).</summary>
    DateTimeOffset LocalNow { get; }

    /// <summary>Frames per second the windowed loop aims for; -1 means as fast as possible.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>How fast game time runs against real time; 0 stops it.</summary>
    float TimeScale { get; set; }

    /// <summary>The length of one fixed step in seconds (0.02).</summary>
    float FixedDeltaTime { get; set; }

    /// <summary>The longest frame delta counted; a longer stall is clipped so fixed steps stay bounded.</summary>
    float MaximumDeltaTime { get; set; }
}
