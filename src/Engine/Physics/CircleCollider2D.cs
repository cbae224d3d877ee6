using System.Numerics;

namespace PetHost.Engine.Physics;

/// <summary>A circle in the x-y plane; its world radius uses the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>The radius in the object's space (0.5 by default).</summary>
    public float Radius { get; set; } = 0.5f;

    internal override WorldShape GetWorldShape()
    {
        var scale = WorldScale;
        return WorldShape.Sphere(new Vector3(WorldCenter, 0f), MathF.Abs(Radius) * MathF.Max(scale.X, scale.Y));
    }
}
