using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Input;
using PetHost.Engine.Timing;

namespace PetHost.Host.Tests.Scene.Camera;

/// <summary>A headless world stepping 0.02 s frames (one fixed step each) with injected input and a main camera.</summary>
internal sealed class CameraWorld : IDisposable
{
    private readonly IDisposable current;

    public CameraWorld()
    {
        World = new World(new ManualClock(0.02), input: Input);
        current = World.MakeCurrent();
        var cameraObject = World.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        Camera = cameraObject.AddComponent<Engine.Cameras.Camera>();
    }

    public World World { get; }

    public InjectedInputSource Input { get; } = new();

    public Engine.Cameras.Camera Camera { get; }

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>One frame with the mouse at a point, its left button held or not, and the given extra fingers down.</summary>
    public void Pointer(Vector2 position, bool held, int fingers = 0)
    {
        Input.Next.MousePosition = position;
        Input.Next.MouseButtonsHeld[0] = held;
        Input.Next.Touches.Clear();
        for (var i = 0; i < fingers; i++)
        {
            Input.Next.Touches.Add((i, position + new Vector2(i * 50, 0), 1f));
        }

        Step();
    }

    public void Dispose()
    {
        current.Dispose();
        World.Dispose();
    }
}
