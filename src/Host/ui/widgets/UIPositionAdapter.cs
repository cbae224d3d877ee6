using System.Numerics;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>Moves an element away from a notch: on a notched screen it shifts by the notch width plus an offset.</summary>
public sealed class UIPositionAdapter : Behaviour
{
    /// <summary>The side the element moves away from.</summary>
    public enum Anchor
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    public Anchor anchor = Anchor.Left;
    public float _offset;
    public bool _isiPhoneX;
    public Vector2 _notchSize;
    public Vector2 _uiPos;

    /// <summary>The unit vector of a side.</summary>
    public static Vector2 Direction(Anchor side) => side switch
    {
        Anchor.Up => new Vector2(0, 1),
        Anchor.Down => new Vector2(0, -1),
        Anchor.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    /// <summary>Places the element: the remembered position, shifted on a notched screen.</summary>
    public void Adapt()
    {
        if (_isiPhoneX && Transform is RectTransform rect)
        {
            rect.AnchoredPosition = _uiPos + (Direction(anchor) * (_notchSize.X + _offset));
        }
    }

    protected override void OnCreate()
    {
        if (Transform is RectTransform rect)
        {
            _uiPos = rect.AnchoredPosition;
        }

        _isiPhoneX = Util.CallMethod("SystemInfoUtil", "IsiPhoneX") is [bool notched, ..] && notched;
        _notchSize = Util.CallMethod("SystemInfoUtil", "GetiPhoneXNotchSize") is [Vector2 size, ..] ? size : Vector2.Zero;
    }

    protected override void OnStart() => Adapt();
}
