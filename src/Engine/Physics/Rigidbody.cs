using PetHost.Engine.Core;

namespace PetHost.Engine.Physics;

/// <summary>
/// Marks an object (and the colliders on it and its children) as a body that takes part in contacts.
/// There is no solver: bodies move only when scripts move them, and the settings are kept for scripts.
/// </summary>
/// <remarks>
/// Collisions need at least one body that is not kinematic; triggers report with any body on either side.
/// </remarks>
public sealed class Rigidbody : Component
{
    /// <summary>A kinematic body is moved by scripts only and reports no collision with another kinematic body or a static collider.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Whether gravity would pull the body (kept for scripts; nothing simulates it).</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>The body's mass in kilograms.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>The frozen axes, as flags (scripts set numbers such as 116).</summary>
    public RigidbodyConstraints Constraints { get; set; }
}
