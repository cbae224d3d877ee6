/*
 * Drives iterator-based routines from their first step to their clean-up. Start runs a routine up
 * to its first real wait; after that, RunFrame and RunEndOfFrame resume it. Each resumption is a
 * Step, which records the new wait on the routine, followed by Place, which files it in the
 * collection matching that wait. Stop, StopAll, faults and normal completion end in Finish, which
 * sets the final state and unwinds the iterator stack. User code runs inside these calls and may
 * start or stop routines, so the collections are handled to tolerate changes in the middle of a
 * pass.
 */
using System.Collections;
using PetHost.Engine.Routines;

namespace PetHost.Engine.Core;

/// <summary>
/// Advances a world's routines. Routines waiting on seconds sit in a queue ordered by wake time and cost
/// nothing until due; the others are checked once per frame; end-of-frame waiters resume after rendering.
/// </summary>
internal sealed class RoutineScheduler(World world)
{
    // Scaled time is summed from float deltas; this keeps a wait of exactly n frames from slipping by one.
    private const double TimeTolerance = 1e-6;

    /// <summary>
    /// May still hold routines that have ended: Finish leaves them here, and the next RunFrame pass
    /// drops them by checking their state.
    /// </summary>
    private readonly List<Routine> polled = [];
    private readonly PriorityQueue<Routine, double> timers = new();
    private List<Routine> endOfFrame = [];
    /// <summary>
    /// Empty except while RunEndOfFrame is iterating it.
    /// </summary>
    private List<Routine> endOfFrameRunning = [];

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        // The caller gets a routine even when the start is refused; that one is already Stopped
        // and its body disposed.
        var routine = new Routine(owner, body, this);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            EngineLog.LogError($"A routine cannot start on {owner}: its object is inactive or destroyed.");
            Finish(routine, RoutineState.Stopped);
            return routine;
        }

        (owner.Routines ??= []).Add(routine);
        // The body runs up to its first wait before Start returns. The routine is already in the
        // owner's list, so a StopAll made from that first step reaches it.
        Step(routine, world.Clock.FrameCount);
        Place(routine);
        return routine;
    }

    public static void Stop(Routine routine)
    {
        if (routine.IsDone)
        {
            return;
        }

        if (routine.Stepping)
        {
            // Disposing an iterator from inside its own MoveNext is not allowed; finish after the step.
            routine.StopRequested = true;
            return;
        }

        routine.Scheduler.Finish(routine, RoutineState.Stopped);
    }

    public static void StopAll(Behaviour owner)
    {
        if (owner.Routines is not { Count: > 0 } routines)
        {
            return;
        }

        // Iterates a copy because Finish removes each routine from the owner's list.
        foreach (var routine in routines.ToArray())
        {
            Stop(routine);
        }
    }

    /// <summary>The routine phase: due timers first, then every other waiter whose wait is over.</summary>
    public void RunFrame(int frame)
    {
        // Taken before the timers run, so routines they add to the polled list fall outside the
        // checked range and are only carried over.
        var count = polled.Count;
        var now = world.Clock.Time + TimeTolerance;
        // The loop ends because a new timed wait is longer than the tolerance, so its wake time
        // lies beyond now. At time 10, a wait of 0.5 is queued for 10.5 and is not due again in
        // this pass.
        while (timers.TryPeek(out var due, out var wake) && wake <= now)
        {
            timers.Dequeue();
            if (due.State == RoutineState.Running && due.Wait == RoutineWait.Seconds && due.Owner.IsAlive)
            {
                Step(due, frame);
                Place(due);
            }
        }

        // Compacts the list in place: write never passes read, so kept entries slide down in order
        // without overwriting unread ones.
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var routine = polled[read];
            if (routine.State != RoutineState.Running || !IsPolled(routine.Wait) || !routine.Owner.IsAlive)
            {
                continue;
            }

            if (!IsReady(routine, frame))
            {
                // IsReady can itself end the routine, when its condition throws or the routine it
                // awaits has faulted; such an entry is dropped.
                if (routine.State == RoutineState.Running)
                {
                    polled[write++] = routine;
                }

                continue;
            }

            Step(routine, frame);
            // A routine that is still polled keeps its slot, and calling Place as well would list
            // it twice. Place takes the others and ignores ended ones.
            if (routine.State == RoutineState.Running && IsPolled(routine.Wait))
            {
                polled[write++] = routine;
            }
            else
            {
                Place(routine);
            }
        }

        // Routines started or re-queued during the pass come after the ones kept.
        for (var read = count; read < polled.Count; read++)
        {
            polled[write++] = polled[read];
        }

        polled.RemoveRange(write, polled.Count - write);
    }

    /// <summary>The end-of-frame phase: resumes the routines that waited for the finished picture.</summary>
    public void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }

        (endOfFrame, endOfFrameRunning) = (endOfFrameRunning, endOfFrame);
        var frame = world.Clock.FrameCount;
        foreach (var routine in endOfFrameRunning)
        {
            if (routine.State == RoutineState.Running && routine.Wait == RoutineWait.EndOfFrame && routine.Owner.IsAlive)
            {
                Step(routine, frame);
                Place(routine);
            }
        }

        endOfFrameRunning.Clear();
    }

    private static bool IsPolled(RoutineWait wait) =>
        wait is RoutineWait.NextFrame or RoutineWait.Condition or RoutineWait.Operation or RoutineWait.Routine;

    private bool IsReady(Routine routine, int frame)
    {
        // Limits polled routines to one step per frame: one started in frame 7 that yields null is
        // passed over by RunFrame(7) and resumes in RunFrame(8).
        if (routine.LastStepFrame == frame)
        {
            return false;
        }

        switch (routine.Wait)
        {
            case RoutineWait.Condition:
                try
                {
                    return routine.Condition!() == routine.ConditionExpected;
                }
                catch (Exception exception)
                {
                    EngineLog.LogException(exception);
                    Finish(routine, RoutineState.Faulted);
                    return false;
                }

            case RoutineWait.Operation:
                return routine.Operation!.IsDone;
            case RoutineWait.Routine:
                var awaited = routine.Awaited!;
                if (awaited.State == RoutineState.Faulted)
                {
                    // The failure was logged where it happened; the waiter stops with it.
                    Finish(routine, RoutineState.Stopped);
                    return false;
                }

                // An awaited routine that was stopped counts as done just like a completed one, so
                // the waiter goes on.
                return awaited.IsDone;
            default:
                return true;
        }
    }

    private void Step(Routine routine, int frame)
    {
        routine.LastStepFrame = frame;
        routine.Stepping = true;
        // With the wait cleared, a Finish during or after this step does not search the timers for
        // a routine that is no longer queued there.
        ClearWait(routine);
        try
        {
            while (true)
            {
                var top = routine.Top;
                if (!top.MoveNext())
                {
                    // A stop requested during the last MoveNext wins over completion: the routine
                    // ends as Stopped, and Finish disposes the iterators still on the stack.
                    if (routine.StopRequested)
                    {
                        break;
                    }

                    (routine.Pop() as IDisposable)?.Dispose();
                    if (routine.Depth == 0)
                    {
                        routine.Stepping = false;
                        Finish(routine, RoutineState.Completed);
                        return;
                    }

                    // The nested routine ended: its caller goes on in the same step.
                    continue;
                }

                if (routine.StopRequested)
                {
                    break;
                }

                var yielded = top.Current;
                // Looping after the push gives the nested iterator its first step now, and is
                // tested before any wait, so nesting costs no frame.
                if (yielded is IEnumerator nested)
                {
                    routine.Push(nested);
                    continue;
                }

                SetWait(routine, yielded);
                break;
            }
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
            routine.Stepping = false;
            Finish(routine, RoutineState.Faulted);
            return;
        }

        routine.Stepping = false;
        if (routine.StopRequested)
        {
            Finish(routine, RoutineState.Stopped);
        }
    }

    private void SetWait(Routine routine, object? yielded)
    {
        switch (yielded)
        {
            // Zero, negative or tiny waits fail this guard and fall through to the default,
            // resuming next frame.
            case WaitSeconds wait when wait.Seconds > TimeTolerance:
                routine.Wait = RoutineWait.Seconds;
                routine.WakeTime = world.Clock.Time + wait.Seconds;
                break;
            case WaitEndOfFrame:
                routine.Wait = RoutineWait.EndOfFrame;
                break;
            case WaitUntil until:
                routine.Wait = RoutineWait.Condition;
                routine.Condition = until.Condition;
                routine.ConditionExpected = true;
                break;
            case WaitWhile whileTrue:
                routine.Wait = RoutineWait.Condition;
                routine.Condition = whileTrue.Condition;
                routine.ConditionExpected = false;
                break;
            case IAsyncOperation operation:
                routine.Wait = RoutineWait.Operation;
                routine.Operation = operation;
                break;
            case Routine other when ReferenceEquals(other, routine):
                // Thrown inside Step's try block, so it is logged and the routine ends as Faulted
                // instead of waiting forever.
                throw new InvalidOperationException("A routine cannot wait for itself.");
            case Routine other:
                routine.Wait = RoutineWait.Routine;
                routine.Awaited = other;
                break;
            default:
                routine.Wait = RoutineWait.NextFrame;
                break;
        }
    }

    private void Place(Routine routine)
    {
        if (routine.State != RoutineState.Running)
        {
            return;
        }

        switch (routine.Wait)
        {
            case RoutineWait.Seconds:
                timers.Enqueue(routine, routine.WakeTime);
                break;
            case RoutineWait.EndOfFrame:
                endOfFrame.Add(routine);
                break;
            default:
                polled.Add(routine);
                break;
        }
    }

    private void Finish(Routine routine, RoutineState state)
    {
        if (routine.IsDone)
        {
            return;
        }

        // Only timers are removed eagerly; entries in the other lists are skipped later by their
        // state.
        if (routine.Wait == RoutineWait.Seconds)
        {
            timers.Remove(routine, out _, out _);
        }

        // Set before disposal, so a finally block that calls Stop on this routine finds it done
        // and returns.
        routine.State = state;
        ClearWait(routine);
        while (routine.Depth > 0)
        {
            // Each Dispose has its own try, so one that throws does not keep the outer iterators
            // from being disposed.
            try
            {
                (routine.Pop() as IDisposable)?.Dispose();
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }

        routine.Owner.Routines?.Remove(routine);
    }

    private static void ClearWait(Routine routine)
    {
        routine.Wait = RoutineWait.None;
        routine.Condition = null;
        routine.Operation = null;
        routine.Awaited = null;
    }
}
