using System.Numerics;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Physics;

namespace LuaFramework;

/// <summary>
/// A hand cursor that lies on the pet: each frame three rays around the pointer probe the pet's layers; when
/// all three hit, the hand sits on the first hit with its forward axis along the smoothed surface normal of
/// the little triangle they span. Off the pet it floats <see cref="defaultDistance"/> in front of the camera;
/// on the pet's edge, where only some rays hit, it keeps still rather than jump.
/// </summary>
public sealed class TouchHand : Behaviour
{
    private static readonly Vector3 FloatingEuler = new(-30f, 90f, 0f);

    public SceneObject? handObject;

    public TouchMode touchMode = TouchMode.On;

    /// <summary>Distance in front of the camera where the hand floats off the pet.</summary>
    public float defaultDistance = 5f;

    /// <summary>Spread of the three probe rays around the pointer, in screen pixels.</summary>
    public float rayDeltaDistance = 10f;

    /// <summary>Seconds the surface normal takes to follow.</summary>
    public float smoothTime = 0.1f;

    /// <summary>The camera for the floating position; the main camera when unset.</summary>
    public Camera? mainCamera;

    /// <summary>The layers of the pet's body.</summary>
    public int murLayer = Physics.AllLayers;

    /// <summary>Smoothing velocity shared by the three normal components.</summary>
    public float refFactor;

    public Vector3 handPosition;

    public Vector3 handNormal;

    public Ray ray1;

    public Ray ray2;

    public Ray ray3;

    /// <summary>Shows the hand and resumes following with <see cref="TouchMode.On"/>; hides and stops it with <see cref="TouchMode.Off"/>.</summary>
    public void SetTouchActive(TouchMode off)
    {
        touchMode = off;
        if (Alive(handObject))
        {
            handObject.SetActive(off == TouchMode.On);
        }
    }

    protected override void OnUpdate()
    {
        if (touchMode != TouchMode.On || !Alive(handObject) || SceneObject.World.Input.State is not { } input)
        {
            return;
        }

        var pointer = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
        var rayCamera = Camera.FindMain(SceneObject.World) ?? (Alive(mainCamera) ? mainCamera : null);
        if (rayCamera is null)
        {
            return;
        }

        var d = rayDeltaDistance;
        ray1 = rayCamera.ScreenPointToRay(new Vector3(pointer + new Vector2(0.577f * d, -0.5f * d), 0f));
        ray2 = rayCamera.ScreenPointToRay(new Vector3(pointer + new Vector2(-0.577f * d, -0.5f * d), 0f));
        ray3 = rayCamera.ScreenPointToRay(new Vector3(pointer + new Vector2(0f, d), 0f));
        var physics = PhysicsScene.For(SceneObject.World);
        var hit1 = physics.Raycast(ray1, out var h1, float.PositiveInfinity, murLayer);
        var hit2 = physics.Raycast(ray2, out var h2, float.PositiveInfinity, murLayer);
        var hit3 = physics.Raycast(ray3, out var h3, float.PositiveInfinity, murLayer);
        if (hit1 && hit2 && hit3)
        {
            LieOn(h1.Point, h2.Point, h3.Point);
        }
        else if (!hit1 && !hit2 && !hit3)
        {
            Float(pointer, rayCamera);
        }
    }

    private void LieOn(Vector3 p1, Vector3 p2, Vector3 p3)
    {
        handPosition = p1;
        var cross = Vector3.Cross(p3 - p1, p3 - p2);
        var target = cross.LengthSquared() > 0f ? Vector3.Normalize(cross) : handNormal;
        handNormal = new Vector3(
            MathX.SmoothDamp(handNormal.X, target.X, ref refFactor, smoothTime),
            MathX.SmoothDamp(handNormal.Y, target.Y, ref refFactor, smoothTime),
            MathX.SmoothDamp(handNormal.Z, target.Z, ref refFactor, smoothTime));
        var hand = handObject!.Transform;
        hand.Position = p1;
        if (handNormal.LengthSquared() > 0f)
        {
            hand.Rotation = MathX.LookRotation(handNormal);
        }
    }

    private void Float(Vector2 pointer, Camera rayCamera)
    {
        var camera = Alive(mainCamera) ? mainCamera : rayCamera;
        var hand = handObject!.Transform;
        hand.Position = camera.ScreenToWorldPoint(new Vector3(pointer, defaultDistance));
        hand.Rotation = MathX.Euler(FloatingEuler);
    }
}
