using System.Collections;
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Routines;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// Copies a region of the finished screen, given by a user-interface rectangle whose position is the region's
/// upper-left corner, into a texture shown in a raw image. Set <see cref="capture"/> or call <see cref="Capture"/>.
/// </summary>
public sealed class UICapture : Behaviour
{
    /// <summary>Set to true to copy on the next frame.</summary>
    public bool capture;

    /// <summary>The camera that draws the user interface (none: screen-space overlay).</summary>
    public Camera? cam;

    /// <summary>The canvas whose scale factor turns the range's units into pixels.</summary>
    public Canvas? canvas;

    /// <summary>The rectangle to copy.</summary>
    public RectTransform? range;

    /// <summary>Shows the copy.</summary>
    public RawImage? img;

    /// <summary>Called when a copy is shown.</summary>
    public Action? CallBack;

    /// <summary>The last copy.</summary>
    public Texture2D? tex;

    /// <summary>Starts a copy; it is read once the frame is completely drawn.</summary>
    public void Capture()
    {
        ArgumentNullException.ThrowIfNull(range, nameof(range));
        ArgumentNullException.ThrowIfNull(img, nameof(img));
        img.SceneObject.SetActive(false);
        if (tex != null)
        {
            Destroy(tex);
        }

        var scale = canvas?.ScaleFactor ?? 1f;
        var (width, height) = PixelSize(range.Rect.Width, range.Rect.Height, scale);
        tex = new Texture2D(width, height);
        StartRoutine(CopyAtEndOfFrame(tex, width, height));
    }

    /// <summary>The pixel size of a region of units at a canvas scale: each side rounded to the nearest, ties to even.</summary>
    public static (int Width, int Height) PixelSize(float width, float height, float scale) =>
        ((int)MathF.Round(width * scale, MidpointRounding.ToEven), (int)MathF.Round(height * scale, MidpointRounding.ToEven));

    protected override void OnUpdate()
    {
        if (capture)
        {
            capture = false;
            Capture();
        }
    }

    protected override void OnDestroy()
    {
        if (tex != null)
        {
            Destroy(tex);
        }
    }

    private IEnumerator CopyAtEndOfFrame(Texture2D target, int width, int height)
    {
        yield return WaitEndOfFrame.Instance;
        var corner = range!.Transform.Position;
        var p = cam != null ? cam.WorldToScreenPoint(corner) : corner;
        target.ReadPixels(new Rect(p.X, p.Y - height, width, height), 0, 0);
        target.Apply();
        img!.Texture = target;
        img.SceneObject.SetActive(true);
        CallBack?.Invoke();
    }
}
