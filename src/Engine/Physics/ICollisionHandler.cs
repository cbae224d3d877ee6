namespace PetHost.Engine.Physics;

/// <summary>
/// Implemented by behaviours that want collisions (touching colliders, neither a trigger) of their
/// object's colliders. Implement only the calls you need.
/// </summary>
public interface ICollisionHandler
{
    /// <summary>The first fixed step the two touch.</summary>
    void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Every later fixed step they still touch.</summary>
    void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>They stopped touching, or one was disabled, deactivated or destroyed.</summary>
    void OnCollisionExit(Collision collision)
    {
    }
}
