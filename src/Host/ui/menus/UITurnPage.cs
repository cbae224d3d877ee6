using System.Numerics;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// A page folding towards a dragged corner: each frame, after animation, it lays the fold's mask halfway to
/// <see cref="_Corner"/> turned along the fold, the page's turned-over front at the corner turned twice as
/// far, the shadow along the fold, and the back page upright in place.
/// </summary>
public sealed class UITurnPage : Behaviour
{
    /// <summary>The dragged corner; its local position (to its parent) sets the fold.</summary>
    public Transform? _Corner;

    public Transform? _Back;

    public Transform? _Front;

    public Transform? _Shadow;

    public Transform? _Mask;

    /// <summary>The back page's rectangle, found when the component is created.</summary>
    [Transient]
    public RectTransform? rtBack;

    protected override void OnCreate() => rtBack = _Back as RectTransform;

    protected override void OnLateUpdate()
    {
        if (_Corner is not { IsAlive: true } corner)
        {
            return;
        }

        var local = corner.LocalPosition;
        var a = MathF.Atan2(local.X, -local.Y);
        var origin = Transform.Position;
        var cornerPosition = corner.Position;
        if (_Mask is { IsAlive: true } mask)
        {
            mask.SetPositionAndRotation((origin + cornerPosition) / 2f, AboutZ(a));
        }

        _Front?.SetPositionAndRotation(cornerPosition, AboutZ(2f * a));
        if (_Shadow is { IsAlive: true } shadow)
        {
            shadow.SetPositionAndRotation(_Mask?.Position ?? (origin + cornerPosition) / 2f, AboutZ(a + (MathF.PI * 1.5f)));
        }

        _Back?.SetPositionAndRotation(origin, Quaternion.Identity);
    }

    private static Quaternion AboutZ(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
}
