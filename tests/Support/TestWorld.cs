using PetHost.Engine.Core;
using PetHost.Engine.Input;
using PetHost.Engine.Timing;

namespace PetHost.Tests.Support;

/// <summary>
/// A headless world on a manual clock for one test: it becomes the current world of the test's flow, pumps
/// frames deterministically and tears everything down when disposed.
/// </summary>
public sealed class TestWorld : IDisposable
{
    /// <param name="ownSlots">Whether the world keeps its own static slots, as a host's does (see <see cref="WorldSlot{T}"/>).</param>
    public TestWorld(double frameStep = 0.02, IRenderer? renderer = null, IInputSource? input = null, bool ownSlots = false)
    {
        Clock = new ManualClock(frameStep);
        World = new World(Clock, renderer, input) { HoldsOwnSlots = ownSlots };
    }

    public ManualClock Clock { get; }

    public World World { get; }

    /// <summary>Runs the given number of frames.</summary>
    public void Step(int frames = 1) => World.Step(frames);

    /// <inheritdoc cref="FramePump.PumpUntil"/>
    public int PumpUntil(Func<bool> condition, int maxFrames = 1000) => World.PumpUntil(condition, maxFrames);

    public void Dispose() => World.Dispose();
}
