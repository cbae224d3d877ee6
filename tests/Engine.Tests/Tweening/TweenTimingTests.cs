/*
 * Pins the values and states of tweens at exact times. The shared base supplies a manual clock, so
 * Play(0.5f) is five 0.1 s frames, and the linear ease is often chosen to make expected values
 * simple proportions. The cases go from single tweens through delays, loops, pausing and unscaled
 * time to the separation of worlds. The last one uses LateWriter, a behaviour that competes with a
 * tween for the same position, to fix the order of work within a frame.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Tweening;

namespace PetHost.Engine.Tests.Tweening;

public sealed class TweenTimingTests : TweenTestBase
{
    /// <summary>
    /// The expected value is 10 times the eased time: OutQuad at 0.5 gives 0.75, so 7.5. The 3 s
    /// case checks that a finished tween holds its end.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 3f)]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.OutQuad, 0.5f, 7.5f)]
    [InlineData(Ease.InCubic, 0.5f, 1.25f)]
    [InlineData(Ease.OutQuad, 1f, 10f)]
    [InlineData(Ease.OutQuad, 3f, 10f)]
    public void A_float_tween_has_the_eased_value_at_known_times(Ease ease, float seconds, float expected)
    {
        var value = 0f;
        Runner.To(() => value, v => value = v, 10f, 1f).SetEase(ease);

        Play(seconds);

        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void Transform_moves_use_out_quad_by_default_and_per_axis_moves_leave_the_other_axes()
    {
        Node.LocalPosition = new Vector3(0, 7, 9);
        var move = Node.TweenLocalMoveX(20, 1f);
        Assert.Equal(Ease.OutQuad, move.Ease);

        Play(0.5f);
        // OutQuad at half time is 0.75, so X is 15; Y and Z keep the values they had before the
        // move.
        Assert.Equal(new Vector3(15, 7, 9), Node.LocalPosition);

        Play(0.5f);
        Assert.Equal(new Vector3(20, 7, 9), Node.LocalPosition);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_is_over()
    {
        var value = 0f;
        var tween = Runner.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        // 0.4 s is still inside the 0.5 s delay, so the getter's value is not fixed yet and the 4
        // set below becomes the start.
        Play(0.4f);
        Assert.False(tween.HasStarted);
        Assert.Equal(0f, value);
        value = 4f;

        // One second in all: 0.5 s of delay and half of the tween, which gives 4 + 6 * 0.5 = 7.
        Play(0.6f);
        Assert.Equal(4f, tween.StartValue);
        Assert.Equal(4f + (6f * 0.5f), value, 3);
        Play(0.5f);
        Assert.Equal(10f, value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void From_fixes_the_start_and_integers_end_exactly_with_an_update_every_frame()
    {
        var seen = new List<int>();
        // The current value of -1 would be the start if From(0) did not replace it.
        var index = -1;
        var tween = Runner.To(() => index, i => index = i, 9, 3f).From(0).SetEase(Ease.Linear).OnUpdate(() => seen.Add(index));

        Play(3f);

        Assert.Equal(30, seen.Count);
        Assert.Equal(9, seen[^1]);
        // Equal to its own sorted copy, so the index never steps back.
        Assert.Equal(seen.Order().ToList(), seen);
        // The tenth frame is at 1 s of 3, and a third of 9 is 3.
        Assert.Equal(3, seen[9]);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Yoyo_loops_reach_the_end_then_come_back_and_count_their_cycles()
    {
        var completions = 0;
        var tween = Node.TweenScale(new Vector3(1.2f), 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => completions++);

        Play(1f);
        AssertScale(1.2f);
        Assert.Equal(1, tween.CompletedLoops);

        // Halfway through the return cycle, between 1.2 and 1.
        Play(0.5f);
        AssertScale(1.1f);

        Play(0.5f);
        AssertScale(1f);
        Assert.Equal(2, tween.CompletedLoops);
        Assert.True(tween.IsComplete);

        // Plays on past the end to show that completion is not reported again.
        Play(1f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Restart_loops_jump_back_and_a_frame_spanning_a_loop_end_carries_over()
    {
        var value = 0f;
        var completions = 0;
        var tween = Runner.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);

        Play(1.3f);
        Assert.Equal(3f, value, 3);
        Assert.Equal(1, tween.CompletedLoops);

        // The long frame makes one step cross a loop end: 1.9 to 2.2 s. Dropping the remainder at
        // the boundary would give 0 there, not 2.
        Test.Clock.FrameStep = 0.3;
        Test.Step(); // 1.6 s
        Assert.Equal(6f, value, 3);
        Test.Step(); // 1.9 s
        Test.Step(); // 2.2 s: crossed into the last cycle
        Assert.Equal(2f, value, 3);
        Assert.Equal(2, tween.CompletedLoops);

        // Three more long frames reach 3.1 s, beyond the 3 s of all loops, so the value must rest
        // on the end and not wrap to a fourth cycle.
        Test.Step(3);
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Endless_yoyo_keeps_going_back_and_forth()
    {
        Node.LocalPosition = Vector3.Zero;
        var completed = false;
        var tween = Node.TweenLocalMoveX(25, 1.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        // 0.3 s of a 1.5 s cycle is a fifth, so X is 5 going out and 25 - 5 = 20 coming back. Over
        // 1500 frames are added up first, which would expose drift or a wrong direction.
        Play(1.5f * 100 + 0.3f); // 100 cycles, then 0.3 s into a forward one

        Assert.Equal(5f, Node.LocalPosition.X, 2);
        Play(1.5f); // 0.3 s into a backward one
        Assert.Equal(20f, Node.LocalPosition.X, 2);
        Assert.True(tween.IsPlaying);
        Assert.Equal(101, tween.CompletedLoops);
        Assert.False(completed);
        Assert.True(float.IsPositiveInfinity(tween.TotalDuration));
    }

    [Fact]
    public void Unscaled_tweens_play_while_the_game_time_is_stopped()
    {
        var scaled = 0f;
        var unscaled = 0f;
        Runner.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Runner.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        Test.Clock.TimeScale = 0f;

        Play(0.5f);

        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_until_played_again()
    {
        var value = 0f;
        var tween = Runner.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        Play(0.2f);
        tween.Pause();

        // The paused half second is not caught up later: 0.2 s before and 0.3 s after give 0.5.
        Play(0.5f);
        Assert.Equal(0.2f, value, 3);

        tween.Play();
        Play(0.3f);
        Assert.Equal(0.5f, value, 3);
    }

    [Fact]
    public void Rotations_turn_the_short_way_and_a_zero_duration_tween_lands_in_one_frame()
    {
        Node.LocalEulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 degrees the short way is 20 degrees through zero, so halfway is the
        // identity; the long way would be at 180.
        Node.TweenLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Play(0.5f);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        Assert.Equal(0f, MathF.Abs(Quaternion.Dot(Node.LocalRotation, Quaternion.Identity)) - 1f, 4);

        var value = 0f;
        var tween = Runner.To(() => value, v => value = v, 5f, 0f);
        Test.Step();
        Assert.Equal(5f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Each_world_has_its_own_runner_made_on_first_use()
    {
        Assert.Same(Runner, Tweens.For(Test.World));
        Assert.Same(Runner, Tweens.Current);
        using var other = new TestWorld(Frame);
        Assert.NotSame(Runner, Tweens.For(other.World));

        var value = 0f;
        Runner.To(() => value, v => value = v, 1f, 1f);
        // Only the other world is stepped, so a tween in this one must stay at its start.
        other.Step(5);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void Tweens_advance_after_late_updates_and_one_made_in_an_update_moves_in_that_frame()
    {
        var writer = Node.SceneObject.AddComponent<LateWriter>();

        Test.Step();

        Assert.NotNull(writer.Move);
        // 10 * 0.1 = 1. Had the tween run before the late update, or waited for the next frame, X
        // would be 100.
        Assert.Equal(1f, Node.LocalPosition.X, 4);
    }

    private void AssertScale(float expected)
    {
        Assert.Equal(expected, Node.LocalScale.X, 3);
        Assert.Equal(expected, Node.LocalScale.Z, 3);
    }

    private sealed class LateWriter : Behaviour
    {
        public Tween? Move { get; private set; }

        /// <summary>
        /// Made once, in the first update. From(0) is needed because the late update writes 100
        /// before the tween first advances, and that would otherwise be read as the start.
        /// </summary>
        protected internal override void OnUpdate() =>
            Move ??= Transform.TweenLocalMoveX(10, 1f).From(0).SetEase(Ease.Linear);

        /// <summary>
        /// Writes a far-off position each frame, so that only a later write by the tween can hide
        /// it.
        /// </summary>
        protected internal override void OnLateUpdate() => Transform.LocalPosition = new Vector3(100, 0, 0);
    }
}
