using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.UI;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Host;

/// <summary>
/// A 1920 x 1080 pixel canvas with a raycaster and an event system in a <see cref="UtilWorld"/>, and helpers
/// that drive the pointer through injected input, one frame per step.
/// </summary>
internal sealed class PointerUI
{
    private readonly UtilWorld world;

    public PointerUI(UtilWorld world)
    {
        this.world = world;
        UISystem.For(world.World).ScreenSize = new Vector2(1920, 1080);
        var canvas = world.World.CreateObject("Canvas", rectTransform: true);
        Canvas = canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<GraphicRaycaster>();
        world.World.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    public Canvas Canvas { get; }

    /// <summary>A node of size (w, h) at (x, y) from parent's bottom-left corner, with an image when it should catch the pointer.</summary>
    public SceneObject Box(string name, float x, float y, float w, float h, Component? parent = null, bool image = true)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = obj.RectTransform!;
        rect.SetParent((parent ?? Canvas).Transform, false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        if (image)
        {
            obj.AddComponent<Image>();
        }

        return obj;
    }

    /// <summary>Moves the mouse and sets a button (0 left, 1 right), then runs a frame.</summary>
    public void Mouse(float x, float y, bool held, int button = 0)
    {
        world.Input.Next.MousePosition = new Vector2(x, y);
        world.Input.Next.MouseButtonsHeld[button] = held;
        world.World.Step();
    }

    /// <summary>A press at the first point, a frame at each point held, and a release at the last one.</summary>
    public void Gesture(int button, params (float X, float Y)[] points)
    {
        Mouse(points[0].X, points[0].Y, held: false, button);
        foreach (var (x, y) in points)
        {
            Mouse(x, y, held: true, button);
        }

        Mouse(points[^1].X, points[^1].Y, held: false, button);
    }

    /// <summary>Sets the fingers down for the next frame and runs it.</summary>
    public void Fingers(params (int Id, float X, float Y)[] fingers)
    {
        world.Input.Next.Touches.Clear();
        foreach (var (id, x, y) in fingers)
        {
            world.Input.Next.Touches.Add((id, new Vector2(x, y), 1f));
        }

        world.World.Step();
    }
}
