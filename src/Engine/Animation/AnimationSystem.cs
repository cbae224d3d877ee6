using System.Runtime.CompilerServices;
using PetHost.Engine.Core;

namespace PetHost.Engine.Animation;

/// <summary>The enabled animators of one world, advanced each frame in the animation step by the frame's delta time.</summary>
internal sealed class AnimationSystem
{
    private static readonly ConditionalWeakTable<World, AnimationSystem> Systems = [];
    private readonly World world;
    private readonly List<Animator> animators = [];
    private readonly List<Animator> stepping = [];

    private AnimationSystem(World world)
    {
        this.world = world;
        world.AddSystem(FramePhase.Animation, Step);
    }

    public static AnimationSystem For(World world) => Systems.GetValue(world, static w => new AnimationSystem(w));

    public void Add(Animator animator) => animators.Add(animator);

    public void Remove(Animator animator) => animators.Remove(animator);

    private void Step()
    {
        // An animator's pose may enable or disable others; step the ones enabled when the step began.
        stepping.Clear();
        stepping.AddRange(animators);
        var delta = world.Clock.DeltaTime;
        foreach (var animator in stepping)
        {
            if (animator.IsActiveAndEnabled)
            {
                animator.Update(delta);
            }
        }
    }
}
