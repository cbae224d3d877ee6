namespace PetHost.Engine.Routines;

/// <summary>
/// Yielded from a routine: resume in the first frame whose scaled game time is at least this many seconds
/// after the frame that yielded it (a time of zero or less, or under a microsecond, waits one frame).
/// </summary>
public sealed class WaitSeconds(double seconds)
{
    /// <summary>How long to wait, in seconds of scaled game time.</summary>
    public double Seconds { get; } = seconds;
}
