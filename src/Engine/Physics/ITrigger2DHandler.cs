namespace PetHost.Engine.Physics;

/// <summary>
/// Implemented by behaviours that want 2D trigger overlaps of their object's 2D colliders. Each call names
/// the other collider. Implement only the calls you need.
/// </summary>
public interface ITrigger2DHandler
{
    /// <summary>The first fixed step the two overlap.</summary>
    void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>Every later fixed step they still overlap.</summary>
    void OnTriggerStay2D(Collider2D other)
    {
    }

    /// <summary>They stopped overlapping, or one was disabled, deactivated or destroyed.</summary>
    void OnTriggerExit2D(Collider2D other)
    {
    }
}
