namespace PetHost.Engine.Audio;

/// <summary>How a fully spatial source gets quieter between its minimum and maximum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance: full volume up to the minimum distance, then minimum / distance, held beyond the maximum.</summary>
    Logarithmic = 0,

    /// <summary>Straight line from full volume at the minimum distance to silence at the maximum.</summary>
    Linear = 1,
}
