namespace PetHost.Engine.Tweening;

/// <summary>A tween that moves a value over a fixed duration along an <see cref="Tweening.Ease"/>.</summary>
public abstract class Tweener : Tween
{
    /// <summary>The ease a new tweener gets.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>A tweener of <paramref name="duration"/> seconds (finite, not negative).</summary>
    protected Tweener(float duration)
    {
        if (!(duration >= 0f) || !float.IsFinite(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration is a finite number of seconds of at least 0.");
        }

        Duration = duration;
    }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; }

    /// <summary>The curve progress is mapped through.</summary>
    public Ease Ease { get; internal set; } = DefaultEase;

    /// <inheritdoc/>
    public override float CycleDuration => Duration;

    /// <inheritdoc/>
    protected sealed override void Render(float progress, int loop) => Apply(EaseCurves.Evaluate(Ease, progress));

    /// <summary>Sets the value for an eased progress (0 at the start value, 1 at the end value; back and elastic eases go beyond).</summary>
    protected abstract void Apply(float easedProgress);
}
