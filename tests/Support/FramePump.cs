using PetHost.Engine.Core;

namespace PetHost.Tests.Support;

/// <summary>
/// Runs frames of any test's world: a fixed number, or until a condition holds within a budget. Every test
/// world (its own or a <see cref="TestWorld"/>) pumps through here, so a budget means the same everywhere.
/// </summary>
public static class FramePump
{
    /// <summary>Runs the given number of frames.</summary>
    public static void Step(this World world, int frames)
    {
        ArgumentNullException.ThrowIfNull(world);
        for (var i = 0; i < frames; i++)
        {
            world.Step();
        }
    }

    /// <summary>
    /// Runs frames until the condition holds (checked before the first frame and after each) and returns how
    /// many ran; fails the test when it still does not hold after <paramref name="maxFrames"/> frames.
    /// </summary>
    /// <param name="pause">A wait after each frame, for conditions that work on other threads must meet.</param>
    public static int PumpUntil(this World world, Func<bool> condition, int maxFrames = 1000, TimeSpan pause = default)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(condition);
        for (var frames = 0; ; frames++)
        {
            if (condition())
            {
                return frames;
            }

            if (frames == maxFrames)
            {
                throw new Xunit.Sdk.XunitException($"The condition did not hold within {maxFrames} frames.");
            }

            world.Step();
            if (pause > TimeSpan.Zero)
            {
                Thread.Sleep(pause);
            }
        }
    }

    /// <summary>
    /// Runs frames until the condition holds, as <see cref="PumpUntil"/> does, but starts each next frame only
    /// once the world's <see cref="PendingWork"/> (bundle loads, web requests, background work) has finished, as
    /// a host's fixed step does: a busy machine then costs no frames of the budget.
    /// </summary>
    public static int PumpUntilSettled(this World world, Func<bool> condition, int maxFrames = 1000)
    {
        ArgumentNullException.ThrowIfNull(world);
        var pending = PendingWork.For(world);
        return world.PumpUntil(
            () =>
            {
                pending.WaitForAll();
                return condition();
            },
            maxFrames);
    }
}
