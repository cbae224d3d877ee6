using PetHost.Engine.Core;

namespace PetHost.Engine.Physics;

/// <summary>
/// Marks an object (and the 2D colliders on it and its children) as a body that takes part in 2D
/// overlaps. There is no solver: bodies move only when scripts move them.
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>A kinematic body is moved by scripts only (kept for scripts; triggers report either way).</summary>
    public bool IsKinematic { get; set; }

    /// <summary>How strongly gravity would pull the body (kept for scripts; nothing simulates it).</summary>
    public float GravityScale { get; set; } = 1f;
}
