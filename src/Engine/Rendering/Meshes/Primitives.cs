using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Physics;

namespace PetHost.Engine.Rendering.Meshes;

/// <summary>Ready-made shapes: scene objects that draw a simple mesh, and those meshes.</summary>
public static class Primitives
{
    /// <summary>The material name every primitive starts with.</summary>
    public const string DefaultMaterialName = "Default-Material";

    // Each face: its outward normal and the direction its texture's u runs along.
    private static readonly (Vector3 Normal, Vector3 U)[] CubeFaces =
    [
        (Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitY, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX),
        (Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitZ, -Vector3.UnitX),
    ];

    /// <summary>
    /// A node named "Cube" in the current world with a <see cref="MeshFilter"/> holding a new
    /// <see cref="CreateCubeMesh"/>, a <see cref="MeshRenderer"/> with a new standard material and a unit
    /// <see cref="BoxCollider"/>, so rays and clicks find it.
    /// </summary>
    public static SceneObject CreateCube()
    {
        var cube = new SceneObject("Cube");
        cube.AddComponent<MeshFilter>().Mesh = CreateCubeMesh();
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.StandardName) { Name = DefaultMaterialName };
        cube.AddComponent<BoxCollider>();
        return cube;
    }

    /// <summary>
    /// A unit cube centred on the origin: four vertices per face (so each face has its own normal, tangent
    /// and full 0..1 texture square) and two triangles per face, counter-clockwise seen from outside.
    /// </summary>
    public static Mesh CreateCubeMesh()
    {
        var positions = new Vector3[24];
        var normals = new Vector3[24];
        var tangents = new Vector4[24];
        var uvs = new Vector2[24];
        var triangles = new int[36];
        Vector2[] corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        for (var face = 0; face < CubeFaces.Length; face++)
        {
            var (normal, u) = CubeFaces[face];
            var v = Vector3.Cross(normal, u);
            for (var corner = 0; corner < 4; corner++)
            {
                var i = (face * 4) + corner;
                var uv = corners[corner];
                positions[i] = (normal * 0.5f) + (u * (uv.X - 0.5f)) + (v * (uv.Y - 0.5f));
                normals[i] = normal;
                tangents[i] = new Vector4(u, 1f);
                uvs[i] = uv;
            }

            int[] quad = [0, 1, 2, 0, 2, 3];
            for (var k = 0; k < quad.Length; k++)
            {
                triangles[(face * 6) + k] = (face * 4) + quad[k];
            }
        }

        return new Mesh("Cube")
        {
            Vertices = positions,
            Normals = normals,
            Tangents = tangents,
            Uv = uvs,
            Triangles = triangles,
        };
    }
}
