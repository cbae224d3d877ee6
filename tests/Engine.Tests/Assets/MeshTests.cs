/*
 * Checks that a mesh keeps its data through a bundle, rejects data that does not fit its vertices,
 * copies independently, and is refused when its stored bytes are corrupt. Quad builds the mesh for
 * the first three tests, a fresh one on each call, so a change in one test can't reach another.
 * The bundle tests write with BundleWriter into memory and read back through a new BundleCatalog,
 * so the loaded mesh comes only from the written bytes.
 */
using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Tests.Assets;

public sealed class MeshTests
{
    [Fact]
    public void Every_attribute_sub_mesh_and_blend_shape_survives_a_bundle()
    {
        var mesh = Quad();
        var writer = new BundleWriter("meshes-" + Guid.NewGuid().ToString("N"));
        writer.AddMesh("Assets/Models/Quad.mesh", mesh);
        var catalog = new BundleCatalog();

        var loaded = catalog.LoadFromStream(new MemoryStream(writer.ToArray()))!.LoadAsset<Mesh>("Assets/Models/Quad.mesh")!;

        Assert.Equal("Quad", loaded.Name);
        Assert.Equal(mesh.Vertices, loaded.Vertices);
        Assert.Equal(mesh.Normals, loaded.Normals);
        Assert.Equal(mesh.Tangents, loaded.Tangents);
        Assert.Equal(mesh.Colors, loaded.Colors);
        Assert.Equal(mesh.BoneWeights, loaded.BoneWeights);
        Assert.Equal(mesh.BindPoses, loaded.BindPoses);
        for (var channel = 0; channel < 4; channel++)
        {
            Assert.Equal(mesh.GetUvs(channel), loaded.GetUvs(channel));
        }

        Assert.Equal((IndexFormat.UInt32, 2), (loaded.IndexFormat, loaded.SubMeshCount));
        Assert.Equal((MeshTopology.Triangles, MeshTopology.Lines), (loaded.GetTopology(0), loaded.GetTopology(1)));
        Assert.Equal([0, 1, 2, 0, 2, 3], loaded.GetIndices(0));
        Assert.Equal([0, 1, 1, 2], loaded.GetIndices(1));
        Assert.Equal([0, 1, 2, 0, 2, 3], loaded.Triangles);
        Assert.Equal(1, loaded.BlendShapeCount);
        Assert.Equal((0, "Smile", 2), (loaded.GetBlendShapeIndex("Smile"), loaded.GetBlendShapeName(0), loaded.GetBlendShapeFrameCount(0)));
        Assert.Equal(100f, loaded.GetBlendShapeFrameWeight(0, 1));
        // Frame 1 is the one Quad adds at weight 100 with UnitY deltas; frame 0 uses UnitX, so
        // swapped frames would fail here.
        var frame = loaded.GetBlendShapeFrame(0, 1);
        Assert.Equal(Enumerable.Repeat(Vector3.UnitY, 4), frame.DeltaVertices);
        // Quad passes null for this frame's tangent deltas, and they read back as one zero vector
        // per vertex, not as null.
        Assert.Equal(new Vector3[4], frame.DeltaTangents);
    }

    [Fact]
    public void Mesh_refuses_data_that_does_not_fit_its_vertices()
    {
        var mesh = Quad();

        Assert.Throws<ArgumentException>(() => mesh.Normals = new Vector3[3]);
        // Index 4 is one past the last of the four vertices, 0 to 3.
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1, 4], MeshTopology.Triangles, 0));
        // Two indices don't make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1], MeshTopology.Triangles, 0));
        // The four deltas fit, but "Smile" already ends at weight 100, so a later frame at 50 is
        // refused.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShapeFrame("Smile", 50f, new Vector3[4], null, null));
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShapeFrame("Frown", 50f, new Vector3[2], null, null));
        // A 16-bit index reaches 65,536 vertices at most, so 70,000 are refused under the default
        // index format. With UInt32 they fit, provided IndexFormat is assigned before Vertices, as
        // initializers run in written order.
        Assert.Throws<ArgumentException>(() => new Mesh { Vertices = new Vector3[70_000] });
        Assert.Equal(70_000, new Mesh { IndexFormat = IndexFormat.UInt32, Vertices = new Vector3[70_000] }.VertexCount);
    }

    [Fact]
    public void A_copy_of_a_mesh_is_independent()
    {
        var mesh = Quad();

        var copy = EngineObject.Instantiate(mesh);
        copy.SetIndices([3, 2, 1], MeshTopology.Triangles, 0);
        copy.ClearBlendShapes();

        Assert.NotSame(mesh, copy);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.GetIndices(0));
        Assert.Equal(1, mesh.BlendShapeCount);
        Assert.Equal(mesh.Vertices, copy.Vertices);
    }

    [Fact]
    public void Corrupt_mesh_payload_is_refused()
    {
        var writer = new BundleWriter("corrupt-mesh-" + Guid.NewGuid().ToString("N"));
        // Add stores the seven bytes as they stand under the Mesh kind, so the failure comes only
        // at load: the bundle still opens, the asset is null, and a single error names its path.
        writer.Add("Assets/bad.mesh", AssetKind.Mesh, [4, 0, 0, 0, 9, 0, 0]);
        using var log = new ErrorLogCapture();

        var bundle = new BundleCatalog().LoadFromStream(new MemoryStream(writer.ToArray()))!;

        Assert.Null(bundle.LoadAsset("Assets/bad.mesh"));
        Assert.Contains("Assets/bad.mesh", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    private static Mesh Quad()
    {
        var mesh = new Mesh("Quad") { IndexFormat = IndexFormat.UInt32 };
        // Vertices come first because the per-vertex arrays below are checked against their count.
        mesh.Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
        mesh.Normals = [.. Enumerable.Repeat(-Vector3.UnitZ, 4)];
        mesh.Tangents = [.. Enumerable.Repeat(new Vector4(1, 0, 0, -1), 4)];
        mesh.Colors = [Color.Red, Color.Green, Color.Blue, Color.White];
        // The weights of each vertex sum to 1, such as 0.25 + 0.75 for the last one.
        mesh.BoneWeights = [new(0, 1, 0, 0, 0, 0, 0, 0), new(1, 0.5f, 0, 0.5f, 0, 0, 0, 0), new(1, 1, 0, 0, 0, 0, 0, 0), new(0, 0.25f, 1, 0.75f, 0, 0, 0, 0)];
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(1, 2, 3)];
        for (var channel = 0; channel < 4; channel++)
        {
            // The channel number is part of the coordinates, so channel 2 starts (2, 0), (1, 2)
            // and mixed-up channels can't compare equal.
            mesh.SetUvs(channel, [new(channel, 0), new(1, channel), new(1, 1), new(0, 1)]);
        }

        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        mesh.SetIndices([0, 1, 1, 2], MeshTopology.Lines, 1);
        mesh.AddBlendShapeFrame("Smile", 50f, [.. Enumerable.Repeat(Vector3.UnitX, 4)], [.. Enumerable.Repeat(Vector3.UnitZ, 4)], null);
        mesh.AddBlendShapeFrame("Smile", 100f, [.. Enumerable.Repeat(Vector3.UnitY, 4)], null, null);
        return mesh;
    }
}
