namespace PetHost.Engine.Physics;

/// <summary>
/// Implemented by behaviours that want trigger overlaps of their object's colliders. Each call names the
/// other collider. Implement only the calls you need.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>The first fixed step the two overlap.</summary>
    void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Every later fixed step they still overlap.</summary>
    void OnTriggerStay(Collider other)
    {
    }

    /// <summary>They stopped overlapping, or one was disabled, deactivated or destroyed.</summary>
    void OnTriggerExit(Collider other)
    {
    }
}
