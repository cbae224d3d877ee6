using System.Numerics;
using System.Runtime.CompilerServices;
using PetHost.Engine.Core;

namespace PetHost.Engine.Tweening;

/// <summary>
/// The entry to tweening. Each world has one <see cref="TweenRunner"/>, made and plugged into the world's
/// tween phase on first use (<see cref="For"/>, any call here, or any transform tween of an object of that
/// world); call <see cref="For"/> at start-up to register it explicitly. The static calls here use the
/// current world (<see cref="World.Current"/>).
/// </summary>
public static class Tweens
{
    private static readonly ConditionalWeakTable<World, TweenRunner> Runners = new();

    /// <summary>The runner of the current world.</summary>
    public static TweenRunner Current => For(World.Require());

    /// <summary>The runner of a world, made and registered on first use.</summary>
    public static TweenRunner For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Runners.GetValue(world, static w => new TweenRunner(w));
    }

    /// <inheritdoc cref="TweenRunner.To(Func{float}, Action{float}, float, float)"/>
    public static ValueTweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Current.To(getter, setter, end, duration);

    /// <inheritdoc cref="TweenRunner.To(Func{int}, Action{int}, int, float)"/>
    public static ValueTweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Current.To(getter, setter, end, duration);

    /// <inheritdoc cref="TweenRunner.To(Func{Vector2}, Action{Vector2}, Vector2, float)"/>
    public static ValueTweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Current.To(getter, setter, end, duration);

    /// <inheritdoc cref="TweenRunner.To(Func{Vector3}, Action{Vector3}, Vector3, float)"/>
    public static ValueTweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Current.To(getter, setter, end, duration);

    /// <inheritdoc cref="TweenRunner.To(Func{Quaternion}, Action{Quaternion}, Quaternion, float)"/>
    public static ValueTweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Current.To(getter, setter, end, duration);

    /// <inheritdoc cref="TweenRunner.Sequence"/>
    public static Sequence Sequence() => Current.Sequence();

    /// <inheritdoc cref="TweenRunner.Kill"/>
    public static int Kill(object target, bool complete = false) => Current.Kill(target, complete);
}
