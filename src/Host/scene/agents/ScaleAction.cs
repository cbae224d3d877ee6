using System.Numerics;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>A decoration that breathes: scales to <see cref="scale"/> over <see cref="moveTime"/> and back, for ever.</summary>
public sealed class ScaleAction : Behaviour
{
    public Vector3 scale = new(1.2f, 1.2f, 1.2f);

    public float moveTime = 0.9f;

    private ScaleLoop? loop;

    /// <summary>Sets the scale back to 1 (a running loop carries on from there).</summary>
    public void Reset() => Transform.LocalScale = Vector3.One;

    /// <summary>Ends the loop and sets the scale back to 1.</summary>
    public void Stop()
    {
        loop?.Stop();
        Reset();
    }

    protected override void OnStart()
    {
        loop ??= new ScaleLoop(Transform);
        loop.Start(scale, moveTime);
    }

    protected override void OnDestroy() => loop?.Stop();
}
