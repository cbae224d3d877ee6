/*
 * Checks how game time, real time and frame counts move. Most tests use a TestWorld, whose clock
 * advances by a fixed step and can be pushed by hand, so exact numbers can be expected. The last
 * two use RealClock with short sleeps and therefore check only bounds.
 */
using PetHost.Engine.Core;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Tests.Timing;

public sealed class ClockTests
{
    [Fact]
    public void Real_time_is_read_live_within_a_frame()
    {
        using var test = new TestWorld();
        var samples = new List<double>();
        test.World.AddSystem(FramePhase.Update, () =>
        {
            samples.Add(Time.RealTimeSinceStartup);
            // Moves real time on in the middle of the frame, so the second sample must be 0.004
            // later although no new frame has begun.
            test.Clock.AdvanceRealTime(0.004);
            samples.Add(Time.RealTimeSinceStartup);
        });
        test.Step();
        Assert.Equal(0.004, samples[1] - samples[0], 9);
        // The frame's own time stays what it was at the frame start.
        Assert.Equal(0.02, Time.TimeSinceStart, 6);
    }

    [Fact]
    public void Frame_and_rendered_frame_counts_advance_once_per_frame_headless()
    {
        using var test = new TestWorld();
        var seen = new List<(int Frame, int Rendered)>();
        test.World.AddSystem(FramePhase.Update, () => seen.Add((Time.FrameCount, Time.RenderedFrameCount)));
        test.Step(3);
        // Update already sees the current frame counted, but that frame counts as rendered only
        // afterwards; hence (1, 0) first, and 3 rendered once all steps are done.
        Assert.Equal([(1, 0), (2, 1), (3, 2)], seen);
        Assert.Equal(3, Time.RenderedFrameCount);
    }

    [Fact]
    public void Time_scale_scales_game_time_but_not_real_time()
    {
        using var test = new TestWorld(frameStep: 0.1);
        Time.TimeScale = 0.5f;
        test.Step(2);
        // Two steps of 0.1 at half speed give 0.1 of game time, while real time reaches 0.2.
        Assert.Equal(0.1, Time.TimeSinceStart, 5);
        Assert.Equal(0.2, Time.RealTimeSinceStartup, 9);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1);
    }

    [Fact]
    public void Time_spent_before_the_first_real_frame_is_not_game_time()
    {
        using var world = new World(new RealClock());
        Thread.Sleep(50);
        world.Step();
        // The 50 ms sleep must not show up in the first frame's delta, yet real time below still
        // includes it.
        Assert.InRange(world.Clock.DeltaTime, 0f, 0.02f);
        Assert.True(world.Clock.RealTimeSinceStartup >= 0.05);
    }

    [Fact]
    public void The_real_clock_advances_by_itself()
    {
        var clock = new RealClock();
        var first = clock.RealTimeSinceStartup;
        Thread.Sleep(5);
        Assert.True(clock.RealTimeSinceStartup > first);
        // A new clock reports -1 as long as no frame rate has been set.
        Assert.Equal(-1, clock.TargetFrameRate);
    }
}
