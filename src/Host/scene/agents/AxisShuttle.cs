using PetHost.Engine.Core;
using PetHost.Engine.Tweening;

namespace LuaFramework;

/// <summary>
/// Moves one local axis of a transform between two values for ever, one move at a time with the tween
/// package's default ease, each finished move starting the next. Only its own tweens are ever killed, so
/// other motions on the same object carry on.
/// </summary>
internal sealed class AxisShuttle(Transform transform, int axis)
{
    private Tween? current;

    /// <summary>Goes to first, then second, then back to first and so on, each move lasting seconds; the first move waits delay.</summary>
    public void Start(float first, float second, float seconds, float delay = 0f)
    {
        Stop();
        MoveTo(first, second, seconds, delay);
    }

    public void Stop()
    {
        current?.Kill();
        current = null;
    }

    private void MoveTo(float target, float next, float seconds, float delay)
    {
        var tween = axis == 0 ? (Tween)transform.TweenLocalMoveX(target, seconds) : transform.TweenLocalMoveZ(target, seconds);
        if (delay > 0f)
        {
            tween.SetDelay(delay);
        }

        current = tween.OnComplete(() => MoveTo(next, target, seconds, 0f));
    }
}
