namespace PetHost.Engine.Routines;

/// <summary>Yielded from a routine: resume in this frame after rendering, when the picture is complete.</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>The shared instance (the wait carries no state).</summary>
    public static readonly WaitEndOfFrame Instance = new();
}
