using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Engine.Tweening;

/// <summary>
/// Plays the tweens of one world: it advances them once per frame in the world's tween phase (after late
/// updates, before drawing) by the frame's scaled delta, or the unscaled one for unscaled tweens. Get it
/// with <see cref="Tweens.For"/>.
/// </summary>
/// <remarks>
/// A tween made during a frame before the tween phase first advances in that frame; one made inside the
/// tween phase (a completion callback chaining the next move) first advances in the next frame.
/// </remarks>
public sealed class TweenRunner
{
    private readonly List<Tween> tweens = [];
    private readonly List<Tween> arrivals = [];
    private readonly Predicate<Tween> isGone;
    private Random random = new();
    private bool stepping;

    internal TweenRunner(World world)
    {
        World = world;
        isGone = t => !t.IsActive || !ReferenceEquals(t.Runner, this);
        world.AddSystem(FramePhase.Tweens, Step);
    }

    /// <summary>The world whose frames advance these tweens.</summary>
    public World World { get; }

    /// <summary>The random source of shakes; give a seeded one for repeatable shakes.</summary>
    public Random Random
    {
        get => random;
        set => random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The tweens on this runner that are not killed (completed ones that stay alive included).</summary>
    public int ActiveCount => tweens.Count(t => !isGone(t)) + arrivals.Count(t => !isGone(t));

    /// <summary>Tweens a float from the getter's value (read when the tween starts) to end over duration seconds.</summary>
    public ValueTweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTweener<float>(getter, setter, end, duration, Interpolators.Float));

    /// <summary>Tweens an integer (the in-between values rounded to the nearest whole number).</summary>
    public ValueTweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Add(new ValueTweener<int>(getter, setter, end, duration, Interpolators.Int));

    /// <summary>Tweens a 2D vector, such as an anchored position or a scroll content's position.</summary>
    public ValueTweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTweener<Vector2>(getter, setter, end, duration, Interpolators.Vector2));

    /// <summary>Tweens a 3D vector.</summary>
    public ValueTweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTweener<Vector3>(getter, setter, end, duration, Interpolators.Vector3));

    /// <summary>Tweens a rotation along the shortest arc.</summary>
    public ValueTweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new ValueTweener<Quaternion>(getter, setter, end, duration, Interpolators.Quaternion));

    /// <summary>Makes an empty sequence that starts playing at once; append to it right away.</summary>
    public Sequence Sequence() => Add(new Sequence());

    /// <summary>
    /// Kills every tween whose target is target, also inside sequences, with or without completing them
    /// first; a scene object given as target stands for its transform too. Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        foreach (var tween in Snapshot())
        {
            if (!tween.IsActive)
            {
                continue;
            }

            if (tween.IsFor(target))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence sequence)
            {
                killed += sequence.KillChildrenOf(target, complete);
            }
        }

        return killed;
    }

    /// <summary>Kills every tween of this runner; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        foreach (var tween in Snapshot())
        {
            if (tween.IsActive)
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Whether a tween of this runner with this target is still playing (active, not complete, not paused).</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return tweens.Concat(arrivals).Any(t => !isGone(t) && t.IsPlaying && t.IsFor(target));
    }

    internal T Add<T>(T tween)
        where T : Tween
    {
        tween.Runner = this;
        (stepping ? arrivals : tweens).Add(tween);
        return tween;
    }

    /// <summary>Takes a tween off this runner (a sequence adopting it).</summary>
    internal void Detach(Tween tween)
    {
        tween.Runner = null;
        if (!stepping)
        {
            tweens.Remove(tween);
        }

        arrivals.Remove(tween);
    }

    private void Step()
    {
        var clock = World.Clock;
        var scaled = clock.DeltaTime;
        var unscaled = clock.UnscaledDeltaTime;
        stepping = true;
        try
        {
            // Counted once: tweens that arrive during the step wait in arrivals for the next frame.
            for (var i = 0; i < tweens.Count; i++)
            {
                var tween = tweens[i];
                if (isGone(tween))
                {
                    continue;
                }

                if (tween.TargetGone)
                {
                    tween.KillQuietly();
                }
                else if (tween.IsPlaying)
                {
                    tween.Advance(tween.IsUnscaled ? unscaled : scaled);
                }
            }
        }
        finally
        {
            stepping = false;
            tweens.RemoveAll(isGone);
            tweens.AddRange(arrivals);
            arrivals.Clear();
        }
    }

    private Tween[] Snapshot() => [.. tweens, .. arrivals];
}
