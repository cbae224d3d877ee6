using PetHost.Engine.Core;
using PetHost.Engine.Input;

namespace PetHost.Host.Hosting;

/// <summary>
/// A host without a window: nothing is drawn or heard, and input is what the caller injects (<see cref="Input"/>),
/// as tests do, or another source given at construction (a replayed recording). On the fixed-step clock frames run
/// back to back; with <see cref="GameHostOptions.Realtime"/> they keep the rate the game sets, as in a window.
/// </summary>
public class HeadlessGameHost(GameHostOptions options, IInputSource? input = null) : GameHost(options)
{
    /// <summary>The injected input the world's frames read (unless another source was given); set <see cref="InjectedInputSource.Next"/> before a frame.</summary>
    public InjectedInputSource Input { get; } = new();

    protected override IInputSource? CreateInput() => input ?? Input;

    protected override void OnStarted(World started)
    {
        if (Options.Realtime)
        {
            PaceFrames(started);
        }
    }

    /// <summary>
    /// Real-time headless frames run back to back until the game sets a frame rate (the boot sets 50); from then
    /// on they keep that rate as a window does. A frame that runs late is not made up for.
    /// </summary>
    private static void PaceFrames(World world)
    {
        var clock = world.Clock;
        var next = 0.0;
        world.AddSystem(FramePhase.Destruction, () =>
        {
            var now = clock.RealTimeSinceStartup;
            if (clock.TargetFrameRate <= 0)
            {
                next = now;
                return;
            }

            next = Math.Max(next + (1.0 / clock.TargetFrameRate), now);
            var wait = next - clock.RealTimeSinceStartup;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        });
    }
}
