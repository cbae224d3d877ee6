using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Physics;

/// <summary>
/// A collider made of a mesh's triangles. Rays hit the triangles themselves (either face); overlaps with
/// other colliders use the mesh's bounding box, which suits the host's use (click targets and rough
/// contact zones).
/// </summary>
/// <remarks>The mesh's triangles are read when it is assigned: after editing the mesh, assign it again.</remarks>
public sealed class MeshCollider : Collider
{
    private Mesh? sharedMesh;
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private Vector3 boundsMin;
    private Vector3 boundsMax;

    /// <summary>The mesh whose triangle sub-meshes make the shape; none makes an empty collider.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            vertices = value?.Vertices ?? [];
            triangles = value?.Triangles ?? [];
            boundsMin = vertices.Length == 0 ? Vector3.Zero : vertices.Aggregate(Vector3.Min);
            boundsMax = vertices.Length == 0 ? Vector3.Zero : vertices.Aggregate(Vector3.Max);
        }
    }

    internal override WorldShape GetWorldShape() =>
        WorldShape.Box(Transform.TransformPoint((boundsMin + boundsMax) * 0.5f), Transform.Rotation, (boundsMax - boundsMin) * 0.5f * WorldScale);

    internal override bool IntersectRay(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = Vector3.Zero;
        var toWorld = Transform.LocalToWorldMatrix;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = Vector3.Transform(vertices[triangles[i]], toWorld);
            var b = Vector3.Transform(vertices[triangles[i + 1]], toWorld);
            var c = Vector3.Transform(vertices[triangles[i + 2]], toWorld);
            if (RayTests.Triangle(ray, a, b, c, out var t, out var n) && t <= maxDistance && t < distance)
            {
                distance = t;
                normal = n;
            }
        }

        return normal != Vector3.Zero;
    }
}
