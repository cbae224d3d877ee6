using System.Numerics;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;

namespace PetHost.Engine.Physics;

/// <summary>
/// Turns pointer presses into clicks on scene objects: in each frame the mouse button (or first touch)
/// goes down, it casts the pointer's ray from the camera and calls <see cref="IColliderClickHandler"/> on
/// the enabled behaviours of the nearest hit collider's object. A press on the user interface (a raycast
/// target of a canvas) belongs to the interface alone and clicks nothing behind it.
/// </summary>
public sealed class ColliderClickRaycaster : Behaviour
{
    /// <summary>The camera whose pointer ray is cast; none means the main camera at the time of the press.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The layers that can be clicked (all by default).</summary>
    public int EventMask { get; set; } = Physics.AllLayers;

    /// <summary>The mouse button that clicks: 0 left (and the first touch), 1 right, 2 middle.</summary>
    public int Button { get; set; }

    /// <summary>Whether trigger colliders can be clicked.</summary>
    public bool HitTriggers { get; set; } = true;

    /// <inheritdoc/>
    protected internal override void OnUpdate()
    {
        var world = SceneObject.World;
        if (world.Input.State is not { } input || !input.GetMouseButtonDown(Button))
        {
            return;
        }

        var camera = Camera is { IsAlive: true } chosen ? chosen : Camera.FindMain(world);
        if (camera is null || EventRegistry.For(world).IsOverBlockingTarget(input.MousePosition))
        {
            return;
        }

        var ray = camera.ScreenPointToRay(new Vector3(input.MousePosition, 0f));
        if (!PhysicsScene.For(world).Raycast(ray, out var hit, float.PositiveInfinity, EventMask, HitTriggers))
        {
            return;
        }

        foreach (var handler in hit.Collider.SceneObject.GetComponents<IColliderClickHandler>())
        {
            if (handler is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                handler.OnColliderClick(hit);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }
}
