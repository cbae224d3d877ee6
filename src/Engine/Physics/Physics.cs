using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Physics;

/// <summary>Ray queries against the colliders of the current world (see <see cref="PhysicsScene"/>).</summary>
public static class Physics
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The nearest collider hit along the ray within maxDistance on the layers of layerMask (triggers included).</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsScene.For(World.Require()).Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>Every collider hit along the ray within maxDistance on the layers of layerMask, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsScene.For(World.Require()).RaycastAll(ray, maxDistance, layerMask);
}
