using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Tweening;

namespace LuaFramework;

/// <summary>
/// A decoration that, seven times in ten, drifts to its local position + <see cref="offPoint"/> and back for
/// ever, linear, at a pace chosen at start (0.5 to 0.9 s a way); otherwise it stays still, so a shelf of
/// them never moves in step. The chances come from the tween runner's random source, which a replay seeds.
/// </summary>
public sealed class UpDownMove : Behaviour
{
    /// <summary>The local offset of the far end.</summary>
    public Vector3 offPoint;

    /// <summary>Seconds of one way, chosen at start.</summary>
    public float moveTime;

    private Tween? current;

    protected override void OnStart()
    {
        var random = Tweens.For(SceneObject.World).Random;
        if (MathX.RandomRange(random, 0f, 100f) <= 30f)
        {
            return;
        }

        moveTime = MathX.RandomRange(random, 0.5f, 0.9f);
        current = Transform.TweenLocalMove(Transform.LocalPosition + offPoint, moveTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy() => current?.Kill();
}
