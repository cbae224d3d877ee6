using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering.Meshes;

namespace LuaFramework;

/// <summary>
/// A scene-editing aid: marks the object named "_followTarget" (red, a tenth of its size) and keeps the
/// camera distance and height that an editor draws as guide lines. It changes nothing else in the game.
/// </summary>
public sealed class CamTest : Behaviour
{
    private const string FollowTargetName = "_followTarget";

    /// <summary>Further editor drawing, run when the editor draws its guides.</summary>
    public Action? onDrawGizmos;

    /// <summary>The guide's camera distance.</summary>
    public float distance;

    /// <summary>The guide's camera height.</summary>
    public float height;

    /// <summary>Sets the distance and height the guide lines show.</summary>
    public void SetCameraPosParam(float d, float h)
    {
        distance = d;
        height = h;
    }

    protected override void OnStart()
    {
        if (SceneObject.Find(FollowTargetName) is not { } target)
        {
            return;
        }

        if (target.GetComponent<Renderer>() is { } renderer && renderer.Material is { } material)
        {
            material.Color = Color.Red;
        }

        target.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
    }
}
