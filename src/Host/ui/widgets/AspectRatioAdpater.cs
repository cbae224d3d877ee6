using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Device;

namespace LuaFramework;

/// <summary>Stretches a full-screen element (a background) to screens wider or narrower than 16:9.</summary>
public sealed class AspectRatioAdpater : Behaviour
{
    /// <summary>How the factor is applied: as the element's scale, or by moving its corners.</summary>
    public enum StretchType
    {
        Scale = 0,
        Anchor = 1,
    }

    /// <summary>Which axes grow: both, only y (x scale kept) or only x (y scale kept).</summary>
    public enum AspectMode
    {
        All = 0,
        Height = 1,
        Width = 2,
    }

    public StretchType _stretchType = StretchType.Anchor;
    public AspectMode _aspectMode = AspectMode.All;
    public float _defaultScreenWidth = 1920;
    public float _defaultScreenHeight = 1080;
    public float _defaultAspectRatio = 1.7777778f;

    /// <summary>How much bigger than the reference shape the screen is: a ÷ default (or default ÷ a) + 0.001, or 1.</summary>
    public static float Factor(float width, float height, float defaultAspectRatio)
    {
        var aspect = width / height;
        if (aspect > defaultAspectRatio)
        {
            return (aspect / defaultAspectRatio) + 0.001f;
        }

        return aspect < defaultAspectRatio ? (defaultAspectRatio / aspect) + 0.001f : 1f;
    }

    /// <summary>Fits the element to the screen now.</summary>
    public void Adapt()
    {
        var device = DeviceProfile.Current;
        if (device.ScreenHeight == 0)
        {
            EngineLog.Log("screenHeight:" + device.ScreenHeight);
            return;
        }

        var factor = Factor(device.ScreenWidth, device.ScreenHeight, _defaultAspectRatio);
        var scale = Transform.LocalScale;
        var x = _aspectMode == AspectMode.Height ? scale.X : factor;
        var y = _aspectMode == AspectMode.Width ? scale.Y : factor;
        if (_stretchType == StretchType.Scale)
        {
            Transform.LocalScale = new Vector3(x, y, 1f);
            return;
        }

        Transform.LocalScale = Vector3.One;
        if (Transform is RectTransform rect)
        {
            // The corners sit half the scaled reference screen away from the centre.
            var half = new Vector2(x * 1920 * 0.5f, y * 1080 * 0.5f);
            rect.OffsetMin = -half;
            rect.OffsetMax = half;
        }
    }

    protected override void OnCreate() => Adapt();
}
