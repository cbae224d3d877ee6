/*
 * Checks the animator helpers that scripts use, on a two-state controller whose clips have known
 * lengths. The constructor attaches the controller to an animator in a Lua-enabled world, and
 * stepping that world moves the animation on. Values are compared with the animator's own state
 * info or with the clip lengths set up here.
 */
using PetHost.Engine.Animation;

namespace PetHost.Host.Tests.Host.Util;

/// <summary>The animator queries over a real animator stepped on the manual clock.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class UtilAnimatorTests : IDisposable
{
    private readonly UtilWorld world = new(startLua: true);
    private readonly Animator animator;

    public UtilAnimatorTests()
    {
        var controller = new AnimatorController("Cat");
        // Idle is added first and is the state the animator plays; at 2 s long, its normalised
        // time doubled gives seconds.
        controller.AddState("Idle", new AnimationClip("cat_idle", [], length: 2f));
        controller.AddState("Jump", new AnimationClip("cat_jump", [], length: 0.5f, loop: false));
        animator = world.World.CreateObject("Cat").AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_current_state_reports_its_name_and_time()
    {
        // The steps bring Idle about 0.5 s in, a normalised time near 0.25; the range below leaves
        // some room around that.
        world.World.Step(25);

        var played = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime * 2f;
        Assert.InRange(played, 0.45f, 0.55f);

        Assert.True(LuaFramework.Util.GetAnimatorStateInfoParams(animator, "Idle", out var normalized));
        Assert.Equal(played / 2f, normalized, 5);
        // A state is matched by its short name and also with the layer's name in front.
        Assert.True(LuaFramework.Util.GetAnimatorStateInfoParams(animator, "Base Layer.Idle", out _));
        Assert.False(LuaFramework.Util.GetAnimatorStateInfoParams(animator, "Jump", out _));
        // The result is the time already played, about 0.5 s, and not the 1.5 s left.
        Assert.Equal(played, LuaFramework.Util.GetAnimatorSurplusLength(animator), 5);
    }

    /// <summary>
    /// Lookup goes by clip name, so the state name "Jump" gives 0 while "cat_jump" gives 0.5. A
    /// null name, animator or controller gives 0 too, without an exception.
    /// </summary>
    [Fact]
    public void Clip_lengths_come_from_the_controller_and_are_zero_for_anything_missing()
    {
        Assert.Equal(0.5f, LuaFramework.Util.GetClipAnimalLength(animator, "cat_jump"));
        Assert.Equal(2f, LuaFramework.Util.GetClipAnimalLength(animator, "cat_idle"));
        Assert.Equal(0f, LuaFramework.Util.GetClipAnimalLength(animator, "Jump"));
        Assert.Equal(0f, LuaFramework.Util.GetClipAnimalLength(animator, null));
        Assert.Equal(0f, LuaFramework.Util.GetClipAnimalLength(null, "cat_jump"));
        animator.RuntimeAnimatorController = null;
        Assert.Equal(0f, LuaFramework.Util.GetClipAnimalLength(animator, "cat_jump"));
    }

    /// <summary>
    /// Lua has no out parameters: the method's boolean comes first and the out value follows,
    /// arriving as a double.
    /// </summary>
    [Fact]
    public void Scripts_get_the_out_value_as_a_second_result()
    {
        world.World.Step();
        world.Run("function Ask(a) return LuaFramework.Util.GetAnimatorStateInfoParams(a, 'Idle') end");

        var results = world.Lua!.CallFunction("Ask", animator)!;

        Assert.Equal(true, results[0]);
        Assert.IsType<double>(results[1]);
    }
}
