namespace PetHost.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks its canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed scale factor, whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The reference resolution is stretched to the screen, matching width, height or a blend.</summary>
    ScaleWithScreenSize = 1,
}
