/*
 * Checks the geometry of the built-in cube mesh and the components of the cube object made from
 * it. The mesh test works from positions, normals and triangle winding together, so a change to
 * one of them must be matched in the others.
 */
using System.Numerics;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Engine.Tests.Rendering.Meshes;

public sealed class PrimitivesTests : IDisposable
{
    private readonly TestWorld test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void The_cube_mesh_has_six_outward_faces_of_a_unit_cube()
    {
        var mesh = Primitives.CreateCubeMesh();
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var triangles = mesh.GetTriangles(0);

        // Six faces with four corners each give 24 vertices, as corners are not shared between
        // faces with different normals; two triangles per face give 36 indices.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(36, triangles.Length);
        Assert.All(vertices, v => Assert.Equal(new Vector3(0.5f), Vector3.Abs(v)));
        Assert.Equal(6, normals.Distinct().Count());
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var (a, b, c) = (vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]);
            // The cross product takes its direction from the winding, so swapping two indices of a
            // triangle would flip it away from the stored normal.
            var facing = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.Equal(normals[triangles[t]], facing);
            // The cube is centred on the origin, so an outward normal points the same way as its
            // corners: (1, 0, 0) with a corner at x = 0.5 gives 0.5.
            Assert.True(Vector3.Dot(facing, a) > 0, "A face points into the cube.");
        }

        Assert.Equal(24, mesh.Uv.Length);
        Assert.All(mesh.Tangents.Zip(normals), p => Assert.Equal(0f, Vector3.Dot(new Vector3(p.First.X, p.First.Y, p.First.Z), p.Second)));
    }

    [Fact]
    public void A_cube_object_draws_its_mesh_with_a_default_material_and_has_a_unit_box_collider()
    {
        var cube = Primitives.CreateCube();

        Assert.Equal("Cube", cube.Name);
        Assert.Equal(24, cube.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
        var renderer = cube.GetComponent<MeshRenderer>()!;
        Assert.Equal(Primitives.DefaultMaterialName, renderer.SharedMaterial!.Name);
        Assert.Equal(ShadowCastingMode.On, renderer.ShadowCastingMode);
        Assert.Equal(Vector3.One, cube.GetComponent<PetHost.Engine.Physics.BoxCollider>()!.Size);
    }
}
