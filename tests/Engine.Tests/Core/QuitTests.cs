/*
 * Checks how a run of the world ends: by a quit request during a frame, by the frame limit, or by
 * a request made before the first frame. Each test has its own world on a manual clock; where
 * callbacks matter, a QuitCounter in that world counts them.
 */
using PetHost.Engine.Core;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Tests.Core;

public sealed class QuitTests
{
    [Fact]
    public void A_quit_request_finishes_the_frame_runs_the_quit_callbacks_once_and_ends_the_run_with_0()
    {
        using var world = new World(new ManualClock());
        var quitter = new SceneObject("Q").AddComponent<QuitCounter>();
        quitter.QuitAtFrame = 3;
        var events = 0;
        world.Quitting += () => events++;

        var code = world.Run(maxFrames: 100);

        Assert.Equal(0, code);
        Assert.Equal(3, world.Clock.FrameCount);
        Assert.Equal(1, quitter.Quits);
        Assert.Equal(1, events);
        // The request comes in the update of frame 3, so a third late update proves that this
        // frame was still completed.
        Assert.Equal(3, quitter.LateUpdates);
        Assert.False(world.Step());
        world.RequestQuit();
        Assert.Equal(1, quitter.Quits);
    }

    [Fact]
    public void Reaching_the_frame_limit_ends_with_0_after_the_quit_callbacks()
    {
        using var world = new World(new ManualClock());
        var quitter = new SceneObject("Q").AddComponent<QuitCounter>();
        Assert.Equal(0, world.Run(maxFrames: 5));
        Assert.Equal(5, world.Clock.FrameCount);
        Assert.Equal(5, world.Clock.RenderedFrameCount);
        Assert.Equal(1, quitter.Quits);
        Assert.False(quitter.IsAlive);
    }

    [Fact]
    public void A_quit_can_carry_an_exit_code()
    {
        using var world = new World(new ManualClock());
        world.RequestQuit(1);
        // The request is already pending when the run starts, so it ends without a single frame
        // and returns the code given.
        Assert.Equal(1, world.Run());
        Assert.Equal(0, world.Clock.FrameCount);
    }

    private sealed class QuitCounter : Behaviour
    {
        /// <summary>
        /// The default matches no frame count, so the behaviour does not quit unless a test sets
        /// it.
        /// </summary>
        public int QuitAtFrame = -1;
        public int Quits;
        public int LateUpdates;

        protected internal override void OnUpdate()
        {
            if (Time.FrameCount == QuitAtFrame)
            {
                SceneObject.World.RequestQuit();
            }
        }

        protected internal override void OnLateUpdate() => LateUpdates++;

        protected internal override void OnApplicationQuit() => Quits++;
    }
}
