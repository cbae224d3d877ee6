namespace PetHost.Engine.Input;

/// <summary>Where a touch is in its life during a frame.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,

    /// <summary>The finger lifted since the last frame; the touch is still counted this one frame.</summary>
    Ended = 3,
}
