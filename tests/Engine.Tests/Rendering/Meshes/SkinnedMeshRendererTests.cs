/*
 * Checks skinned mesh baking: bone weights, blend shapes, the renderer's own space, combined
 * meshes and duplicated characters. Most tests build the small character in Rig, change its bones
 * or weights after the bind poses were taken, then compare the vertices from BakeMesh with
 * positions worked out by hand. An unmoved rig bakes to its source vertices, so a difference comes
 * from the change the test made.
 */
using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Engine.Tests.Rendering.Meshes;

public sealed class SkinnedMeshRendererTests : IDisposable
{
    private const float Tolerance = 1e-5f;
    private readonly TestWorld test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void A_new_renderer_casts_and_receives_shadows_and_has_no_bones()
    {
        var renderer = new SceneObject("Avatar").AddComponent<SkinnedMeshRenderer>();

        Assert.Equal(ShadowCastingMode.On, renderer.ShadowCastingMode);
        Assert.True(renderer.ReceiveShadows);
        Assert.Empty(renderer.Bones);
        Assert.Null(renderer.RootBone);
        Assert.Null(renderer.SharedMesh);
    }

    [Fact]
    public void Baked_vertices_follow_their_bones_by_weight_in_the_renderers_space()
    {
        var rig = Rig.Make();
        // Only the upper bone moves, by one along x. Vertex 0 hangs on the lower bone and stays,
        // vertex 1 follows fully, and vertex 2 lands at half of (0, 1, 0) plus half of (1, 1, 0),
        // which is (0.5, 1, 0).
        rig.Upper.LocalPosition += new Vector3(1, 0, 0);

        var baked = rig.Renderer.BakeMesh().Vertices;

        AssertClose(new Vector3(0, 0, 0), baked[0]);
        AssertClose(new Vector3(1, 1, 0), baked[1]);
        AssertClose(new Vector3(0.5f, 1, 0), baked[2]);

        // The shift is undone first so that the turn alone explains the next result.
        rig.Upper.LocalPosition -= new Vector3(1, 0, 0);
        // Vertex 3 lies one unit above the upper bone. A quarter turn about z takes that offset
        // from (0, 1, 0) to (-1, 0, 0), so the vertex ends at (-1, 1, 0) and its x normal becomes
        // y.
        rig.Upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var turned = rig.Renderer.BakeMesh();
        AssertClose(new Vector3(-1, 1, 0), turned.Vertices[3]);
        AssertClose(Vector3.UnitY, turned.Normals[3]);
    }

    [Fact]
    public void Moving_the_whole_character_leaves_the_baked_mesh_in_place()
    {
        var rig = Rig.Make();
        // The bones and the renderer are both below the root and move together, so in the
        // renderer's space nothing changes; a bake in world space would be off by (5, 2, 0).
        rig.Root.Transform.Position = new Vector3(5, 2, 0);

        Assert.All(rig.Renderer.BakeMesh().Vertices.Zip(rig.Mesh.Vertices), pair => AssertClose(pair.Second, pair.First));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(25f, 0.5f)]
    [InlineData(50f, 1f)]
    [InlineData(75f, 2f)]
    [InlineData(100f, 3f)]
    [InlineData(125f, 4f)]
    public void Blend_shape_weights_move_vertices_through_the_frames(float weight, float rise)
    {
        var rig = Rig.Make();
        // The frames lift by 1 at weight 50 and by 3 at weight 100. Weight 25 is halfway to the
        // first frame and gives 0.5, 75 is halfway between the two and gives 2, and 125 carries on
        // along the last slope to 3 + 0.5 * 2 = 4.
        rig.Mesh.AddBlendShapeFrame("lift", 50f, Offsets(rig.Mesh, Vector3.UnitZ), null, null);
        rig.Mesh.AddBlendShapeFrame("lift", 100f, Offsets(rig.Mesh, Vector3.UnitZ * 3), null, null);
        // With the bone shifted as well, the expected x of 1 shows that the shape's offset and the
        // skinning both reach the vertex.
        rig.Upper.LocalPosition += new Vector3(1, 0, 0);

        rig.Renderer.SetBlendShapeWeight(0, weight);

        Assert.Equal(weight, rig.Renderer.GetBlendShapeWeight(0));
        AssertClose(new Vector3(1, 1, rise), rig.Renderer.BakeMesh().Vertices[1]);
    }

    [Fact]
    public void Blend_shape_weights_need_a_shape_and_reset_with_a_new_mesh()
    {
        var rig = Rig.Make();
        rig.Mesh.AddBlendShapeFrame("lift", 100f, Offsets(rig.Mesh, Vector3.UnitZ), null, null);
        rig.Renderer.SetBlendShapeWeight(0, 40f);

        // The mesh has a single shape, so index 0 is the only valid one; reading and writing both
        // check the range.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Renderer.SetBlendShapeWeight(1, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Renderer.GetBlendShapeWeight(-1));

        // The duplicate mesh carries the shape too, otherwise reading index 0 below would throw.
        // The zero therefore comes from assigning a mesh, not from a missing shape.
        var other = EngineObject.Instantiate(rig.Mesh);
        rig.Renderer.SharedMesh = other;
        Assert.Equal(0f, rig.Renderer.GetBlendShapeWeight(0));
    }

    [Fact]
    public void A_vertex_weighted_to_a_missing_bone_is_a_clear_error()
    {
        var rig = Rig.Make();
        // The list now ends at index 0 while vertices 1 to 3 are weighted to bone 1. Assigning it
        // is allowed; the mismatch surfaces when baking.
        rig.Renderer.Bones = [rig.Root.Transform];

        var error = Assert.Throws<InvalidOperationException>(() => rig.Renderer.BakeMesh());
        Assert.Contains("weighted to bone 1", error.Message, StringComparison.Ordinal);

        // Baking without a mesh is refused with the same exception type.
        rig.Renderer.SharedMesh = null;
        Assert.Throws<InvalidOperationException>(() => rig.Renderer.BakeMesh());
    }

    [Fact]
    public void A_combined_mesh_skins_each_part_with_its_own_bones()
    {
        var first = Rig.Make();
        var second = Rig.Make();
        var avatar = new SceneObject("SkinnedAvatar").AddComponent<SkinnedMeshRenderer>();
        var combined = new Mesh();
        combined.CombineMeshes([new(first.Mesh, 0), new(second.Mesh, 0)], false, false);
        avatar.SharedMesh = combined;
        // The bones are joined in the same order as the meshes. Each part brings two bones, so the
        // second part's bone 1 has to be found at index 3 of this list.
        avatar.Bones = [.. first.Renderer.Bones, .. second.Renderer.Bones];

        second.Upper.LocalPosition += new Vector3(0, 0, 2);
        var baked = avatar.BakeMesh().Vertices;

        AssertClose(new Vector3(0, 1, 0), baked[1]);
        // The first part has four vertices, so the second part's vertex 1 is at index 5. It alone
        // follows the second rig's upper bone, while index 1 stays put.
        AssertClose(new Vector3(0, 1, 2), baked[4 + 1]);
        AssertClose(new Vector3(0, 0, 0), baked[4 + 0]);
    }

    [Fact]
    public void A_copied_character_skins_with_its_own_bones()
    {
        var rig = Rig.Make();
        var copy = EngineObject.Instantiate(rig.Root);
        var copyRenderer = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;

        // Bones inside the duplicated hierarchy are redirected to their duplicates, so the two
        // characters pose independently; the mesh lies outside the hierarchy and stays shared.
        Assert.Same(copy.Transform.Find("Lower"), copyRenderer.Bones[0]);
        Assert.Same(copy.Transform.Find("Lower/Upper"), copyRenderer.RootBone);
        Assert.Same(rig.Mesh, copyRenderer.SharedMesh);
    }

    private static Vector3[] Offsets(Mesh mesh, Vector3 offset) => [.. Enumerable.Repeat(offset, mesh.VertexCount)];

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// A character: a lower bone at the origin with an upper bone one unit above; vertices at the lower
    /// bone, at the upper one, shared half and half, and one two above, weighted to the upper bone.
    /// </summary>
    private sealed record Rig(SceneObject Root, Transform Upper, SkinnedMeshRenderer Renderer, Mesh Mesh)
    {
        public static Rig Make()
        {
            var root = new SceneObject("Character");
            var lower = new SceneObject("Lower").Transform;
            lower.SetParent(root.Transform, false);
            var upper = new SceneObject("Upper").Transform;
            upper.SetParent(lower, false);
            upper.LocalPosition = Vector3.UnitY;
            var skin = new SceneObject("Body");
            skin.Transform.SetParent(root.Transform, false);

            // Vertices 1 and 2 share a position and differ only in weights, so they part once the
            // upper bone moves. The bind poses are read from the bones here, before a test moves
            // them. The body sits unmoved below a root at the origin, so world space and mesh
            // space agree at this moment.
            var mesh = new Mesh("body")
            {
                Vertices = [new(0, 0, 0), new(0, 1, 0), new(0, 1, 0), new(0, 2, 0)],
                Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
                BoneWeights =
                [
                    new(0, 1f, 0, 0f, 0, 0f, 0, 0f),
                    new(1, 1f, 0, 0f, 0, 0f, 0, 0f),
                    new(0, 0.5f, 1, 0.5f, 0, 0f, 0, 0f),
                    new(1, 1f, 0, 0f, 0, 0f, 0, 0f),
                ],
                BindPoses = [lower.WorldToLocalMatrix, upper.WorldToLocalMatrix],
                Triangles = [0, 1, 3],
            };
            var renderer = skin.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = mesh;
            renderer.Bones = [lower, upper];
            renderer.RootBone = upper;
            return new Rig(root, upper, renderer, mesh);
        }
    }
}
