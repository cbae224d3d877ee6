using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;

namespace PetHost.Engine.UI;

/// <summary>
/// Something a canvas draws in its node's rectangle: a colour, an optional material and whether pointer rays
/// hit it. The base draws its rectangle filled with <see cref="Color"/>; subclasses override <see cref="OnDraw"/>.
/// An invisible graphic overrides <see cref="OnDraw"/>, <see cref="SetMaterialDirty"/> and
/// <see cref="SetVerticesDirty"/> to do nothing: it is still hit, since hits depend only on its rectangle.
/// </summary>
[RequiresRectTransform]
public abstract class Graphic : Behaviour
{
    [PersistentField]
    private Color color = Color.White;

    [PersistentField]
    private Material? material;

    [PersistentField]
    private bool raycastTarget = true;

    /// <summary>The colour (an image's tint, a text's colour); its alpha fades the graphic.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color != value)
            {
                color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The material it draws with; none is the default UI material.</summary>
    public Material? Material
    {
        get => material;
        set
        {
            if (!ReferenceEquals(material, value))
            {
                material = value;
                SetMaterialDirty();
            }
        }
    }

    /// <summary>Whether pointer rays can hit it.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The tint a control's state lays over <see cref="Color"/> (highlighted, pressed, disabled); white when none.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>Whether the material changed since the graphic was last drawn.</summary>
    public bool IsMaterialDirty { get; private set; } = true;

    /// <summary>Whether its geometry (rectangle, colour, content) changed since it was last drawn.</summary>
    public bool IsVerticesDirty { get; private set; } = true;

    /// <summary>Its rectangle node.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The canvas that draws it (the nearest enabled one at or above its object), or none.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? node = Transform; node is not null; node = node.Parent)
            {
                if (node.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
                {
                    return canvas.RootCanvas;
                }
            }

            return null;
        }
    }

    /// <summary>Where it lies on screen, in pixels from the bottom left.</summary>
    public Rect ScreenRect => UIGeometry.ScreenRect(RectTransform);

    /// <summary>Marks the material as changed.</summary>
    public virtual void SetMaterialDirty() => IsMaterialDirty = true;

    /// <summary>Marks the geometry as changed.</summary>
    public virtual void SetVerticesDirty() => IsVerticesDirty = true;

    /// <summary>Marks both as changed.</summary>
    public void SetAllDirty()
    {
        SetMaterialDirty();
        SetVerticesDirty();
    }

    /// <summary>Whether a screen point hits it: inside its rectangle, whatever its colour or content.</summary>
    public virtual bool Raycast(System.Numerics.Vector2 screenPoint, Component? eventCamera) =>
        UIGeometry.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    /// <summary>
    /// Adds its draw commands inside a clip (none: unclipped); the canvas calls it in drawing order. A graphic
    /// wholly outside its clip adds nothing. A rotated, mirrored or skewed node draws its unturned rectangle
    /// through a placement that turns it into place.
    /// </summary>
    internal void DrawTo(DrawList list, UIClip clip = default)
    {
        var bounds = ScreenRect;
        if (clip.Rect is { } c && !(c.Width > 0f && c.Height > 0f && c.Overlaps(bounds)))
        {
            return;
        }

        var placed = UIPlacement.Of(RectTransform, bounds);
        if (placed is not var (rect, placement))
        {
            return;
        }

        // The commands carry the material, so the backend can apply its shader (grey, crop).
        list.Material = material;
        list.Clip = clip.Rect;
        list.ClipShape = clip.Shape;
        list.Placement = placement;
        OnDraw(list, rect);
        list.Material = null;
        list.Clip = null;
        list.ClipShape = null;
        list.Placement = null;
        IsMaterialDirty = false;
        IsVerticesDirty = false;
    }

    /// <summary>Adds what this graphic draws in its screen rectangle.</summary>
    protected virtual void OnDraw(DrawList list, Rect screenRect)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.AddQuad(screenRect, DrawColor);
    }

    /// <summary>The colour it is drawn in: <see cref="Color"/> under the state tint.</summary>
    protected Color DrawColor => color * StateTint;

    /// <summary>The scale from canvas units to screen pixels at this graphic (for text sizes).</summary>
    protected float PixelScale => UIGeometry.PixelsPerUnit(RectTransform);
}
