namespace PetHost.Engine.Input;

/// <summary>Where a touch is in its life during a frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched down this frame.</summary>
    Began = 0,

    /// <summary>The finger moved this frame.</summary>
    Moved = 1,

    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary = 2,

    /// <summary>The finger lifted since the last frame; the touch is still counted this one frame.</summary>
    Ended = 3,
}
