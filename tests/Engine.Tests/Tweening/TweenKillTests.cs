/*
 * Covers the ways a tween can end early: killed by handle, by target or by scene object, from
 * outside or from within its own callbacks, by a destroyed target or by a throwing callback. Each
 * case plays some frames, ends the tween, and often plays on to show that no late write or
 * callback follows. Counters catch a completion that is reported twice, and Runner.ActiveCount
 * shows whether the runner has let go of its tweens.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Tweening;

namespace PetHost.Engine.Tests.Tweening;

public sealed class TweenKillTests : TweenTestBase
{
    [Fact]
    public void Completion_is_called_once_whatever_comes_after()
    {
        var value = 0f;
        var completions = 0;
        // Auto-kill is off so that the finished tween is still active when Complete and Kill are
        // called on it.
        var tween = Runner.To(() => value, v => value = v, 1f, 0.5f).SetAutoKill(false).OnComplete(() => completions++);

        Play(2f);
        tween.Complete();
        tween.Kill(complete: true);

        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_kill_inside_the_update_callback_stops_every_later_callback()
    {
        var updates = 0;
        var completed = false;
        var value = 0f;
        Runner.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                updates++;
                // The third 0.1 s frame has written 0.3 before the callback runs; the kill leaves
                // that value in place rather than restoring or finishing it.
                if (updates == 3)
                {
                    Runner.Kill("target");
                }
            })
            .OnComplete(() => completed = true)
            .SetTarget("target");

        Play(2f);

        Assert.Equal(3, updates);
        Assert.False(completed);
        Assert.Equal(0.3f, value, 3);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_inside_the_update_callback_lands_on_the_end_and_completes_once()
    {
        var updates = 0;
        var completions = 0;
        var value = 0f;
        ValueTweener<float>? tween = null;
        // An endless tween has no final end, so completing it means the end of the current cycle.
        // The second frame is still in the first, forward cycle, which ends at 1.
        tween = Runner.To(() => value, v => value = v, 1f, 1f).SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(() =>
            {
                updates++;
                if (updates == 2)
                {
                    tween!.Kill(complete: true);
                }
            })
            .OnComplete(() => completions++);

        Play(1f);

        Assert.Equal(2, updates);
        Assert.Equal(1, completions);
        Assert.Equal(1f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_kill_inside_the_completion_callback_of_a_kept_tween_is_final()
    {
        var value = 0f;
        var completions = 0;
        ValueTweener<float>? tween = null;
        tween = Runner.To(() => value, v => value = v, 1f, 0.2f).SetAutoKill(false)
            .OnComplete(() =>
            {
                completions++;
                // The tween is completing while it is killed. The kill must win over the disabled
                // auto-kill, and the Complete call afterwards must find nothing left to do.
                tween!.Kill();
            });

        Play(1f);
        tween.Complete();

        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_by_target_stops_every_tween_of_the_transform_also_in_sequences_and_leaves_others()
    {
        var other = new SceneObject("Other").Transform;
        Node.TweenLocalMoveX(10, 1f);
        Node.TweenScale(2f, 1f);
        // The two steps belong to different transforms, so killing by Node must reach into the
        // sequence and take out just the first.
        var sequence = Runner.Sequence().Append(Node.TweenLocalMoveZ(5, 1f)).Append(other.TweenLocalMoveY(3, 1f));
        var kept = other.TweenScale(3f, 1f);
        Play(0.5f);
        var placed = Node.LocalPosition;

        // The count is the X move, the scale and the Z move nested in the sequence.
        Assert.Equal(3, Node.KillTweens());
        Play(1f);

        Assert.Equal(placed, Node.LocalPosition);
        // At 1.5 s the Y move is under way and the sequence still active, so losing its first step
        // did not end it.
        Assert.True(sequence.IsActive);
        Assert.True(other.LocalPosition.Y > 0f);
        Assert.True(kept.IsComplete || !kept.IsActive);
        Assert.Equal(3f, other.LocalScale.X);
        Assert.False(Runner.IsTweening(Node));
    }

    [Fact]
    public void Kill_by_scene_object_with_complete_puts_its_transform_at_the_ends()
    {
        var completed = 0;
        Node.TweenLocalMove(new Vector3(1, 2, 3), 1f).OnComplete(() => completed++);
        // 0.3 s in, this tween is in its second 0.2 s cycle, the one running back to scale 1.
        Node.TweenScale(new Vector3(1.4f), 0.2f).SetLoops(-1, LoopType.Yoyo);
        Play(0.3f);

        // The tweens were made on the transform, yet the scene object finds them too. Both are
        // counted, the endless one included.
        Assert.Equal(2, Tweens.Kill(Node.SceneObject, complete: true));

        Assert.Equal(new Vector3(1, 2, 3), Node.LocalPosition);
        Assert.Equal(1f, Node.LocalScale.X, 4); // an endless yoyo ends its current cycle, here a return one
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tweens_quietly_also_inside_a_sequence()
    {
        var doomed = new SceneObject("Doomed");
        var calls = 0;
        doomed.Transform.TweenLocalMoveX(10, 1f).OnUpdate(() => calls++).OnComplete(() => calls++);
        var after = false;
        var sequence = Runner.Sequence()
            .Append(doomed.Transform.TweenScale(2f, 0.5f).OnComplete(() => calls++))
            .AppendCallback(() => after = true);
        Play(0.2f);
        // The update callback has already counted some frames, so the later check compares with
        // this figure instead of zero.
        var updatesBefore = calls;

        EngineObject.Destroy(doomed);
        Play(1f);

        Assert.Equal(updatesBefore, calls);
        // The dead target silences its own step, but the sequence goes on and reaches the callback
        // behind it.
        Assert.True(after);
        Assert.True(sequence.IsComplete || !sequence.IsActive);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_stops_only_its_own_tween()
    {
        var healthy = 0f;
        // The getter and setter are harmless, so the exception can only come from the update
        // callback.
        var broken = Runner.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = Runner.To(() => healthy, v => healthy = v, 1f, 1f).SetEase(Ease.Linear);

        Play(0.5f);

        Assert.False(broken.IsActive);
        // The broken tween was added first, so this also shows that the runner carries on to the
        // tweens after it in the same frame.
        Assert.True(good.IsPlaying);
        Assert.Equal(0.5f, healthy, 3);
    }

    [Fact]
    public void A_move_started_from_a_completion_callback_carries_on_from_where_the_last_ended()
    {
        Node.LocalPosition = Vector3.Zero;
        var legs = new List<float>();
        // Out calls itself from the inner completion, giving an endless there-and-back patrol
        // built from single tweens.
        void Out() => Node.TweenLocalMoveX(25, 1.5f).OnComplete(() =>
        {
            legs.Add(Node.LocalPosition.X);
            Node.TweenLocalMoveX(0, 1.5f).OnComplete(() =>
            {
                legs.Add(Node.LocalPosition.X);
                Out();
            });
        });
        Out();

        Play(3.1f); // out, back, plus one frame for the second move to pick up
        Play(0.1f);

        Assert.Equal([25f, 0f], legs);
        Assert.True(Node.LocalPosition.X > 0f);
        // Each finished leg has been dropped, leaving just the third move, so the chain does not
        // pile up tweens.
        Assert.Equal(1, Runner.ActiveCount);
    }
}
