/*
 * Tests animation from single tracks up to drawn meshes: sampling between keys, state time and
 * looping, switching states, the order of animation and late updates, and reading clips and
 * controllers from JSON. Tests that play an animation build a small Pet/Root/Bone hierarchy with
 * Rig, step the shared TestWorld in frames of 0.25 s, and compare the bone's local position with a
 * value worked out from the keys. The recording renderer belongs to that world and keeps what was
 * drawn.
 */
using System.Numerics;
using System.Text;
using PetHost.Engine.Animation;
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private const float Tolerance = 1e-4f;
    /// <summary>
    /// A turn of 90 degrees about the z axis.
    /// </summary>
    private static readonly Quaternion Quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    // A quarter of a second a frame.
    private readonly RecordingRenderer renderer = new();
    private readonly TestWorld test;

    /// <summary>
    /// xunit creates a new instance of the class for each test case, so no world or recorded
    /// drawing carries over to the next.
    /// </summary>
    public AnimatorTests()
    {
        test = new TestWorld(0.25, renderer);
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Position and rotation have their own keys. At 0.5 both are halfway, x = 1 and 45 degrees; at
    /// 1.5 the position is between 2 and 3 while the rotation, whose last key is at 1, stays at 90.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 1f, 45f)]
    [InlineData(1f, 2f, 90f)]
    [InlineData(1.5f, 2.5f, 90f)]
    [InlineData(2f, 3f, 90f)]
    [InlineData(5f, 3f, 90f)]
    public void A_track_holds_before_its_first_key_and_after_its_last_and_is_linear_between(float time, float x, float degrees)
    {
        var track = new BoneTrack(
            "Bone",
            positions: [new(0f, Vector3.Zero), new(1f, new Vector3(2, 0, 0)), new(2f, new Vector3(3, 0, 0))],
            rotations: [new(0f, Quaternion.Identity), new(1f, Quarter)]);

        AssertNear(new Vector3(x, 0, 0), track.PositionAt(time)!.Value);
        // W is the cosine of half the angle: 45 degrees gives about 0.924. The clamp keeps a W
        // rounded slightly above 1 from turning Acos into NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(track.RotationAt(time)!.Value.W, -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(degrees, angle, 2);
        // A channel without keys gives null rather than a default scale, which lets a caller tell
        // "not animated" from a value.
        Assert.Null(track.ScaleAt(time));
    }

    [Fact]
    public void Normalised_time_grows_with_the_frames_and_a_looping_clip_starts_over()
    {
        var (animator, bone) = Rig(Clip(loop: true));

        test.Step(3);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Walk") && info.IsName("Base Layer.Walk") && !info.IsName("Run"));
        Assert.Equal(2f, info.Length);
        // Three frames are 0.75 s of a 2 s clip: 0.75 / 2 = 0.375, and x equals the seconds
        // played.
        Assert.Equal(0.375f, info.NormalizedTime, 5);
        AssertNear(new Vector3(0.75f, 0, 0), bone.LocalPosition);

        test.Step(6);
        // Nine frames are 2.25 s, so the normalised time is 1.125: it counts whole loops and isn't
        // wrapped. Only the sampled time wraps, to 0.25 s.
        Assert.Equal(1.125f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
        AssertNear(new Vector3(0.25f, 0, 0), bone.LocalPosition);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose()
    {
        var (animator, bone) = Rig(Clip(loop: false));

        test.Step(12);

        // Twelve frames are 3 s of a 2 s clip. The normalised time runs on to 1.5 while the pose
        // stays at the last key, x = 2.
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
        AssertNear(new Vector3(2, 0, 0), bone.LocalPosition);
    }

    [Fact]
    public void Playing_a_state_by_name_switches_clips_and_an_unknown_name_changes_nothing()
    {
        var controller = new AnimatorController("Pet");
        controller.AddState("Walk", Clip(loop: true));
        // y goes from 1 to 3 in one second, and the state plays it at double speed.
        var jump = new AnimationClip("Jump", [new BoneTrack("Root/Bone", positions: [new(0f, Vector3.UnitY), new(1f, 3 * Vector3.UnitY)])], loop: false);
        controller.AddState("Jump", jump, speed: 2f);
        var (animator, bone) = Rig(controller);
        test.Step(2);

        animator.Play("Base Layer.Jump");
        test.Step();
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Jump"));
        // One frame of 0.25 s at speed 2 plays 0.5 s. Length is still 1, as the speed isn't
        // divided into it.
        Assert.Equal((1f, 0.5f, 2f), (info.Length, info.NormalizedTime, info.Speed));
        // Halfway between 1 and 3 is y = 2; x is back to 0 because a position key sets the whole
        // vector, replacing what Walk left.
        AssertNear(new Vector3(0, 2, 0), bone.LocalPosition);

        animator.Play("Fly");
        // The last argument is a normalised start time: 0.25 of the clip gives y = 1 + 0.25 * 2 =
        // 1.5. The update by zero seconds applies that pose without moving time on.
        animator.Play("Jump", 0, 0.25f);
        animator.Update(0f);
        AssertNear(new Vector3(0, 1.5f, 0), bone.LocalPosition);
        Assert.Equal(["Walk", "Jump"], controller.AnimationClips.Select(c => c.Name));
        // The controller has one layer, so index 0 is the only valid one.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentAnimatorStateInfo(1));
    }

    [Fact]
    public void Late_updates_see_the_animated_pose_and_their_overrides_are_what_gets_drawn()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        var (_, bone) = Rig(Clip(loop: true));
        // This is the Pet object, two levels above the bone; the object named Root is the one
        // called lower here.
        var root = bone.Parent!.Parent!;
        var lower = bone.Parent!;
        // The first two vertices follow bone 0 and the third follows bone 1, numbered as in
        // skin.Bones and BindPoses, which must keep the same order. The bind poses are taken
        // before the first step, while the bones are still at rest.
        var mesh = new Mesh("arm")
        {
            Vertices = [Vector3.Zero, new(0, 1, 0), new(0, 2, 0)],
            BoneWeights = [new(0, 1f, 0, 0f, 0, 0f, 0, 0f), new(0, 1f, 0, 0f, 0, 0f, 0, 0f), new(1, 1f, 0, 0f, 0, 0f, 0, 0f)],
            BindPoses = [lower.WorldToLocalMatrix, bone.WorldToLocalMatrix],
            Triangles = [0, 1, 2],
        };
        var skin = root.SceneObject.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [lower, bone];
        var scaler = root.SceneObject.AddComponent<ScaleOverride>();
        scaler.Bone = bone;

        test.Step(2);

        // The clip moved the bone to x = 0.5 before the late update, which then doubled its scale: the
        // vertex two above the bone is drawn four above it.
        AssertNear(new Vector3(0.5f, 0, 0), scaler.SeenPosition);
        var drawn = Assert.Single(renderer.Passes[0].Draws).Positions.Span[2];
        AssertNear(new Vector3(0.5f, 4, 0), drawn);
        // The override survives because the clip has no scale keys, so the animator leaves the
        // scale alone.
        AssertNear(new Vector3(2, 2, 2), bone.LocalScale);
    }

    [Fact]
    public void A_clip_reads_from_json_with_every_channel()
    {
        // A position or scale key is time, x, y, z; a rotation key has a fifth number, w. The
        // length of 2 is given on purpose beyond the last key, and the second track has no
        // channels.
        const string json = """
            {
              "length": 2,
              "loop": false,
              "bones": [
                { "path": "Root/Bone", "position": [[0, 0, 0, 0], [1, 1, 0, 0]], "rotation": [[0, 0, 0, 0, 2]], "scale": [[0.5, 2, 2, 2]] },
                { "path": "Root" }
              ]
            }
            """;

        var clip = AnimationJson.ReadClip("Walk", Encoding.UTF8.GetBytes(json));

        Assert.Equal(("Walk", 2f, false, 2), (clip.Name, clip.Length, clip.IsLooping, clip.Tracks.Count));
        var track = clip.Tracks[0];
        AssertNear(new Vector3(0.5f, 0, 0), track.PositionAt(0.5f)!.Value);
        // The quaternion (0, 0, 0, 2) comes back as the identity, so rotations are normalised on
        // reading. Time 3 is past the only key, whose value holds.
        Assert.Equal(Quaternion.Identity, track.RotationAt(3f));
        // The only scale key is at 0.5 and already applies at time 0.
        AssertNear(new Vector3(2, 2, 2), track.ScaleAt(0f)!.Value);
        Assert.Null(clip.Tracks[1].PositionAt(0f));
    }

    /// <summary>
    /// Each case breaks one rule: the type of a value, a missing path, a key with too few numbers,
    /// times that go backwards, a quaternion of length zero that can't be normalised, a negative
    /// length. The text is matched as a part of the message, which must name the clip as well.
    /// </summary>
    [Theory]
    [InlineData("[]", "expected a JSON object")]
    [InlineData("""{"bones": {}}""", "\"bones\" must be")]
    [InlineData("""{"bones": [{"position": []}]}""", "\"path\" must be")]
    [InlineData("""{"bones": [{"path": "A", "position": [[0, 1, 2]]}]}""", "\"position\" must be an array of 4 numbers")]
    [InlineData("""{"bones": [{"path": "A", "position": [[1, 0, 0, 0], [0, 0, 0, 0]]}]}""", "must be finite and rise")]
    [InlineData("""{"bones": [{"path": "A", "rotation": [[0, 0, 0, 0, 0]]}]}""", "is not a rotation")]
    [InlineData("""{"length": -1}""", "length must be zero or more")]
    [InlineData("""{"loop": 1}""", "\"loop\" must be true or false")]
    public void A_malformed_clip_is_refused_with_a_message_that_says_what_is_wrong(string json, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => AnimationJson.ReadClip("Bad", Encoding.UTF8.GetBytes(json)));
        Assert.Contains("Animation clip 'Bad'", error.Message, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_controller_reads_its_states_and_refuses_a_clip_that_is_not_loaded()
    {
        var walk = Clip(loop: true);
        var json = Encoding.UTF8.GetBytes("""{"states": [{"name": "Walk", "clip": "Assets/Anim/Walk.anim", "speed": 0.5}]}""");

        // The reader gets its clips through the callback, by asset path; a null answer makes it
        // throw instead of leaving a state without a clip.
        var controller = AnimationJson.ReadController("Pet", json, path => path == "Assets/Anim/Walk.anim" ? walk : null);
        // Compares by value with a newly built state, which covers name, clip and speed together;
        // the first state listed is the default.
        Assert.Equal(new AnimatorState("Walk", walk, 0.5f), controller.DefaultState);

        var missing = Assert.Throws<InvalidDataException>(() => AnimationJson.ReadController("Pet", json, _ => null));
        Assert.Contains("'Assets/Anim/Walk.anim', which is not loaded", missing.Message, StringComparison.Ordinal);
    }

    /// <summary>Two seconds: the bone at "Root/Bone" moves from x = 0 to x = 2.</summary>
    private static AnimationClip Clip(bool loop) =>
        new("Walk", [new BoneTrack("Root/Bone", positions: [new(0f, Vector3.Zero), new(2f, new Vector3(2, 0, 0))])], loop: loop);

    private static (Animator Animator, Transform Bone) Rig(AnimationClip clip)
    {
        var controller = new AnimatorController("Pet");
        controller.AddState("Walk", clip);
        return Rig(controller);
    }

    /// <summary>
    /// Builds Pet &gt; Root &gt; Bone, with the Animator on Pet, so the track path "Root/Bone"
    /// resolves from there. The objects join the world that the test instance has created, and
    /// everything starts at the origin.
    /// </summary>
    private static (Animator Animator, Transform Bone) Rig(AnimatorController controller)
    {
        var pet = new SceneObject("Pet");
        var root = new SceneObject("Root").Transform;
        root.SetParent(pet.Transform, false);
        var bone = new SceneObject("Bone").Transform;
        bone.SetParent(root, false);
        var animator = pet.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return (animator, bone);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Stands in for a script that corrects a pose after animation. It records the position it
    /// finds before changing the scale, so a test can tell whether the clip was applied first.
    /// </summary>
    public sealed class ScaleOverride : Behaviour
    {
        public Transform? Bone { get; set; }

        public Vector3 SeenPosition { get; private set; }

        /// <summary>
        /// Bone must be set before the first step. The scale is assigned, not multiplied, so
        /// running in every frame still leaves it at 2.
        /// </summary>
        protected internal override void OnLateUpdate()
        {
            SeenPosition = Bone!.LocalPosition;
            Bone.LocalScale = new Vector3(2, 2, 2);
        }
    }
}
