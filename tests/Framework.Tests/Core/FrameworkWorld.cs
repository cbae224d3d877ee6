/*
 * Prepares what the manager tests share: construction makes the world current, creates the
 * application object, lets the caller configure the facade and only then starts it, so the
 * managers exist once the constructor returns.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;

namespace PetHost.Framework.Tests.Core;

/// <summary>A headless world on a manual clock with a started facade on its application object.</summary>
internal sealed class FrameworkWorld : IDisposable
{
    private readonly IDisposable current;

    public FrameworkWorld(Action<AppFacade>? configure = null)
    {
        Clock = new ManualClock(0.02);
        World = new World(Clock);
        current = World.MakeCurrent();
        App = World.CreateObject("GameManager");
        configure?.Invoke(Facade);
        Facade.StartUp(App);
    }

    public ManualClock Clock { get; }

    public World World { get; }

    public SceneObject App { get; }

    public AppFacade Facade { get; } = new();

    public void Step(int frames = 1) => World.Step(frames);

    public void Dispose()
    {
        // The world is disposed first, while it is still the current one.
        World.Dispose();
        current.Dispose();
    }
}
