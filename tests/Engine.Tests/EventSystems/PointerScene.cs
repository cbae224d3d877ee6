using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Tests.UI;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.EventSystems;

/// <summary>A 1920 x 1080 UI (canvas units are pixels) with an event system, a raycaster and helpers to inject a mouse or fingers.</summary>
public sealed class PointerScene : IDisposable
{
    public PointerScene()
    {
        Scene.Canvas.SceneObject.AddComponent<GraphicRaycaster>();
        EventSystem = Scene.World.World.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    public UITestScene Scene { get; } = new();

    public EventSystem EventSystem { get; }

    public List<string> Log { get; } = [];

    /// <summary>The log without hover events.</summary>
    public List<string> Presses => Log.Where(l => !l.Contains(":enter", StringComparison.Ordinal) && !l.Contains(":exit", StringComparison.Ordinal)).ToList();

    /// <summary>An image at (x, y) of size (w, h) under parent (the canvas by default).</summary>
    public SceneObject Box(string name, float x, float y, float w, float h, Component? parent = null)
    {
        var obj = UINodes.Node(parent ?? Scene.Canvas, name, x, y, w, h);
        obj.AddComponent<Image>();
        return obj;
    }

    /// <summary>Puts an event recorder on obj writing to <see cref="Log"/>.</summary>
    public EventRecorder Record(SceneObject obj)
    {
        var recorder = obj.AddComponent<EventRecorder>();
        recorder.Log = Log;
        return recorder;
    }

    /// <summary>Moves the mouse and sets the left (or another) button, then runs a frame.</summary>
    public void Mouse(float x, float y, bool held, int button = 0)
    {
        Scene.Input.Next.MousePosition = new Vector2(x, y);
        Scene.Input.Next.MouseButtonsHeld[button] = held;
        Scene.World.Step();
    }

    /// <summary>A press at from, moves through the points, and a release at the last one, one frame each.</summary>
    public void Gesture(params (float X, float Y)[] points)
    {
        Mouse(points[0].X, points[0].Y, held: false);
        foreach (var (x, y) in points)
        {
            Mouse(x, y, held: true);
        }

        Mouse(points[^1].X, points[^1].Y, held: false);
    }

    /// <summary>Sets the fingers down for the next frame and runs it.</summary>
    public void Fingers(params (int Id, float X, float Y)[] fingers)
    {
        Scene.Input.Next.Touches.Clear();
        foreach (var (id, x, y) in fingers)
        {
            Scene.Input.Next.Touches.Add((id, new Vector2(x, y), 1f));
        }

        Scene.World.Step();
    }

    public void Dispose() => Scene.Dispose();
}
