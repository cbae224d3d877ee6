using System.Numerics;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>The bounce of a tapped pet: from scale 1 to <see cref="scale"/> and back for ever, quick or quicker, until <see cref="Reset"/>.</summary>
public sealed class SelectAnimal : Behaviour
{
    public Vector3 scale = new(1.4f, 1.4f, 1.4f);

    /// <summary>Seconds of each half bounce of <see cref="StartSmallAction"/>.</summary>
    public float moveSmallTime = 0.2f;

    /// <summary>Seconds of each half bounce of <see cref="StartBigAction"/>.</summary>
    public float moveBigTime = 0.1f;

    private ScaleLoop? loop;

    public void StartSmallAction() => Bounce(moveSmallTime);

    public void StartBigAction() => Bounce(moveBigTime);

    /// <summary>Ends the bounce at scale 1.</summary>
    public void Reset()
    {
        loop?.Stop();
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnDestroy() => loop?.Stop();

    private void Bounce(float halfCycle)
    {
        Reset();
        loop ??= new ScaleLoop(Transform);
        loop.Start(scale, halfCycle);
    }
}
