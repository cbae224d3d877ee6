using System.Numerics;
using System.Runtime.CompilerServices;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Input;
using PetHost.Engine.Rendering;

namespace PetHost.Engine.UI;

/// <summary>
/// The UI of one world: its enabled canvases, the screen they are laid out on, the input the event system
/// reads, and the draw source that lays the canvases out and draws them each frame.
/// </summary>
/// <remarks>
/// A world gets one the first time <see cref="For"/> is asked (a canvas asks when it is enabled). By default
/// the screen is the current device profile's screen (the window keeps it up to date), or 1280 x 720 without
/// one; the input is the state of the world's input source.
/// A host with another input source sets <see cref="Input"/>. The canvases are drawn when the world's renderer
/// is an <see cref="IDrawListRenderer"/>, in ascending <see cref="Canvas.SortingOrder"/>, then in the order
/// they were enabled.
/// </remarks>
public sealed class UISystem
{
    private static readonly ConditionalWeakTable<World, UISystem> Systems = [];

    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> sorted = [];
    private readonly List<Graphic> drawScratch = [];
    private readonly List<UIClip> clipScratch = [];
    private readonly List<(float Distance, Canvas Canvas)> worldCanvases = [];
    private readonly EventRegistry events;
    private Func<Vector2>? screenSource;
    private Vector2 fixedScreenSize;
    private DeviceProfile? profile;
    private bool sortDirty;

    private UISystem(World world)
    {
        World = world;
        events = EventRegistry.For(world);
        events.Raycasting += Layout;
        events.PointerTaken = IsPointerOverImmediateMode;
        profile = DeviceProfile.CurrentOrNull;
        if (world.Renderer is IDrawListRenderer renderer)
        {
            renderer.AddDrawSource(Draw);
        }
    }

    /// <summary>The world this UI belongs to.</summary>
    public World World { get; }

    /// <summary>The input the event system reads; none means no pointer or key events.</summary>
    public InputState? Input
    {
        get => events.Input;
        set => events.Input = value;
    }

    /// <summary>The screen size in pixels the canvases are laid out on.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            if (screenSource is not null)
            {
                return screenSource();
            }

            if (fixedScreenSize != Vector2.Zero)
            {
                return fixedScreenSize;
            }

            return profile is not null
                ? new Vector2(profile.ScreenWidth, profile.ScreenHeight)
                : new Vector2(1280f, 720f);
        }

        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A screen size must be positive.");
            }

            screenSource = null;
            fixedScreenSize = value;
        }
    }

    /// <summary>The enabled canvases in drawing order (back to front).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return sorted;
        }
    }

    /// <summary>The UI of a world, made on first use.</summary>
    public static UISystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Systems.GetValue(world, static w => new UISystem(w));
    }

    /// <summary>Makes the screen size follow a source (a window's client area), read whenever the UI lays out.</summary>
    public void FollowScreen(Func<Vector2> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        screenSource = source;
    }

    /// <summary>Places every root canvas on the screen; the drawing and the event system call it before they read rectangles.</summary>
    public void Layout()
    {
        var screen = ScreenSize;
        foreach (var canvas in canvases)
        {
            if (canvas.IsRootCanvas && canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
            {
                canvas.PlaceOnScreen(screen);
            }
        }
    }

    /// <summary>
    /// Whether a raycast target of an enabled canvas with a <see cref="GraphicRaycaster"/> lies under the screen
    /// point (raycast filters included), so scene input can leave presses on the user interface to it.
    /// </summary>
    public bool IsOverRaycastTarget(Vector2 screenPosition) => events.IsOverBlockingTarget(screenPosition);

    /// <summary>Lays the canvases out and adds their graphics to the list, canvas by canvas, each in hierarchy order.</summary>
    public void Draw(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Layout();
        SortCanvases();
        worldCanvases.Clear();
        foreach (var canvas in sorted)
        {
            if (canvas.IsRootCanvas && canvas.DrawingCamera is { } camera
                && camera.WorldToViewportPoint(canvas.Transform.Position).Z is var distance && distance > camera.NearClipPlane)
            {
                worldCanvases.Add((distance, canvas));
            }
        }

        // Farthest first, so nearer labels cover farther ones; the overlay then covers them all.
        worldCanvases.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, canvas) in worldCanvases)
        {
            DrawCanvas(canvas, list);
        }

        foreach (var canvas in sorted)
        {
            if (canvas.IsRootCanvas && canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
            {
                DrawCanvas(canvas, list);
            }
        }

        drawScratch.Clear();
        clipScratch.Clear();
        worldCanvases.Clear();
    }

    private void DrawCanvas(Canvas canvas, DrawList list)
    {
        drawScratch.Clear();
        clipScratch.Clear();
        canvas.CollectGraphics(drawScratch, clipScratch);
        for (var i = 0; i < drawScratch.Count; i++)
        {
            // A faulty custom graphic must not take the frame (and every other graphic) down with it.
            try
            {
                drawScratch[i].DrawTo(list, clipScratch[i]);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            sortDirty = true;
        }
    }

    internal void Unregister(Canvas canvas)
    {
        if (canvases.Remove(canvas))
        {
            sortDirty = true;
        }
    }

    internal void SortingChanged() => sortDirty = true;

    /// <summary>The immediate-mode pass's state.</summary>
    internal ImmediateModeState ImmediateMode { get; } = new();

    /// <summary>
    /// Whether a box, button or scroll view of the immediate-mode interface, drawn in this frame or the last,
    /// lies under <paramref name="screenPosition"/> (pixels, origin bottom left): the pointer there is the overlay's.
    /// </summary>
    public bool IsPointerOverImmediateMode(Vector2 screenPosition) => ImmediateMode.Covers(screenPosition, World.Clock.FrameCount);

    private void SortCanvases()
    {
        if (!sortDirty)
        {
            return;
        }

        sortDirty = false;
        sorted.Clear();
        sorted.AddRange(canvases);
        // A stable sort: equal orders keep the order the canvases were enabled in.
        var order = sorted.Select((c, i) => (c, i)).OrderBy(p => p.c.SortingOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
        sorted.Clear();
        sorted.AddRange(order);
    }
}
