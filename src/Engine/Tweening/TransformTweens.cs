using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Engine.Tweening;

/// <summary>
/// Tweens of a transform, played by the runner of the transform's world. The transform is each tween's
/// target, so <see cref="KillTweens"/> stops them all and destroying the object stops them quietly. Start
/// values are read when a tween starts (after its delay), so a move made in a completion callback carries
/// on from where the last one ended. Per-axis moves change only their axis.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to end.</summary>
    public static ValueTweener<Vector3> TweenMove(this Transform transform, Vector3 end, float duration) =>
        On(transform, Runner(transform).To(() => transform.Position, v => transform.Position = v, end, duration));

    /// <summary>Moves the world x to end.</summary>
    public static ValueTweener<float> TweenMoveX(this Transform transform, float end, float duration) =>
        On(transform, Runner(transform).To(() => transform.Position.X, x => transform.Position = transform.Position with { X = x }, end, duration));

    /// <summary>Moves the world y to end.</summary>
    public static ValueTweener<float> TweenMoveY(this Transform transform, float end, float duration) =>
        On(transform, Runner(transform).To(() => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, end, duration));

    /// <summary>Moves the world z to end.</summary>
    public static ValueTweener<float> TweenMoveZ(this Transform transform, float end, float duration) =>
        On(transform, Runner(transform).To(() => transform.Position.Z, z => transform.Position = transform.Position with { Z = z }, end, duration));

    /// <summary>Moves the local position to end.</summary>
    public static ValueTweener<Vector3> TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        On(transform, Runner(transform).To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration));

    /// <summary>Moves the local x to end.</summary>
    public static ValueTweener<float> TweenLocalMoveX(this Transform transform, float end, float duration) =>
        On(transform, Runner(transform).To(
            () => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, end, duration));

    /// <summary>Moves the local y to end.</summary>
    public static ValueTweener<float> TweenLocalMoveY(this Transform transform, float end, float duration) =>
        On(transform, Runner(transform).To(
            () => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, end, duration));

    /// <summary>Moves the local z to end.</summary>
    public static ValueTweener<float> TweenLocalMoveZ(this Transform transform, float end, float duration) =>
        On(transform, Runner(transform).To(
            () => transform.LocalPosition.Z, z => transform.LocalPosition = transform.LocalPosition with { Z = z }, end, duration));

    /// <summary>Moves a rectangle's anchored position to end (user-interface placement, scroll content).</summary>
    public static ValueTweener<Vector2> TweenAnchorPos(this RectTransform transform, Vector2 end, float duration) =>
        On(transform, Runner(transform).To(() => transform.AnchoredPosition, v => transform.AnchoredPosition = v, end, duration));

    /// <summary>Scales the local scale to end.</summary>
    public static ValueTweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        On(transform, Runner(transform).To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration));

    /// <summary>Scales the local scale to end on every axis.</summary>
    public static ValueTweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        TweenScale(transform, new Vector3(end), duration);

    /// <summary>Turns the world rotation to Euler angles in degrees, each axis the short way round.</summary>
    public static ValueTweener<Vector3> TweenRotate(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        On(transform, Euler(Runner(transform), () => transform.EulerAngles, v => transform.Rotation = MathX.Euler(v), endEulerDegrees, duration));

    /// <summary>Turns the local rotation to Euler angles in degrees, each axis the short way round.</summary>
    public static ValueTweener<Vector3> TweenLocalRotate(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        On(transform, Euler(Runner(transform), () => transform.LocalEulerAngles, v => transform.LocalRotation = MathX.Euler(v), endEulerDegrees, duration));

    /// <summary>Turns the world rotation to end along the shortest arc.</summary>
    public static ValueTweener<Quaternion> TweenRotateQuaternion(this Transform transform, Quaternion end, float duration) =>
        On(transform, Runner(transform).To(() => transform.Rotation, q => transform.Rotation = q, end, duration));

    /// <summary>Turns the local rotation to end along the shortest arc.</summary>
    public static ValueTweener<Quaternion> TweenLocalRotateQuaternion(this Transform transform, Quaternion end, float duration) =>
        On(transform, Runner(transform).To(() => transform.LocalRotation, q => transform.LocalRotation = q, end, duration));

    /// <summary>
    /// Shakes the local position (a camera shake): strength units per axis at most, vibrato swings per
    /// second, each turned up to randomness degrees off straight back, shrinking to nothing when fadeOut.
    /// Ends exactly where it started.
    /// </summary>
    public static ShakeTweener ShakePosition(
        this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, rotation: false, duration, strength, vibrato, randomness, fadeOut);

    /// <inheritdoc cref="ShakePosition(Transform, float, Vector3, int, float, bool)"/>
    public static ShakeTweener ShakePosition(
        this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, rotation: false, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation, strength in degrees per axis; otherwise as <see cref="ShakePosition(Transform, float, Vector3, int, float, bool)"/>.</summary>
    public static ShakeTweener ShakeRotation(
        this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, rotation: true, duration, strength, vibrato, randomness, fadeOut);

    /// <inheritdoc cref="ShakeRotation(Transform, float, Vector3, int, float, bool)"/>
    public static ShakeTweener ShakeRotation(
        this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, rotation: true, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Kills every tween of this transform (also inside sequences), with or without completing them; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Runner(transform).Kill(transform, complete);

    private static TweenRunner Runner(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.For(transform.SceneObject.World);
    }

    private static T On<T>(Transform transform, T tween)
        where T : Tween
    {
        tween.Target = transform;
        return tween;
    }

    private static ValueTweener<Vector3> Euler(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        runner.Add(new ValueTweener<Vector3>(getter, setter, end, duration, Interpolators.EulerShortest));

    private static ShakeTweener Shake(
        Transform transform, bool rotation, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var runner = Runner(transform);
        return runner.Add(new ShakeTweener(transform, rotation, duration, strength, vibrato, randomness, fadeOut, runner.Random));
    }
}
