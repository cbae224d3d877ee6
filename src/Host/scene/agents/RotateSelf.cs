using System.Numerics;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>A decoration that spins about its own up axis by <see cref="speed"/> degrees every frame (not every second).</summary>
public sealed class RotateSelf : Behaviour
{
    public float speed = 5f;

    /// <summary>The local Euler angles when the component was created.</summary>
    public Vector3 initRoate;

    public bool pause;

    /// <summary>Turns back to the angles it was created with.</summary>
    public void ResetEuler() => Transform.LocalEulerAngles = initRoate;

    protected override void OnCreate() => initRoate = Transform.LocalEulerAngles;

    protected override void OnUpdate()
    {
        if (!pause)
        {
            Transform.Rotate(0f, speed, 0f, Space.Self);
        }
    }
}
