/*
 * Drives sequences through whole lives on the manual clock of TweenTestBase, where Play turns
 * seconds into 0.1 s frames. Steps are appended first, then frames are played, and captured locals
 * or a log show what ran and in which order. The cases cover ordering, appending to a finished but
 * kept sequence, looping, killing from inside, and the calls a sequence must reject.
 */
using System.Globalization;
using PetHost.Engine.Tweening;

namespace PetHost.Engine.Tests.Tweening;

public sealed class SequenceTests : TweenTestBase
{
    [Fact]
    public void Appended_steps_play_in_order_and_the_total_is_their_sum()
    {
        var log = new List<string>();
        var a = 0f;
        var b = 0f;
        var sequence = Runner.Sequence()
            .Append(Runner.To(() => a, v => a = v, 1f, 0.5f).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add("call " + b.ToString(CultureInfo.InvariantCulture)))
            .AppendInterval(0.3f)
            .Append(Runner.To(() => b, v => b = v, 1f, 0.4f).SetEase(Ease.Linear).SetDelay(0.1f).OnComplete(() => log.Add("b")))
            .OnComplete(() => log.Add("done"));

        // 0.5 + 0.3 + 0.1 + 0.4 = 1.3: a child's delay counts towards the total, and a callback
        // adds a step but no time.
        Assert.Equal(1.3f, sequence.TotalDuration, 5);
        Assert.Equal(4, sequence.Count);

        Play(0.5f);
        // The callback fires in the very frame that ends the first tween, and it still reads b as
        // 0.
        Assert.Equal(["a", "call 0"], log);
        Assert.Equal(0f, b);

        Play(0.6f); // 0.3 s pause, 0.1 s delay, then 0.2 s of b
        Assert.Equal(0.5f, b, 3);

        Play(0.2f);
        Assert.Equal(1f, b);
        Assert.Equal(["a", "call 0", "b", "done"], log);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void A_kept_sequence_plays_each_later_append_from_where_it_stopped_as_a_rolling_score_does()
    {
        var label = "0";
        var score = 0;
        var sequence = Runner.Sequence().SetAutoKill(false);
        // Each call captures its own value and fixes the start with From, so a queued roll begins
        // at the previous target even though that roll has not played yet.
        void Roll(int to)
        {
            var value = (float)score;
            sequence.Append(Runner.To(() => value, v => value = v, to, 0.4f).From(score)
                .OnUpdate(() => label = ((int)MathF.Floor(value)).ToString(CultureInfo.InvariantCulture)));
            score = to;
        }

        // With nothing to play the sequence completes at once, but having auto-kill off leaves it
        // active and open to later appends.
        Test.Step(3);
        Assert.True(sequence.IsComplete);
        Assert.True(sequence.IsActive);

        Roll(100);
        Roll(150);
        Play(0.4f);
        Assert.Equal("100", label);
        Play(0.4f);
        Assert.Equal("150", label);
        Assert.True(sequence.IsComplete);

        // The idle second must not be charged to the next roll. Were it counted, the label would
        // already read 200 after 0.2 s instead of lying between 150 and 200.
        Play(1f);
        Roll(200);
        Play(0.2f);
        Assert.InRange(int.Parse(label, CultureInfo.InvariantCulture), 151, 199);
        Play(0.2f);
        Assert.Equal("200", label);
        Assert.True(sequence.IsActive);
    }

    [Fact]
    public void A_restarting_sequence_replays_its_steps_each_loop()
    {
        var value = 0f;
        var calls = 0;
        var completions = 0;
        var sequence = Runner.Sequence()
            .Append(Runner.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3)
            .OnComplete(() => completions++);

        // 0.7 s is one full 0.5 s loop plus 0.2 s of the second, so the value is 10 * 0.2 / 0.5 =
        // 4 and the callback has run once.
        Play(0.7f);
        Assert.Equal(1, calls);
        Assert.Equal(4f, value, 3);

        // 1.7 s in all passes the 1.5 s that three loops take; completion is reported once for the
        // whole sequence, not per loop.
        Play(1f);
        Assert.Equal(3, calls);
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_and_a_callback_may_kill_its_own_sequence()
    {
        var value = 0f;
        var child = Runner.To(() => value, v => value = v, 1f, 1f);
        var later = false;
        // Declared before it is assigned because the first callback has to capture the sequence it
        // is part of.
        Sequence? sequence = null;
        sequence = Runner.Sequence()
            .AppendCallback(() => sequence!.Kill())
            .Append(child)
            .AppendCallback(() => later = true);

        Play(2f);

        Assert.False(sequence.IsActive);
        Assert.False(child.IsActive);
        Assert.False(later);
        // The kill comes from the step before the child, so the child must not have written a
        // value even in that same frame.
        Assert.Equal(0f, value);
    }

    [Fact]
    public void Sequences_refuse_what_they_cannot_play()
    {
        var sequence = Runner.Sequence();
        var value = 0f;

        // A step that loops endlessly has no end at which the next could start.
        Assert.Throws<ArgumentException>(() => sequence.Append(Runner.To(() => value, v => value = v, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => sequence.Append(sequence));
        Assert.Throws<ArgumentException>(() => sequence.SetLoops(2, LoopType.Yoyo));

        // This tween runs on its own for one frame, which is what makes it unfit to append below.
        // The same frame finishes the empty sequence, hence the fresh one.
        var started = Runner.To(() => value, v => value = v, 1f, 1f);
        Test.Step();
        Assert.False(sequence.IsActive); // an empty sequence completes at its first step
        sequence = Runner.Sequence();
        Assert.Throws<ArgumentException>(() => sequence.Append(started));

        var inside = Runner.To(() => value, v => value = v, 1f, 1f);
        sequence.Append(inside);
        Assert.Throws<ArgumentException>(() => Runner.Sequence().Append(inside));
        // Once appended, a tween's timing is locked, since the sequence has already counted its
        // length.
        Assert.Throws<InvalidOperationException>(() => inside.SetDelay(1f));

        sequence.Kill();
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }
}
