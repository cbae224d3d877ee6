using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Physics;
using PetHost.Engine.UI;

namespace LuaFramework;

public static partial class Util
{
    // Position y and every rotation frozen: bodies that must stay upright on the ground.
    private const RigidbodyConstraints UprightConstraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;

    /// <summary>Sends a click (fresh pointer data of the current event system) to go's own click handlers.</summary>
    public static void ExecutePointerClick(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        ExecuteEvents.Execute(go, new PointerEventData(EventSystem.Current), ExecuteEvents.PointerClickHandler);
    }

    /// <summary>Whether a UI raycast of every raycaster at the screen position hits anything; false without an event system.</summary>
    public static bool IsOverUI(Vector2 position)
    {
        var system = EventSystem.Current;
        if (system is null)
        {
            return false;
        }

        var results = new List<RaycastResult>();
        system.RaycastAll(new PointerEventData(system) { Position = position }, results);
        return results.Count > 0;
    }

    /// <summary>Keeps the image's red, green and blue and sets its alpha.</summary>
    public static void SetImageAlpha(Image image, float a)
    {
        ArgumentNullException.ThrowIfNull(image);
        var color = image.Color;
        image.Color = new Color(color.R, color.G, color.B, a);
    }

    /// <summary>Freezes the body's rotation on every axis and its vertical position (constraints 116).</summary>
    public static void SetCollRigidBody(Rigidbody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        body.Constraints = UprightConstraints;
    }

    /// <summary>The pressure of touch 0; 1 when no finger is down.</summary>
    public static float GetTouchPressure()
    {
        var input = World.Require().Input.State;
        return input is { TouchCount: > 0 } ? input.GetTouch(0).Pressure : 1f;
    }
}
