/*
 * Checks when routines, which are iterators run on behalf of a behaviour, take their steps within
 * a frame, and how they finish, stop or fault. The constructor gives each test a fresh world, host
 * and log; a test starts routines on the host and then advances frames with Step or PumpUntil. The
 * renderer and the routine bodies write to the same log, so the order of entries shows whether a
 * step ran before or after rendering. FakeOperation and TrackedStream play the outside work and
 * the resource that routines wait for or must release.
 */
using System.Collections;
using PetHost.Engine.Core;
using PetHost.Engine.Routines;

namespace PetHost.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly List<string> log = [];
    private readonly TestWorld test;
    private readonly Host host;

    public RoutineTests()
    {
        test = new TestWorld(renderer: new LoggingRenderer(log));
        // The object is given no world, yet stepping the test world must drive it, so the world
        // has to be created first.
        host = new SceneObject("Host").AddComponent<Host>();
    }

    public void Dispose() => test.Dispose();

    [Fact]
    public void The_first_step_runs_inside_the_start_call_then_one_step_per_frame()
    {
        host.StartRoutine(Steps());
        Assert.Equal(["step 0"], log);
        log.Clear();
        test.Step(2);
        Assert.Equal(["step 1 frame 1", "render", "step 2 frame 2", "render"], log);

        IEnumerator Steps()
        {
            log.Add("step 0");
            yield return null;
            log.Add($"step 1 frame {Time.FrameCount}");
            yield return null;
            log.Add($"step 2 frame {Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_started_during_an_update_takes_its_second_step_the_next_frame()
    {
        // The routine starts in the middle of frame 1 and takes its first step there. If it were
        // also resumed later in that frame, the log would show "second 1" before the render.
        host.OnUpdateOnce = () => host.StartRoutine(Steps());
        test.Step();
        Assert.Equal(["first 1", "render"], log);
        test.Step();
        Assert.Equal(["first 1", "render", "second 2", "render"], log);

        IEnumerator Steps()
        {
            log.Add($"first {Time.FrameCount}");
            yield return null;
            log.Add($"second {Time.FrameCount}");
        }
    }

    /// <summary>
    /// The counts fit frames of 0.02 seconds: 0.1 takes five, and 0.03 is not reached after one, so
    /// it takes two. Waits of zero or nearly zero still cost one frame, because the yield itself
    /// gives up the current step.
    /// </summary>
    [Theory]
    [InlineData(0.1, 5)]
    [InlineData(0.02, 1)]
    [InlineData(0.03, 2)]
    [InlineData(0, 1)]
    [InlineData(1e-7, 1)]
    public void Seconds_of_game_time_resume_in_the_first_frame_that_reaches_them(double seconds, int frames)
    {
        var routine = host.StartRoutine(Wait());
        // PumpUntil returns the number of frames it ran, and the limit of 100 keeps a wait that
        // does not end from hanging the test.
        var ran = test.PumpUntil(() => routine.IsDone, 100);
        Assert.Equal(frames, ran);

        IEnumerator Wait()
        {
            yield return new WaitSeconds(seconds);
        }
    }

    [Fact]
    public void The_end_of_frame_wait_resumes_after_rendering_in_the_same_frame()
    {
        host.StartRoutine(Capture());
        test.Step(2);
        Assert.Equal(["render", "captured 1", "render", "captured 2"], log);

        IEnumerator Capture()
        {
            while (true)
            {
                // After the first capture the loop yields this wait again while still at the end
                // of the frame. It must then hold until the end of the next frame; resuming at
                // once would loop forever.
                yield return WaitEndOfFrame.Instance;
                log.Add($"captured {Time.FrameCount}");
            }
        }
    }

    [Fact]
    public void Conditions_are_checked_once_per_frame()
    {
        var ready = false;
        var checks = 0;
        var untilDone = host.StartRoutine(Until());
        var whileDone = host.StartRoutine(While());
        test.Step(3);
        Assert.False(untilDone.IsDone || whileDone.IsDone);
        // Two routines checked in each of three frames make 6. The start calls therefore evaluate
        // no condition, or the count would be 8.
        Assert.Equal(6, checks);
        ready = true;
        test.Step();
        Assert.True(untilDone.IsDone && whileDone.IsDone);

        IEnumerator Until()
        {
            yield return new WaitUntil(() => { checks++; return ready; });
        }

        IEnumerator While()
        {
            yield return new WaitWhile(() => { checks++; return !ready; });
        }
    }

    [Fact]
    public void An_asynchronous_operation_resumes_the_routine_once_done()
    {
        var operation = new FakeOperation();
        var routine = host.StartRoutine(Await());
        test.Step(3);
        Assert.False(routine.IsDone);
        operation.IsDone = true;
        Assert.Equal(1, test.PumpUntil(() => routine.IsDone, 5));

        IEnumerator Await()
        {
            yield return operation;
        }
    }

    [Fact]
    public void An_operation_completed_by_an_update_phase_system_resumes_its_routine_in_the_same_frame()
    {
        var operation = new FakeOperation();
        var routine = host.StartRoutine(Await());
        // The |= keeps the flag set after frame 3, when the comparison is false again. For the
        // routine to be done within three frames, waiting routines must be polled after the
        // systems of the update phase.
        test.World.AddSystem(FramePhase.Update, () => operation.IsDone |= Time.FrameCount == 3);
        test.Step(3);
        Assert.True(routine.IsDone);

        IEnumerator Await()
        {
            yield return operation;
        }
    }

    [Fact]
    public void A_nested_routine_runs_at_once_and_hands_back_in_the_same_step()
    {
        host.StartRoutine(Outer());
        Assert.Equal(["outer begins", "inner 1"], log);
        test.Step();
        Assert.Equal(["outer begins", "inner 1", "inner 2", "outer resumes 1", "render"], log);

        IEnumerator Outer()
        {
            log.Add("outer begins");
            // Yielding a bare iterator runs it as part of this routine. Its first step happens
            // inside the start call, and its end costs no extra frame: "inner 2" and "outer
            // resumes 1" both fall in frame 1.
            yield return Inner();
            log.Add($"outer resumes {Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return null;
            log.Add("inner 2");
        }
    }

    [Fact]
    public void Waiting_for_a_started_routine_resumes_when_it_finishes()
    {
        Routine? child = null;
        var parent = host.StartRoutine(Parent());
        Assert.NotNull(child);
        test.Step();
        Assert.False(child!.IsDone || parent.IsDone);
        test.Step();
        // The child was started first, so the parent sees it finished in the same frame.
        Assert.True(child.IsDone);
        Assert.True(parent.IsDone);

        IEnumerator Parent()
        {
            // The parent's first step runs inside its own start call, so the child is already
            // assigned when that call returns to the test.
            child = host.StartRoutine(Child());
            yield return child;
        }

        IEnumerator Child()
        {
            // The start call stops at the first yield, frame 1 at the second, and frame 2 runs off
            // the end and finishes the child.
            yield return null;
            yield return null;
        }
    }

    [Fact]
    public void Many_routines_run_side_by_side_on_one_behaviour_including_ones_started_by_routines()
    {
        var done = 0;
        for (var i = 0; i < 3; i++)
        {
            host.StartRoutine(Spawner());
        }

        // The three spawners count themselves in frame 1 and their three leaves in frame 2, which
        // makes 6. The third frame must add nothing.
        test.Step(3);
        Assert.Equal(6, done);

        IEnumerator Spawner()
        {
            host.StartRoutine(Leaf());
            yield return null;
            done++;
        }

        IEnumerator Leaf()
        {
            yield return null;
            yield return null;
            done++;
        }
    }

    [Fact]
    public void A_stopped_routine_runs_its_finally_blocks_innermost_first()
    {
        var routine = host.StartRoutine(Outer());
        test.Step();
        routine.Stop();
        // Both iterators are paused inside a try block, and their finally blocks run only when
        // they are disposed. The inner one has to go first, as nested blocks would unwind in
        // ordinary code. The filter drops the render entry.
        Assert.Equal(["inner finally", "outer finally"], log.Where(l => l.Contains("finally", StringComparison.Ordinal)));
        Assert.Equal(RoutineState.Stopped, routine.State);

        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
            }
            finally
            {
                log.Add("outer finally");
            }
        }

        IEnumerator Inner()
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                log.Add("inner finally");
            }
        }
    }

    [Fact]
    public void Destroying_the_object_stops_its_routines_with_clean_up_and_an_open_stream_is_closed()
    {
        var stream = new TrackedStream();
        var routine = host.StartRoutine(Write(stream));
        test.Step();
        // Destroy is deferred: the stream is still open right after the call and is closed during
        // the next step.
        EngineObject.Destroy(host.SceneObject);
        Assert.False(stream.Closed);
        test.Step();
        Assert.True(stream.Closed);
        Assert.True(routine.IsDone);

        static IEnumerator Write(Stream output)
        {
            using (output)
            {
                while (true)
                {
                    output.WriteByte(1);
                    // The long wait keeps the routine paused inside the using block, so only
                    // disposing the iterator can close the stream in this test.
                    yield return new WaitSeconds(1000);
                }
            }
        }
    }

    [Fact]
    public void Deactivating_the_object_stops_routines_but_disabling_the_behaviour_does_not()
    {
        var first = host.StartRoutine(Forever());
        host.Enabled = false;
        test.Step();
        Assert.False(first.IsDone);
        host.Enabled = true;
        // Deactivating takes effect within the call: the routine is done and its finally block has
        // run before another frame is stepped.
        host.SceneObject.SetActive(false);
        Assert.True(first.IsDone);
        Assert.Contains("finally", log);

        IEnumerator Forever()
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                log.Add("finally");
            }
        }
    }

    [Fact]
    public void A_routine_can_stop_itself_and_its_object_from_inside_a_step()
    {
        Routine? self = null;
        self = host.StartRoutine(StopsItself());
        test.Step();
        Assert.True(self.IsDone);
        Assert.Equal(["before", "finally"], log.Where(l => l != "render"));

        IEnumerator StopsItself()
        {
            try
            {
                yield return null;
                log.Add("before");
                // This destroys the host while the iterator is in the middle of its own step, so
                // control comes back here and runs on to the next yield. The body must not be
                // resumed after that, and the clean-up must be logged exactly once.
                EngineObject.DestroyImmediate(host.SceneObject);
                yield return null;
                log.Add("after");
            }
            finally
            {
                log.Add("finally");
            }
        }
    }

    [Fact]
    public void An_exception_in_a_nested_step_stops_the_caller_and_anyone_waiting_for_it()
    {
        Routine? failing = null;
        var waiter = host.StartRoutine(Waiter());
        var nester = host.StartRoutine(Nester());
        test.Step(3);

        // Waiting and nesting end differently. The waiter is a separate routine from the one that
        // throws, so it is only stopped, while the nester runs the failing iterator as part of
        // itself and is faulted. Both still run their finally blocks.
        Assert.Equal(RoutineState.Faulted, failing!.State);
        Assert.Equal(RoutineState.Stopped, waiter.State);
        Assert.Equal(RoutineState.Faulted, nester.State);
        Assert.Contains("waiter finally", log);
        Assert.Contains("nester finally", log);
        Assert.DoesNotContain("went on", log);

        IEnumerator Waiter()
        {
            try
            {
                failing = host.StartRoutine(Fails());
                yield return failing;
                log.Add("went on");
            }
            finally
            {
                log.Add("waiter finally");
            }
        }

        IEnumerator Nester()
        {
            try
            {
                yield return Fails();
                log.Add("went on");
            }
            finally
            {
                log.Add("nester finally");
            }
        }

        static IEnumerator Fails()
        {
            // The yield moves the throw to a later frame, when the waiter is already waiting,
            // instead of raising it inside the start call.
            yield return null;
            throw new IOException("file corrupted");
        }
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_and_the_iterator_disposed()
    {
        host.SceneObject.SetActive(false);
        // A refused start still returns a routine, already stopped, so callers can query it as
        // usual. The empty log shows that the body did not reach even its first step.
        var routine = host.StartRoutine(Body());
        Assert.True(routine.IsDone);
        Assert.Equal(RoutineState.Stopped, routine.State);
        Assert.Empty(log);

        IEnumerator Body()
        {
            log.Add("ran");
            yield break;
        }
    }

    [Fact]
    public void Stop_all_stops_every_routine_of_the_behaviour()
    {
        var a = host.StartRoutine(Forever());
        var b = host.StartRoutine(Forever());
        // Neither routine's condition can become true and no frame is stepped, so both can only be
        // done because this call stops them at once.
        host.StopAllRoutines();
        Assert.True(a.IsDone && b.IsDone);

        static IEnumerator Forever()
        {
            while (true)
            {
                yield return new WaitUntil(() => false);
            }
        }
    }

    private sealed class Host : Behaviour
    {
        public Action? OnUpdateOnce;

        protected internal override void OnUpdate()
        {
            var action = OnUpdateOnce;
            // Clearing the field before the call lets the action set a new one for the next
            // update; clearing it afterwards would wipe that out.
            OnUpdateOnce = null;
            action?.Invoke();
        }
    }

    private sealed class LoggingRenderer(List<string> log) : IRenderer
    {
        public void Render(World world) => log.Add("render");
    }

    private sealed class FakeOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }

        public float Progress => IsDone ? 1f : 0f;
    }

    private sealed class TrackedStream : MemoryStream
    {
        public bool Closed { get; private set; }

        protected override void Dispose(bool disposing)
        {
            // Leaving a using block reaches this method through Stream.Dispose, so the flag shows
            // that the block was really left.
            Closed = true;
            base.Dispose(disposing);
        }
    }
}
