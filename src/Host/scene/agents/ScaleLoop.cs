using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Tweening;

namespace LuaFramework;

/// <summary>Scales a transform to a size and back for ever, linear; kills only its own tween.</summary>
internal sealed class ScaleLoop(Transform transform)
{
    private Tween? current;

    public void Start(Vector3 scale, float halfCycle)
    {
        Stop();
        current = transform.TweenScale(scale, halfCycle).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public void Stop()
    {
        current?.Kill();
        current = null;
    }
}
