namespace PetHost.Engine.Tweening;

/// <summary>
/// Tweens a value of type T through a getter and a setter: from the value the getter reads when the delay
/// is over (or from a value given with <see cref="TweenSettings.From"/>) to an end value.
/// </summary>
public sealed class ValueTweener<T> : Tweener
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> interpolate;
    private bool hasFixedStart;

    internal ValueTweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.interpolate = interpolate;
        EndValue = endValue;
        StartValue = endValue;
    }

    /// <summary>The value the tween starts from; meaningful once started or after <see cref="TweenSettings.From"/>.</summary>
    public T StartValue { get; private set; }

    /// <summary>The value the tween ends at.</summary>
    public T EndValue { get; }

    internal void SetStart(T start)
    {
        if (HasStarted)
        {
            throw new InvalidOperationException("The tween has started already; give its start value before it plays.");
        }

        StartValue = start;
        hasFixedStart = true;
    }

    /// <inheritdoc/>
    protected override void OnStartup()
    {
        if (!hasFixedStart)
        {
            StartValue = getter();
        }
    }

    /// <inheritdoc/>
    protected override void Apply(float easedProgress) => setter(interpolate(StartValue, EndValue, easedProgress));
}
