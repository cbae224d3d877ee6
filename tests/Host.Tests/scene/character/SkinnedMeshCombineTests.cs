/*
 * Tests how SkinnedMeshCombine merges character parts into one skinned avatar mesh. The
 * constructor gives the rig a body whose bind poses differ from the parts' own, so a result shows
 * which side a pose came from. A test then builds parts, passes them to CombineParts with the
 * skeleton root, the body mesh and a list of blend shape indices, and reads the outcome from
 * SkinnedAvatarRenderer. Effects that belong to component start-up or removal are checked after a
 * world step, not straight after the call.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Host.Tests.Scene.Character;

/// <summary>
/// The captured log messages are asserted on, so this class shares a collection with others that
/// use the console; xunit does not run tests of one collection in parallel.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class SkinnedMeshCombineTests : IDisposable
{
    private readonly CharacterRig rig = new();
    private readonly ConsoleCapture console = new();
    private readonly SkinnedMeshCombine combine;
    private readonly SceneObject body;
    private readonly SceneObject bodyMesh;

    public SkinnedMeshCombineTests()
    {
        combine = rig.Character.AddComponent<SkinnedMeshCombine>();
        body = rig.Part("Body", ["Hips", "Spine", "Spine"]);

        // The body's bind poses are the authority: here each says its bone rests 10 higher than the parts think.
        bodyMesh = CharacterRig.RendererOf(body).SceneObject;
        // Bone b gets a translation of -b - 10, so Hips at index 1 becomes -11 where a part's own
        // pose says -1.
        CharacterRig.RendererOf(body).SharedMesh!.BindPoses = [.. CharacterRig.BoneNames.Select((_, b) => Matrix4x4.CreateTranslation(0f, -b - 10f, 0f))];
    }

    public void Dispose()
    {
        console.Dispose();
        rig.Dispose();
    }

    /// <summary>
    /// The float is the z offset expected on the baked vertices: 1 for shape "Up", 2 for "Upper", 0
    /// where the index selects no shape.
    /// </summary>
    public static TheoryData<string, int[], float> ShapeCases => new()
    {
        { "index 0 morphs the part", [0], 1f },
        { "index 1 picks the second shape", [1], 2f },
        { "-1 leaves it unmorphed", [-1], 0f },
        { "an index past the shapes leaves it unmorphed", [7], 0f },
        { "a list shorter than the parts leaves the rest unmorphed", [], 0f },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void One_chosen_blend_shape_per_part_is_baked_at_full_strength(string what, int[] shapeIndex, float z)
    {
        var part = rig.Part("Hat", ["Hips", "Hips", "Hips"]);
        var mesh = CharacterRig.RendererOf(part).SharedMesh!;
        var source = mesh.Vertices;
        // The frame weight is 100, so baking at full strength adds the whole delta; a
        // half-strength bake would give z 0.5 and fail.
        mesh.AddBlendShapeFrame("Up", 100f, [.. source.Select(_ => new Vector3(0f, 0f, 1f))], null, null);
        mesh.AddBlendShapeFrame("Upper", 100f, [.. source.Select(_ => new Vector3(0f, 0f, 2f))], null, null);

        combine.CombineParts(rig.Character.Transform.Find("Root")!.SceneObject, bodyMesh, [part], shapeIndex);

        Assert.True(combine.SkinnedAvatarRenderer!.SharedMesh!.Vertices.SequenceEqual(source.Select(v => v + new Vector3(0f, 0f, z))), what);
    }

    [Fact]
    public void Parts_take_the_bodys_bind_poses_and_keep_their_own_where_a_bone_is_missing_with_the_errors_named()
    {
        var root = rig.Character.Transform.Find("Root")!.SceneObject;
        // This part lists its own bones, because "Tail" has to be a bone that the body does not
        // have.
        var tail = rig.Part("Tail", ["Hips", "Tail", "Hips"], bones: ["Root", "Hips", "Spine", "Tail"]);
        var headless = rig.Part("Ear", ["Hips", "Hips", "Bip001 Head"]);

        // The body lacks the head bone, so the ear keeps its own pose for it.
        CharacterRig.RendererOf(body).Bones = [.. CharacterRig.RendererOf(body).Bones.Take(3)];
        combine.CombineParts(root, bodyMesh, [tail, headless], [-1, -1]);

        // The poses of the parts follow one another, four to a part: indices 0 to 3 belong to the
        // tail and 4 to 7 to the ear. Index 1 is Hips with the body's -11, while 3 and 7 are the
        // bones missing from the body and keep the part's own -3.
        var poses = combine.SkinnedAvatarRenderer!.SharedMesh!.BindPoses;
        Assert.Equal(Matrix4x4.CreateTranslation(0f, -11f, 0f), poses[1]);
        Assert.Equal(Matrix4x4.CreateTranslation(0f, -3f, 0f), poses[3]);
        Assert.Equal(Matrix4x4.CreateTranslation(0f, -3f, 0f), poses[7]);
        Assert.Contains((LogChannel.Error, "Tail bone not found\uFF0C Tail, body = Root"), console.Messages);
        Assert.Contains((LogChannel.Error, "Part Mesh Error, Bone Not Found:Tail"), console.Messages);
        Assert.Contains((LogChannel.Error, "Ear Skinned Bone not found\uFF0C Bip001 Head, body = Root"), console.Messages);
    }

    [Fact]
    public void The_avatar_bakes_its_positions_into_the_spare_uv_sets_once_started()
    {
        var part = rig.Part("Hat", ["Hips", "Spine", "Spine"]);
        combine.CombineParts(rig.Character.Transform.Find("Root")!.SceneObject, bodyMesh, [part], [-1]);
        var mesh = combine.SkinnedAvatarRenderer!.SharedMesh!;
        // Combining alone must leave the set empty; the bake waits for the components to start,
        // which the next step brings about.
        Assert.Empty(mesh.Uv2);

        rig.World.Step();

        var avatar = combine.SkinnedAvatarRenderer.SceneObject;
        Assert.Single(avatar.GetComponents<VertToUV>());
        Assert.Single(avatar.GetComponents<SkinVert>());
        // A position is split over two sets: Uv2 holds x and y, Uv3 holds z with a zero beside it.
        Assert.Equal(mesh.Vertices.Select(v => new Vector2(v.X, v.Y)), mesh.Uv2);
        Assert.Equal(mesh.Vertices.Select(v => new Vector2(v.Z, 0f)), mesh.Uv3);
    }

    [Fact]
    public void Clearing_removes_the_vertex_bakes_and_destroys_the_mesh()
    {
        combine.CombineParts(rig.Character.Transform.Find("Root")!.SceneObject, bodyMesh, [rig.Part("Hat", ["Hips", "Hips", "Hips"])], [-1]);
        var mesh = combine.SkinnedAvatarRenderer!.SharedMesh!;

        combine.ClearParts();
        // The checks come after a step, so the test does not demand that removal takes effect
        // within ClearParts itself.
        rig.World.Step();

        var avatar = combine.SkinnedAvatarRenderer.SceneObject;
        Assert.Equal((false, 0, 0), (mesh.IsAlive, avatar.GetComponents<VertToUV>().Length, avatar.GetComponents<SkinVert>().Length));
        // The renderer stays on the avatar object; only its mesh and the two bake components go.
        Assert.NotNull(avatar.GetComponent<SkinnedMeshRenderer>());
    }
}
