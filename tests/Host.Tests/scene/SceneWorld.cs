using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Input;
using PetHost.Engine.Timing;

namespace PetHost.Host.Tests.Scene;

/// <summary>A headless world on a manual clock, current for the test, with injected input and an optional main camera.</summary>
internal sealed class SceneWorld : IDisposable
{
    private readonly IDisposable current;

    public SceneWorld(double frameStep = 0.02)
    {
        Clock = new ManualClock(frameStep);
        World = new World(Clock, input: Input);
        current = World.MakeCurrent();
    }

    public ManualClock Clock { get; }

    public World World { get; }

    public InjectedInputSource Input { get; } = new();

    /// <summary>A main camera at position looking along +z (the default facing).</summary>
    public Engine.Cameras.Camera AddMainCamera(Vector3 position = default)
    {
        var obj = World.CreateObject("Main Camera");
        obj.Tag = Tags.MainCamera;
        obj.Transform.Position = position;
        return obj.AddComponent<Engine.Cameras.Camera>();
    }

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Moves the mouse and sets the left button, then runs a frame.</summary>
    public void Mouse(float x, float y, bool held)
    {
        Input.Next.MousePosition = new Vector2(x, y);
        Input.Next.MouseButtonsHeld[0] = held;
        World.Step();
    }

    public void Dispose()
    {
        World.Dispose();
        current.Dispose();
    }
}
