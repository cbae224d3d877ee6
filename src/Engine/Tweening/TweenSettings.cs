namespace PetHost.Engine.Tweening;

/// <summary>
/// Fluent settings for tweens; each returns the tween it was called on, so calls chain:
/// <c>t.TweenLocalMoveX(25, 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear)</c>.
/// </summary>
public static class TweenSettings
{
    /// <summary>Sets the ease (<see cref="Tweener.DefaultEase"/> when not set).</summary>
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tweener
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }

        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays loops cycles (−1 for ever), each restarting or going back and forth. Not for a tween inside a sequence.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ApplyLoops(loops, loopType);
        return tween;
    }

    /// <summary>Waits seconds before the first cycle. Not for a tween inside a sequence.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary>Whether the tween is killed when it completes (true by default).</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Runs the tween on unscaled frame time, so it keeps playing while the game's time is slowed or stopped.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Sets what the tween animates, for kill by target; an engine object target also stops the tween when destroyed.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Target = target;
        return tween;
    }

    /// <summary>Sets the callback that runs after every step (replacing an earlier one).</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetOnUpdate(callback);
        return tween;
    }

    /// <summary>Sets the callback that runs once when the tween completes (replacing an earlier one).</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetOnComplete(callback);
        return tween;
    }

    /// <summary>Starts from start instead of the value the getter reads when the tween starts.</summary>
    public static ValueTweener<TValue> From<TValue>(this ValueTweener<TValue> tween, TValue start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetStart(start);
        return tween;
    }
}
