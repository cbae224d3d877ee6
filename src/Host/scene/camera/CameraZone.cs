using System.Numerics;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// Keeps a camera inside a box: this node's position, rotation and scale place the box, <see cref="Zone"/>
/// sizes it along its local axes. Screens wider than 16 : 9 narrow the box sideways (<see cref="dist"/>), so
/// the extra width they show does not reach past the room; narrower screens widen it. The box is enforced each
/// frame after the updates while the component is enabled.
/// </summary>
public sealed class CameraZone : Behaviour
{
    private const int ReferenceWidth = 1920;
    private const int ReferenceHeight = 1080;
    private const float NarrowingPerPixel = 0.015f;

    /// <summary>Box size along its local x, y and z.</summary>
    public Vector3 Zone;

    /// <summary>The camera that must stay inside.</summary>
    public Camera? camera;

    /// <summary>One-shot request to move the box onto the camera (its position and rotation, scale 1).</summary>
    public bool Reset;

    /// <summary>The width taken off the box for the current screen, recomputed at each check.</summary>
    public float dist;

    /// <summary>Moves the camera by (x, y, z) along the box's local axes, then keeps it inside the box.</summary>
    public void MoveCamera(float x, float y, float z)
    {
        if (!EngineObject.Alive(camera))
        {
            return;
        }

        var local = LocalOffset(camera.Transform.Position) + new Vector3(x, y, z);
        camera.Transform.Position = Transform.Position + Transform.TransformVector(local);
        Clamp(camera);
    }

    protected override void OnLateUpdate()
    {
        if (!EngineObject.Alive(camera))
        {
            return;
        }

        if (Reset)
        {
            Reset = false;
            Transform.SetPositionAndRotation(camera.Transform.Position, camera.Transform.Rotation);
            Transform.LocalScale = Vector3.One;
        }

        Clamp(camera);
    }

    /// <summary>The sideways narrowing of the box for a screen of this size.</summary>
    internal static float Narrowing(int screenWidth, int screenHeight) =>
        (screenWidth - (screenHeight * ReferenceWidth / ReferenceHeight)) * NarrowingPerPixel;

    private void Clamp(Camera target)
    {
        var screen = target.TargetSize;
        dist = Narrowing((int)screen.X, (int)screen.Y);
        var local = LocalOffset(target.Transform.Position);
        var half = new Vector3(MathF.Max(Zone.X - dist, 0f) / 2f, Zone.Y / 2f, Zone.Z / 2f);
        var clamped = Vector3.Clamp(local, -half, half);
        if (clamped != local)
        {
            target.Transform.Position = Transform.Position + Transform.TransformVector(clamped);
        }
    }

    /// <summary>A world position's offset from the box centre along the box's axes (its rotation and scale).</summary>
    private Vector3 LocalOffset(Vector3 world) => Transform.InverseTransformVector(world - Transform.Position);
}
