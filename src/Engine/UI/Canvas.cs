using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.UI;

/// <summary>
/// The root of a screen-space overlay UI: its rectangle covers the screen, scaled by <see cref="ScaleFactor"/>
/// (set by a <see cref="CanvasScaler"/> on the same object when there is one), so its children are laid out in
/// canvas units and land on screen pixels. Its graphics are drawn in hierarchy order, later siblings on top.
/// A canvas inside another canvas draws as part of that one.
/// </summary>
[RequiresRectTransform]
public sealed class Canvas : Behaviour
{
    [PersistentField]
    private int sortingOrder;

    [PersistentField]
    private float scaleFactor = 1f;

    private UISystem? system;

    /// <summary>Root canvases draw by ascending sorting order; the highest is on top and is hit first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            system?.SortingChanged();
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor must be a positive number.");
            }

            scaleFactor = value;
        }
    }

    /// <summary>Whether no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => RootCanvasAbove() is null;

    /// <summary>The outermost enabled canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas => RootCanvasAbove() ?? this;

    /// <summary>The canvas's rectangle node.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>
    /// The graphics this canvas draws, in drawing order (back to front): active objects only, pre-order,
    /// enabled graphics only. Canvases inside it are included.
    /// </summary>
    public void CollectGraphics(List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Collect(SceneObject, results, null);
    }

    /// <summary>
    /// <see cref="CollectGraphics(List{Graphic})"/> with each graphic's clip: the overlap of the
    /// <see cref="RectMask"/> rectangles at and above its object (none when no mask clips it).
    /// </summary>
    public void CollectGraphics(List<Graphic> results, List<Rect?> clips)
    {
        ArgumentNullException.ThrowIfNull(results);
        ArgumentNullException.ThrowIfNull(clips);
        Collect(SceneObject, results, null, clips, null);
    }

    /// <summary>Lays a root canvas over the screen: centred, sized to the screen in canvas units, scaled to pixels.</summary>
    internal void PlaceOnScreen(Vector2 screen)
    {
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
        {
            scaleFactor = scaler.ComputeScaleFactor(screen);
        }

        var rect = RectTransform;
        var scale = new Vector3(scaleFactor, scaleFactor, 1f);
        if (rect.LocalScale != scale)
        {
            rect.LocalScale = scale;
        }

        if (rect.LocalRotation != Quaternion.Identity)
        {
            rect.LocalRotation = Quaternion.Identity;
        }

        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = screen / scaleFactor;
        rect.AnchoredPosition = screen / 2f;
    }

    protected internal override void OnEnable()
    {
        system = UISystem.For(SceneObject.World);
        system.Register(this);
    }

    protected internal override void OnDisable() => system?.Unregister(this);

    /// <summary>
    /// The enabled graphics at and below obj in drawing order; for a raycaster, without the subtrees of
    /// nested canvases that carry a raycaster of their own.
    /// </summary>
    internal static void Collect(SceneObject obj, List<Graphic> results, GraphicRaycaster? raycaster, List<Rect?>? clips = null, Rect? clip = null)
    {
        if (!obj.ActiveInHierarchy
            || (raycaster is not null && obj.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true } other && !ReferenceEquals(other, raycaster)))
        {
            return;
        }

        // Index loops: the lists are walked every frame and interface enumerators would allocate.
        var components = obj.Components;
        if (clips is not null)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RectMask { IsActiveAndEnabled: true } mask)
                {
                    clip = mask.Narrow(clip);
                }
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                results.Add(graphic);
                clips?.Add(clip);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject, results, raycaster, clips, clip);
        }
    }

    private Canvas? RootCanvasAbove()
    {
        Canvas? found = null;
        for (var node = Transform.Parent; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
            {
                found = canvas;
            }
        }

        return found;
    }
}
