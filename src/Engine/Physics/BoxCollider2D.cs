using System.Numerics;

namespace PetHost.Engine.Physics;

/// <summary>A rectangle in the x-y plane, turned and scaled with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>The rectangle's size in the object's space (1 x 1 by default).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    internal override WorldShape GetWorldShape()
    {
        var half = Vector2.Abs(Size) * 0.5f * WorldScale;
        return WorldShape.Box(new Vector3(WorldCenter, 0f), PlaneRotation, new Vector3(half, 0.5f));
    }
}
