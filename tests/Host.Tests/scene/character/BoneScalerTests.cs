/*
 * Checks that BoneScaler holds chosen bones at a fixed scale against an animation that writes its
 * own. The constructor puts an Animator and the scaler on one character, so each world step runs
 * both. Adding a bone shows its effect after a step, while deleting and clearing write to the
 * skeleton at once.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Animation;
using PetHost.Engine.Core;

namespace PetHost.Host.Tests.Scene.Character;

[Collection(ConsoleCollection.Name)]
public sealed class BoneScalerTests : IDisposable
{
    private readonly CharacterRig rig = new();
    private readonly ConsoleCapture console = new();
    private readonly BoneScaler scaler;

    public BoneScalerTests()
    {
        // An animator that writes a scale of 2 on the spine every frame.
        var animator = rig.Character.AddComponent<Animator>();
        var controller = new AnimatorController("Grow");
        controller.AddState("Grow", new AnimationClip("Grow", [new BoneTrack("Root/Hips/Spine", scales: [new(0f, new Vector3(2f)), new(1f, new Vector3(2f))])]));
        animator.RuntimeAnimatorController = controller;
        scaler = rig.Character.AddComponent<BoneScaler>();
    }

    public void Dispose()
    {
        console.Dispose();
        rig.Dispose();
    }

    [Fact]
    public void A_registered_scale_wins_over_the_animation_every_frame_and_deleting_puts_one_back()
    {
        scaler.AddSacleBone("Spine", 1.5f);
        for (var frame = 0; frame < 3; frame++)
        {
            rig.World.Step();
            // The animation wrote 2 in the same frame, so reading 1.5 shows that the scaler has
            // the last word.
            Assert.Equal(new Vector3(1.5f), rig.Skeleton["Spine"].LocalScale);
        }

        scaler.DelScaleBone("Spine");
        // Read before any step: the delete itself writes one. The next step brings the animation's
        // 2 back, since nothing overrides it any more.
        Assert.Equal(Vector3.One, rig.Skeleton["Spine"].LocalScale);
        rig.World.Step();
        Assert.Equal(new Vector3(2f), rig.Skeleton["Spine"].LocalScale);
    }

    [Fact]
    public void Registering_a_bone_again_keeps_its_first_scale_and_clear_resets_every_bone()
    {
        scaler.AddSacleBone("Spine", 1.5f);
        scaler.AddSacleBone("Spine", 0.5f);
        scaler.AddSacleBone("Hips", 0.8f);
        rig.World.Step();
        Assert.Equal((new Vector3(1.5f), new Vector3(0.8f)), (rig.Skeleton["Spine"].LocalScale, rig.Skeleton["Hips"].LocalScale));

        scaler.Clear();

        Assert.Empty(scaler.dictBone);
        // Hips has no animation track, so the scale of one can only come from Clear.
        Assert.Equal(Vector3.One, rig.Skeleton["Hips"].LocalScale);
    }

    [Fact]
    public void A_missing_bone_is_reported_and_not_registered()
    {
        scaler.AddSacleBone("Whisker", 2f);

        Assert.Empty(scaler.dictBone);
        Assert.Contains((LogChannel.Error, "===>> mur bone not found:Whisker"), console.Messages);
    }
}
