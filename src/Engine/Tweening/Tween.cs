using PetHost.Engine.Core;

namespace PetHost.Engine.Tweening;

/// <summary>
/// Something that plays over time on a <see cref="TweenRunner"/>: a value tween, a shake or a sequence.
/// It waits out its delay, plays its cycle once or <see cref="Loops"/> times (restarting or back and forth),
/// calls its update callback after every step and its completion callback once at the end.
/// </summary>
/// <remarks>
/// A killed tween never calls back again, also when the kill happens inside one of its own callbacks. A
/// tween whose <see cref="Target"/> is an engine object that was destroyed stops quietly at its next step.
/// A callback (or getter or setter) that throws is logged and stops its tween, so a broken callback is
/// reported once rather than every frame. Configure with the fluent calls of <see cref="TweenSettings"/>.
/// </remarks>
public abstract class Tween
{
    private Action? onUpdate;
    private Action? onComplete;
    private bool inStep;

    /// <summary>What the tween animates, for <see cref="TweenRunner.Kill"/> by target; none for a free tween.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds waited before the first cycle (once, not before each loop).</summary>
    public float Delay { get; private set; }

    /// <summary>How many cycles play: 1 by default, −1 for ever.</summary>
    public int Loops { get; private set; } = 1;

    /// <inheritdoc cref="Tweening.LoopType"/>
    public LoopType LoopType { get; private set; }

    /// <summary>Whether the tween runs on unscaled frame time (it ignores the clock's time scale).</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>Whether the tween is killed when it completes (true by default). A tween that stays can be completed, and a sequence grown, later.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>False once the tween is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Whether every cycle has played.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Whether the tween is held where it is until it is played again.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Active, not complete and not paused.</summary>
    public bool IsPlaying => IsActive && !IsComplete && !IsPaused;

    /// <summary>Whether the delay is over and the start values were taken.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Seconds played so far, delay included.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Cycles fully played so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Seconds of one cycle.</summary>
    public abstract float CycleDuration { get; }

    /// <summary>Delay plus all cycles; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + (CycleDuration * Loops);

    /// <summary>The sequence this tween plays in, if any; the sequence then times it.</summary>
    public Sequence? Parent { get; internal set; }

    internal TweenRunner? Runner { get; set; }

    /// <summary>Whether the tween belongs to target: its target, or the transform of a scene object given as target.</summary>
    internal bool IsFor(object target) =>
        ReferenceEquals(Target, target) || (target is SceneObject obj && ReferenceEquals(Target, obj.Transform));

    /// <summary>Whether the target is an engine object that no longer exists.</summary>
    internal bool TargetGone => Target is EngineObject target && !target.IsAlive;

    /// <summary>Stops the tween at once. With complete, it first jumps to its end and calls its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && !IsComplete)
        {
            CompleteNow();
        }

        KillQuietly();
    }

    /// <summary>
    /// Jumps to the end (for endless loops, the end of the current cycle) and completes: the update and
    /// completion callbacks run once. An auto-killed tween is killed.
    /// </summary>
    public void Complete()
    {
        if (IsActive && !IsComplete)
        {
            CompleteNow();
        }
    }

    /// <summary>Stops advancing until <see cref="Play"/>. A tween inside a sequence is paused with its sequence.</summary>
    public void Pause()
    {
        EnsureOwnTimeline();
        IsPaused = true;
    }

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void Play()
    {
        EnsureOwnTimeline();
        IsPaused = false;
    }

    internal void ApplyLoops(int loops, LoopType loopType)
    {
        if (loops is 0 or < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be at least 1, or -1 for ever.");
        }

        EnsureOwnTimeline();
        ValidateLoops(loops, loopType);
        Loops = loops;
        LoopType = loopType;
    }

    internal void ApplyDelay(float seconds)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds of at least 0.");
        }

        EnsureOwnTimeline();
        Delay = seconds;
    }

    internal void SetOnUpdate(Action? callback) => onUpdate = IsActive ? callback : null;

    internal void SetOnComplete(Action? callback) => onComplete = IsActive ? callback : null;

    /// <summary>Moves the tween on by seconds of its own time.</summary>
    internal void Advance(float seconds) => Goto(Elapsed + seconds);

    /// <summary>
    /// Plays the tween to a time (delay included): takes the start values when the delay is over, shows the
    /// value for that time, calls back, and completes when the last cycle is over. Time only moves forward,
    /// except through <see cref="Rewind"/>.
    /// </summary>
    internal void Goto(double time)
    {
        if (!IsActive || IsComplete || inStep)
        {
            return;
        }

        Elapsed = time;
        if (time < Delay)
        {
            return;
        }

        inStep = true;
        try
        {
            EnsureStarted();
            if (!IsActive)
            {
                return;
            }

            var finished = Resolve(time, out var loop, out var progress);
            CompletedLoops = finished ? Loops : loop;
            Render(progress, loop);
            if (!IsActive)
            {
                return;
            }

            onUpdate?.Invoke();
            if (IsActive && !IsComplete && finished)
            {
                Finish();
            }
        }
        catch (Exception exception)
        {
            Fail(exception);
        }
        finally
        {
            inStep = false;
        }
    }

    /// <summary>Back to the start of the first cycle for a restarting parent sequence; the start values are kept.</summary>
    internal virtual void Rewind()
    {
        if (!IsActive)
        {
            return;
        }

        IsComplete = false;
        Elapsed = 0;
        CompletedLoops = 0;
    }

    /// <summary>Lets a completed tween that stayed alive play on (a sequence that grew).</summary>
    internal void Resume() => IsComplete = false;

    /// <summary>Kills without completing and without callbacks.</summary>
    internal void KillQuietly()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        onUpdate = null;
        onComplete = null;
        OnKilled();
    }

    /// <summary>Takes the start values (current values of the target) when the delay is over.</summary>
    protected virtual void OnStartup()
    {
    }

    /// <summary>Shows the value at a progress from 0 to 1 through the cycle numbered loop (already turned for yoyo).</summary>
    protected abstract void Render(float progress, int loop);

    /// <summary>Called once when the tween is killed.</summary>
    protected virtual void OnKilled()
    {
    }

    /// <summary>Rejects loop settings the tween cannot play.</summary>
    protected virtual void ValidateLoops(int loops, LoopType loopType)
    {
    }

    private void EnsureStarted()
    {
        if (!HasStarted)
        {
            HasStarted = true;
            OnStartup();
        }
    }

    /// <summary>Where play time falls: the cycle, the progress in it (turned back on yoyo return cycles), and whether all cycles are over.</summary>
    private bool Resolve(double time, out int loop, out float progress)
    {
        var cycle = CycleDuration;
        var playTime = time - Delay;
        bool finished;
        if (cycle <= 0f)
        {
            finished = Loops >= 0;
            loop = finished ? Loops - 1 : 0;
            progress = 1f;
        }
        else
        {
            var cycles = Math.Floor(playTime / cycle);
            // Compared with the total too: delay plus cycles in float arithmetic may land a hair short of a whole cycle count.
            finished = Loops >= 0 && (cycles >= Loops || time >= TotalDuration);
            if (finished)
            {
                loop = Loops - 1;
                progress = 1f;
            }
            else
            {
                loop = (int)Math.Min(cycles, int.MaxValue - 1);
                progress = (float)Math.Clamp((playTime - (cycles * cycle)) / cycle, 0d, 1d);
            }
        }

        if (LoopType == LoopType.Yoyo && loop % 2 == 1)
        {
            progress = 1f - progress;
        }

        return finished;
    }

    private void CompleteNow()
    {
        if (Loops >= 0 && !inStep)
        {
            Goto(TotalDuration);
            return;
        }

        // Endless loops have no last cycle, and a completion asked from inside a callback must not replay the
        // step: both show the end of the current cycle and finish directly.
        try
        {
            EnsureStarted();
            var loop = CompletedLoops;
            Render(LoopType == LoopType.Yoyo && loop % 2 == 1 ? 0f : 1f, loop);
            if (IsActive && !IsComplete)
            {
                Finish();
            }
        }
        catch (Exception exception)
        {
            Fail(exception);
        }
    }

    private void Finish()
    {
        IsComplete = true;
        if (Loops >= 0)
        {
            Elapsed = TotalDuration;
        }

        onComplete?.Invoke();
        if (IsActive && AutoKill && Parent is null)
        {
            KillQuietly();
        }
    }

    private void Fail(Exception exception)
    {
        EngineLog.LogException(exception);
        KillQuietly();
    }

    private void EnsureOwnTimeline()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("This tween plays inside a sequence, which times it; change the sequence instead.");
        }
    }
}
