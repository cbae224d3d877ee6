using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Engine.UI;

/// <summary>
/// Sets its canvas's scale factor from the screen size, so a UI made for the reference resolution (1920 x 1080
/// by default) fills any screen. With <see cref="MatchWidthOrHeight"/> 0 the widths match, with 1 the heights,
/// and in between the scale blends the two geometrically (so 0.5 on a screen twice as wide and equally high
/// scales by the square root of 2).
/// </summary>
[RequiresRectTransform]
public sealed class CanvasScaler : Behaviour
{
    [PersistentField]
    private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;

    [PersistentField]
    private Vector2 referenceResolution = new(1920f, 1080f);

    [PersistentField]
    private float matchWidthOrHeight;

    [PersistentField]
    private float constantScaleFactor = 1f;

    /// <summary>How the scale factor is chosen.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    /// <summary>The screen size the UI was designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution must be positive.");
            }

            referenceResolution = value;
        }
    }

    /// <summary>0 matches the width, 1 the height; values between blend them (clamped to 0..1).</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The scale factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor must be a positive number.");
            }

            constantScaleFactor = value;
        }
    }

    /// <summary>The canvas scale factor for a screen size in pixels.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return constantScaleFactor;
        }

        var byWidth = screen.X / referenceResolution.X;
        var byHeight = screen.Y / referenceResolution.Y;
        var scale = MathF.Pow(byWidth, 1f - matchWidthOrHeight) * MathF.Pow(byHeight, matchWidthOrHeight);
        return scale > 0f && float.IsFinite(scale) ? scale : 1f;
    }
}
