/*
 * Checks how RoleSkinnedMeshCombine merges separate character parts into one skinned mesh that
 * moves with the character's own skeleton. CharacterRig supplies the skeleton and parts carrying
 * their own copies of the bones; CombineParts matches those bones by name and fills the renderer
 * on the SkinnedAvatar node. Head and hair can also leave copies under the head bone, which the
 * next combine replaces or removes. ClearParts empties the renderer without removing it.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Animation;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Host.Tests.Scene.Character;

/// <summary>
/// Classes in one xunit collection do not run in parallel, so their console output does not mix
/// with the messages captured here.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class RoleSkinnedMeshCombineTests : IDisposable
{
    private readonly CharacterRig rig = new();
    private readonly ConsoleCapture console = new();
    private readonly RoleSkinnedMeshCombine combine;
    private readonly Material fur = new(Shader.Find(Shader.StandardName)!) { Name = "Fur" };
    private readonly Material eyes = new(Shader.Find(Shader.StandardName)!) { Name = "Eyes" };

    public RoleSkinnedMeshCombineTests()
    {
        combine = rig.Character.AddComponent<RoleSkinnedMeshCombine>();
    }

    public void Dispose()
    {
        console.Dispose();
        rig.Dispose();
    }

    [Fact]
    public void Creating_the_component_makes_the_avatar_node_with_default_shadows_in_the_characters_layer()
    {
        var character = rig.World.CreateObject("Other");
        // The layer must be set before the component is added, because the avatar node is made,
        // and takes its layer, during AddComponent.
        character.Layer = 5;
        var made = character.AddComponent<RoleSkinnedMeshCombine>();

        var avatar = character.Transform.FindDirectChild("SkinnedAvatar")!.SceneObject;
        Assert.Same(avatar.GetComponent<SkinnedMeshRenderer>(), made.SkinnedAvatarRenderer);
        Assert.Equal((5, ShadowCastingMode.On, true), (avatar.Layer, made.SkinnedAvatarRenderer!.ShadowCastingMode, made.SkinnedAvatarRenderer.ReceiveShadows));
    }

    /// <summary>
    /// A weight only decides whether a shape counts, not how much. Blink moves vertices by 1 along
    /// z and Smile by 2, so weights 0.1 and 100 give 1 + 2 = 3 rather than 0.001 + 2.
    /// </summary>
    public static TheoryData<string, float[], Vector3> BlendShapeCases => new()
    {
        { "all weights 0: the source shape", [0f, 0f], Vector3.Zero },
        { "0.1 switches a shape on at full strength", [0.1f, 0f], new Vector3(0f, 0f, 1f) },
        { "two shapes on add up", [0.1f, 100f], new Vector3(0f, 0f, 3f) },
    };

    [Theory]
    [MemberData(nameof(BlendShapeCases))]
    public void Active_blend_shapes_are_baked_unscaled_and_the_combined_mesh_has_none(string what, float[] weights, Vector3 offset)
    {
        var head = rig.Part("Head", ["Bip001 Head", "Bip001 Head", "Bip001 Head"]);
        var renderer = CharacterRig.RendererOf(head);
        var mesh = renderer.SharedMesh!;
        var source = mesh.Vertices;
        mesh.AddBlendShapeFrame("Blink", 100f, [.. source.Select(_ => new Vector3(0f, 0f, 1f))], null, null);
        mesh.AddBlendShapeFrame("Smile", 100f, [.. source.Select(_ => new Vector3(0f, 0f, 2f))], null, null);
        for (var i = 0; i < weights.Length; i++)
        {
            renderer.SetBlendShapeWeight(i, weights[i]);
        }

        combine.CombineParts([head], skinnedHair: true);

        var combined = combine.SkinnedAvatarRenderer!.SharedMesh!;
        Assert.True(combined.Vertices.SequenceEqual(source.Select(v => v + offset)), what);
        Assert.Equal(0, combined.BlendShapeCount);
        Assert.Equal(mesh.Uv, combined.Uv);
    }

    [Fact]
    public void A_part_with_two_sub_meshes_brings_two_entries_its_bones_twice_and_its_materials_once()
    {
        var head = rig.Part("Head", ["Bip001 Head", "Bip001 Head", "Bip001 Head"], subMeshes: 1, materials: fur);
        var body = rig.Part("Body", ["Hips", "Spine", "Spine"], subMeshes: 2, materials: [fur, eyes]);

        combine.CombineParts([head, body], skinnedHair: true);

        var avatar = combine.SkinnedAvatarRenderer!;
        var skeleton = CharacterRig.BoneNames.Select(n => rig.Skeleton[n]).ToArray();
        // Each source sub-mesh becomes its own entry: one from the head and two from the body.
        // Every entry brings all four bones, 12 in total, and its own three vertices, so the
        // body's three count twice: 3 + 6 = 9.
        Assert.Equal(3, avatar.SharedMesh!.SubMeshCount);
        Assert.Equal([.. skeleton, .. skeleton, .. skeleton], avatar.Bones);
        Assert.Equal([fur, fur, eyes], avatar.SharedMaterials);
        Assert.Equal(9, avatar.SharedMesh.VertexCount);
    }

    [Fact]
    public void The_combined_mesh_follows_the_characters_own_skeleton()
    {
        var body = rig.Part("Body", ["Hips", "Spine", "Bip001 Head"]);
        combine.CombineParts([body], skinnedHair: true);

        rig.Skeleton["Spine"].LocalPosition += new Vector3(0f, 0f, 5f);

        var baked = combine.SkinnedAvatarRenderer!.BakeMesh().Vertices;
        // At rest the vertices sit at their bone's height, 1, 2 and 3. Moving Spine carries its
        // child Bip001 Head along but not Hips, so only the last two gain z = 5. The part's own
        // bones never moved, which shows that the mesh is bound to the character's.
        Assert.Equal([new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 5f), new Vector3(2f, 3f, 5f)], baked);
    }

    [Fact]
    public void Combining_again_replaces_the_mesh_and_the_head_copy_and_nothing_is_left_alive_after_a_hundred()
    {
        var head = rig.Part("Head", ["Bip001 Head", "Bip001 Head", "Bip001 Head"]);
        // The Animator has to be on the head before it is combined, since HeadAnimator is expected
        // to be the one on the copy, not this one.
        head.AddComponent<Animator>();
        var hair = rig.Part("Hair", ["Bip001 Head", "Bip001 Head", "Bip001 Head"]);
        var meshes = new List<Mesh>();
        for (var i = 0; i < 100; i++)
        {
            combine.CombineParts([head, hair], skinnedHair: false);
            meshes.Add(combine.SkinnedAvatarRenderer!.SharedMesh!);
        }

        // One survivor here, together with the check that the last mesh is alive, means each
        // combine destroyed the mesh of the one before.
        Assert.Single(meshes.Distinct(), m => m.IsAlive);
        Assert.True(meshes[^1].IsAlive);
        var headBone = rig.Skeleton["Bip001 Head"];
        Assert.Equal(["AttachNodeHair", "AttachNodeHead"], headBone.Children.Select(c => c.Name).Order());
        var copy = headBone.FindDirectChild("AttachNodeHead")!;
        Assert.Empty(copy.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true));
        Assert.Same(copy.SceneObject.GetComponent<Animator>(), combine.HeadAnimator);
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, combine.HeadAnimator!.CullingMode);
        Assert.Equal((Vector3.Zero, Vector3.One), (copy.LocalPosition, copy.LocalScale));
        // The dot of two unit quaternions is the cosine of half the angle between them, so above
        // 0.9999 allows about 1.6 degrees off a quarter turn about x.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), copy.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void A_head_whose_top_node_is_its_skinned_mesh_leaves_no_copy_and_still_combines()
    {
        var head = rig.Part("Head", ["Bip001 Head", "Bip001 Head", "Bip001 Head"]);
        var meshNode = head.Transform.Find("Mesh")!.SceneObject;
        // Detaching the node makes the renderer's own object the top of the part, so a copy
        // stripped of its skinned mesh has no node left to attach.
        meshNode.Transform.SetParent(null);

        combine.CombineParts([meshNode], skinnedHair: true);

        Assert.Null(combine.HeadAnimator);
        // Bip001 Head ends the skeleton chain, so any child found here would be a leftover copy.
        Assert.Empty(rig.Skeleton["Bip001 Head"].Children);
        Assert.Equal(3, combine.SkinnedAvatarRenderer!.SharedMesh!.VertexCount);
    }

    [Fact]
    public void Skinned_hair_removes_an_earlier_hair_copy_and_makes_none()
    {
        var head = rig.Part("Head", ["Bip001 Head", "Bip001 Head", "Bip001 Head"]);
        var hair = rig.Part("Hair", ["Bip001 Head", "Bip001 Head", "Bip001 Head"]);
        combine.CombineParts([head, hair], skinnedHair: false);
        Assert.NotNull(rig.Skeleton["Bip001 Head"].FindDirectChild("AttachNodeHair"));

        combine.CombineParts([head, hair], skinnedHair: true);

        Assert.Null(rig.Skeleton["Bip001 Head"].FindDirectChild("AttachNodeHair"));
        // The hair's three vertices are now part of the combined mesh next to the head's three.
        Assert.Equal(6, combine.SkinnedAvatarRenderer!.SharedMesh!.VertexCount);
    }

    [Fact]
    public void A_missing_bone_is_reported_and_skipped_and_the_rest_of_the_part_still_follows_its_bones()
    {
        var tail = rig.Part("Tail", ["Spine", "Tail", "Spine"], bones: ["Root", "Hips", "Spine", "Tail"]);

        combine.CombineParts([tail], skinnedHair: true);

        Assert.Contains((LogChannel.Error, "Part Mesh Error, trans:Tail, Bone Not Found:Tail"), console.Messages);
        var avatar = combine.SkinnedAvatarRenderer!;

        // The missing bone's place holds its nearest known parent, so later bones keep their indices.
        Assert.Equal([rig.Skeleton["Root"], rig.Skeleton["Hips"], rig.Skeleton["Spine"], rig.Skeleton["Spine"]], avatar.Bones);
        rig.Skeleton["Spine"].LocalPosition += new Vector3(0f, 0f, 5f);
        // The middle vertex was weighted to the missing Tail. It moves too, because Spine, Tail's
        // parent in the part, fills that slot.
        Assert.All(avatar.BakeMesh().Vertices, v => Assert.Equal(5f, v.Z));
    }

    [Fact]
    public void Without_a_root_skeleton_the_combine_is_reported_and_changes_nothing()
    {
        var bare = rig.World.CreateObject("Bare").AddComponent<RoleSkinnedMeshCombine>();
        var head = rig.Part("Head", ["Bip001 Head", "Bip001 Head", "Bip001 Head"]);

        bare.CombineParts([head], skinnedHair: true);

        // The renderer exists from the moment the component is added, so it is the mesh that shows
        // nothing was combined.
        Assert.Null(bare.SkinnedAvatarRenderer!.SharedMesh);
        Assert.Contains(console.Messages, m => m.Channel == LogChannel.Error && m.Text.Contains("'Root'", StringComparison.Ordinal));
    }

    [Fact]
    public void Clearing_empties_the_avatar_and_destroys_its_mesh_but_keeps_node_and_renderer()
    {
        combine.CombineParts([rig.Part("Head", ["Hips", "Hips", "Hips"], materials: fur)], skinnedHair: true);
        // Kept in a local because the renderer lets go of the mesh when cleared, and its
        // destruction could not be checked afterwards.
        var mesh = combine.SkinnedAvatarRenderer!.SharedMesh!;

        combine.ClearParts();

        var avatar = combine.SkinnedAvatarRenderer;
        Assert.Equal((false, null, 0, 0), (mesh.IsAlive, avatar.SharedMesh, avatar.Bones.Length, avatar.SharedMaterials.Length));
        // With a renderer already present, EnsueAvatarRenderer returns that one instead of making
        // a second.
        Assert.Same(avatar, combine.EnsueAvatarRenderer());
    }
}
