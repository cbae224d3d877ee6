using System.Numerics;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;

namespace PetHost.Engine.UI;

/// <summary>
/// The root of a screen-space overlay UI: its rectangle covers the screen, scaled by <see cref="ScaleFactor"/>
/// (set by a <see cref="CanvasScaler"/> on the same object when there is one), so its children are laid out in
/// canvas units and land on screen pixels. Its graphics are drawn in hierarchy order, later siblings on top.
/// A canvas inside another canvas draws as part of that one.
/// </summary>
/// <remarks>
/// A root canvas in <see cref="RenderMode.WorldSpace"/> is not laid over the screen: its node sits in the scene
/// (its scale gives world units per canvas unit) and its graphics land where its camera sees their corners.
/// Such canvases are drawn before the overlay ones, farthest first, on top of the cameras' meshes (they are
/// not hidden behind them), and only while the camera is enabled, draws their layer and has them in front.
/// Their graphics are drawn upright on screen: keep the canvas facing the camera (as labels do).
/// </remarks>
[RequiresRectTransform]
public sealed class Canvas : Behaviour
{
    [PersistentField]
    private int sortingOrder;

    [PersistentField]
    private float scaleFactor = 1f;

    [PersistentField]
    private RenderMode renderMode;

    [PersistentField]
    private Camera? worldCamera;

    private UISystem? system;

    /// <summary>Whether a root canvas covers the screen or stands in the scene.</summary>
    public RenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = Enum.IsDefined(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown canvas render mode.");
    }

    /// <summary>The camera that draws a world-space canvas; none means the main camera.</summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    /// <summary>
    /// The camera a world-space root canvas is drawn by now: <see cref="WorldCamera"/> (or the main camera) when it is
    /// alive, enabled and draws the canvas's layer; otherwise, and for overlay canvases, none.
    /// </summary>
    public Camera? DrawingCamera
    {
        get
        {
            if (renderMode != RenderMode.WorldSpace)
            {
                return null;
            }

            var camera = EngineObject.Alive(worldCamera) ? worldCamera : Camera.FindMain(SceneObject.World);
            return camera is { IsActiveAndEnabled: true } && (camera.CullingMask & (1 << SceneObject.Layer)) != 0 ? camera : null;
        }
    }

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
    /// <see cref="CollectGraphics(List{Graphic})"/> with each graphic's clip: what the <see cref="RectMask"/>s
    /// at and above its object leave of the screen.
    /// </summary>
    public void CollectGraphics(List<Graphic> results, List<UIClip> clips)
    {
        ArgumentNullException.ThrowIfNull(results);
        ArgumentNullException.ThrowIfNull(clips);
        Collect(SceneObject, results, null, clips, default);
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

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        system = UISystem.For(SceneObject.World);
        system.Register(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => system?.Unregister(this);

    /// <summary>
    /// The enabled graphics at and below obj in drawing order; for a raycaster, without the subtrees of
    /// nested canvases that carry a raycaster of their own.
    /// </summary>
    internal static void Collect(SceneObject obj, List<Graphic> results, GraphicRaycaster? raycaster, List<UIClip>? clips = null, UIClip clip = default)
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
