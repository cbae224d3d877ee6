using System.Numerics;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// An orbiting follow camera: each frame after animation the camera's node sits <see cref="dis"/> from the
/// target, in the direction of the target's rotation turned further by <see cref="rota"/>, looking at it.
/// </summary>
public sealed class CamTool : Behaviour
{
    /// <summary>The node followed.</summary>
    public Transform? target;

    /// <summary>Euler degrees added to the target's own, which set the side the camera looks from.</summary>
    public Vector3 rota;

    /// <summary>Distance from the target.</summary>
    public float dis;

    /// <summary>The rotation of the last placement (working value).</summary>
    public Quaternion q = Quaternion.Identity;

    protected override void OnLateUpdate()
    {
        if (!EngineObject.Alive(target))
        {
            return;
        }

        q = MathX.Euler(target.EulerAngles + rota);
        var focus = target.Position;
        Transform.Position = focus + (Vector3.Transform(Vector3.UnitZ, q) * dis);
        Transform.LookAt(focus);
    }
}
