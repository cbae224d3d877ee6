/*
 * Exercises Mesh.CombineMeshes on two small meshes built to differ: MeshA has normals, colours and
 * two bones, MeshB has texture coordinates, one bone and a second sub-mesh of lines. The tests
 * follow how vertices, indices, bones, bind poses and blend shapes are shifted as entries are
 * appended, then cover merging, matrices, wide indices and refused input. The mesh builders return
 * a new mesh on each call, so a test can change one or compare against a fresh copy.
 */
using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Tests.Assets;

public sealed class MeshCombineTests
{
    [Fact]
    public void Entries_keep_their_sub_meshes_with_offset_indices_bones_and_aligned_attributes()
    {
        var a = MeshA();
        var b = MeshB();
        var combined = new Mesh();

        combined.CombineMeshes([new(a, 0), new(b, 0), new(b, 1)], mergeSubMeshes: false, useMatrices: false);

        // Each entry brings the whole vertex list of its mesh, whichever sub-mesh it picks, so b's
        // four vertices come twice. The entries therefore start at vertices 0, 3 and 7.
        Assert.Equal(3 + 4 + 4, combined.VertexCount);
        Assert.Equal(3, combined.SubMeshCount);
        Assert.Equal([0, 1, 2], combined.GetIndices(0));
        Assert.Equal([3, 4, 5], combined.GetIndices(1));
        Assert.Equal(MeshTopology.Lines, combined.GetTopology(2));
        Assert.Equal([7 + 2, 7 + 3], combined.GetIndices(2));

        // b's single bone comes after a's two, once per entry.
        Assert.Equal([0, 1, 0, 2, 2, 2, 2, 3, 3, 3, 3], combined.BoneWeights.Select(w => w.BoneIndex0));
        // A's pairs stay as they are; b's bone 0 becomes 2 in the first b entry and 3 in the
        // second.
        Assert.Equal([1, 0, 1, 2, 2, 2, 2, 3, 3, 3, 3], combined.BoneWeights.Select(w => w.BoneIndex1));
        // Bind poses are appended per entry and not shared, so b's single pose appears twice.
        Assert.Equal([Pose(1), Pose(2), Pose(3), Pose(3)], combined.BindPoses);

        Assert.Equal([.. a.Vertices, .. b.Vertices, .. b.Vertices], combined.Vertices);
        // An attribute that only some entries have is padded for the others to keep it aligned
        // with the vertices: zero for normals and texture coordinates, white for colours. One that
        // no entry has stays empty.
        Assert.Equal([.. a.Normals, .. new Vector3[8]], combined.Normals);
        Assert.Equal([.. a.Colors, .. Enumerable.Repeat(Color.White, 8)], combined.Colors);
        Assert.Equal([.. new Vector2[3], .. b.Uv, .. b.Uv], combined.Uv);
        Assert.Empty(combined.Tangents);
        Assert.Empty(combined.Uv2);
    }

    [Fact]
    public void Blend_shapes_are_matched_by_name_and_offset_only_within_their_entries()
    {
        var combined = new Mesh();

        combined.CombineMeshes([new(MeshA(), 0), new(MeshB(), 0), new(MeshB(), 1)], false, false);

        Assert.Equal(2, combined.BlendShapeCount);
        var smile = combined.GetBlendShapeIndex("smile");
        Assert.Equal(2, combined.GetBlendShapeFrameCount(smile));
        var full = combined.GetBlendShapeFrame(smile, 1);
        Assert.Equal(100f, full.Weight);
        // Only a has "smile", so its deltas fill vertices 0 to 2 and the eight vertices of the two
        // b entries get zeros.
        Assert.Equal([.. Enumerable.Repeat(Vector3.UnitY * 2, 3), .. new Vector3[8]], full.DeltaVertices);
        Assert.Equal([.. Enumerable.Repeat(Vector3.UnitZ, 3), .. new Vector3[8]], full.DeltaNormals!);

        // Both entries of mesh b carry its shape, each at its own vertex range.
        var wide = combined.GetBlendShapeFrame(combined.GetBlendShapeIndex("wide"), 0);
        Assert.Equal([.. new Vector3[3], .. Enumerable.Repeat(Vector3.UnitX, 8)], wide.DeltaVertices);
    }

    [Fact]
    public void A_mesh_can_be_combined_into_itself()
    {
        var a = MeshA();

        // The target is also the source of both entries, so its old data must still be readable
        // while the result is built.
        a.CombineMeshes([new(a, 0), new(a, 0)], false, false);

        Assert.Equal(6, a.VertexCount);
        Assert.Equal([3, 4, 5], a.GetIndices(1));
        Assert.Equal([Pose(1), Pose(2), Pose(1), Pose(2)], a.BindPoses);
        // The second entry's bones 0, 1, 0 move up by the two bones of the first.
        Assert.Equal([2, 3, 2], a.BoneWeights.Skip(3).Select(w => w.BoneIndex0));
    }

    [Fact]
    public void Merging_puts_every_entry_in_one_sub_mesh_and_matrices_place_the_vertices()
    {
        var a = MeshA();
        var combined = new Mesh();

        combined.CombineMeshes(
            [new(a, 0), new(a, 0) { Transform = Matrix4x4.CreateTranslation(10, 0, 0) }],
            mergeSubMeshes: true,
            useMatrices: true);

        Assert.Equal(1, combined.SubMeshCount);
        Assert.Equal([0, 1, 2, 3, 4, 5], combined.GetIndices(0));
        // Vertex 4 is vertex 1 of the second entry (3 + 1), moved from (1, 0, 0) to (11, 0, 0). A
        // translation must leave the normal as it was.
        Assert.Equal(a.Vertices[1] + new Vector3(10, 0, 0), combined.Vertices[4]);
        Assert.Equal(a.Normals[1], combined.Normals[4]);
    }

    [Fact]
    public void Many_vertices_switch_the_combined_mesh_to_wide_indices()
    {
        // 40,000 vertices fit 16-bit indices, but the 80,000 of two entries pass their limit of
        // 65,536.
        var big = new Mesh { IndexFormat = IndexFormat.UInt16, Vertices = new Vector3[40_000] };
        var combined = new Mesh();

        combined.CombineMeshes([new(big, 0), new(big, 0)], false, false);

        Assert.Equal(IndexFormat.UInt32, combined.IndexFormat);
        Assert.Equal(80_000, combined.VertexCount);
    }

    /// <summary>
    /// The first string picks the bad entry in the test below and the second is a part of the
    /// expected message. A key without an arm of its own there falls to the default, as "topologies
    /// differ" does on purpose.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "none", "entry 1 is none" },
        { "no mesh", "entry 1 has no mesh" },
        { "destroyed", "entry 1 has no mesh, or its mesh was destroyed" },
        { "sub-mesh -1", "sub-mesh -1 of mesh 'b', which has 2" },
        { "sub-mesh 2", "sub-mesh 2 of mesh 'b', which has 2" },
        { "frames differ", "Blend shape 'smile' has different frame weights in entry 0 and entry 1" },
        { "topologies differ", "different topologies cannot be merged" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void Bad_entries_are_refused_with_a_clear_error_and_the_target_kept(string fault, string message)
    {
        var b = MeshB();
        // The bad entry always comes second, which is why the messages speak of entry 1. The
        // default arm is b's line sub-mesh, valid by itself and a fault only because that case
        // merges it with a's triangles.
        CombineInstance? second = fault switch
        {
            "none" => null,
            "no mesh" => new CombineInstance { SubMeshIndex = 0 },
            "destroyed" => new(Destroyed(), 0),
            "sub-mesh -1" => new(b, -1),
            "sub-mesh 2" => new(b, 2),
            "frames differ" => new(SmileAtOtherWeights(), 0),
            _ => new(b, 1),
        };
        var target = MeshA();

        var error = Assert.Throws<ArgumentException>(() =>
            target.CombineMeshes([new(MeshA(), 0), second!], mergeSubMeshes: fault == "topologies differ", useMatrices: false));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // The target began as a MeshA, so equal vertices show that the refused call did not
        // replace them.
        Assert.Equal(MeshA().Vertices, target.Vertices);
    }

    [Fact]
    public void No_entries_give_an_empty_mesh()
    {
        var target = MeshA();

        // An empty list is valid and clears what the target held: three vertices, two bind poses
        // and a shape.
        target.CombineMeshes([], false, false);

        Assert.Equal(0, target.VertexCount);
        Assert.Empty(target.BindPoses);
        Assert.Equal(0, target.BlendShapeCount);
    }

    /// <summary>
    /// The x value acts as a label, so the expected lists show which mesh and bone a pose came
    /// from.
    /// </summary>
    private static Matrix4x4 Pose(float x) => Matrix4x4.CreateTranslation(x, 0, 0);

    /// <summary>Three vertices, one triangle, two bones, normals and colours, a two-frame shape "smile".</summary>
    private static Mesh MeshA()
    {
        var mesh = new Mesh("a")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Colors = [Color.Red, Color.Green, Color.Black],
            BoneWeights = [Weight(0, 1), Weight(1, 0), Weight(0, 1)],
            BindPoses = [Pose(1), Pose(2)],
            Triangles = [0, 1, 2],
        };
        // The frames differ in weight and the first has no normal deltas, so a test can tell them
        // apart.
        mesh.AddBlendShapeFrame("smile", 50f, Repeat(Vector3.UnitY, 3), null, null);
        mesh.AddBlendShapeFrame("smile", 100f, Repeat(Vector3.UnitY * 2, 3), Repeat(Vector3.UnitZ, 3), null);
        return mesh;
    }

    /// <summary>Four vertices, a triangle sub-mesh and a line sub-mesh, one bone, texture coordinates, a shape "wide".</summary>
    private static Mesh MeshB()
    {
        var mesh = new Mesh("b")
        {
            Vertices = [new(5, 0, 0), new(6, 0, 0), new(5, 1, 0), new(6, 1, 0)],
            Uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
            BoneWeights = [Weight(0, 0), Weight(0, 0), Weight(0, 0), Weight(0, 0)],
            BindPoses = [Pose(3)],
            SubMeshCount = 2,
        };
        // SubMeshCount was set to 2 above, so sub-mesh 1 is there to receive the lines.
        mesh.SetIndices([0, 1, 2], MeshTopology.Triangles, 0);
        mesh.SetIndices([2, 3], MeshTopology.Lines, 1);
        mesh.AddBlendShapeFrame("wide", 100f, Repeat(Vector3.UnitX, 4), null, null);
        return mesh;
    }

    /// <summary>
    /// Has the "smile" shape with a single frame at 100, while MeshA has frames at 50 and 100, so
    /// the two cannot be matched.
    /// </summary>
    private static Mesh SmileAtOtherWeights()
    {
        var mesh = new Mesh { Vertices = new Vector3[3], Triangles = [0, 1, 2] };
        mesh.AddBlendShapeFrame("smile", 100f, new Vector3[3], null, null);
        return mesh;
    }

    /// <summary>
    /// Returns a reference that is not null but whose mesh is already destroyed, which is a
    /// different case from an entry with no mesh.
    /// </summary>
    private static Mesh Destroyed()
    {
        var mesh = MeshA();
        EngineObject.Destroy(mesh);
        return mesh;
    }

    /// <summary>
    /// Two influences of one half each and two unused ones; MeshB passes bone 0 twice, which still
    /// adds up to 1.
    /// </summary>
    private static BoneWeight Weight(int first, int second) => new(first, 0.5f, second, 0.5f, 0, 0f, 0, 0f);

    private static Vector3[] Repeat(Vector3 value, int count) => [.. Enumerable.Repeat(value, count)];
}
