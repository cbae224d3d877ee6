using System.Collections;
using PetHost.Engine.Routines;

namespace PetHost.Engine.Core;

/// <summary>
/// A resumable routine running on a behaviour: an iterator the engine advances step by step. What it
/// yields says when it resumes: <c>null</c> (or any other value) the next frame, <see cref="WaitSeconds"/>
/// after scaled game time, <see cref="WaitEndOfFrame"/> after rendering, <see cref="WaitUntil"/> /
/// <see cref="WaitWhile"/> on a condition, an <see cref="IAsyncOperation"/> once it is done, another
/// <see cref="Routine"/> once it has finished, or an <see cref="IEnumerator"/>, which runs nested in this
/// routine (its first step at once) and hands back when it ends.
/// </summary>
/// <remarks>
/// A routine steps at most once per frame in the routine phase (after updates), plus its end-of-frame
/// resumptions. An exception ends it (logged) and every routine that waits for it or nests it stops too.
/// However it ends, its iterators are disposed, innermost first, so their <c>finally</c> blocks run.
/// </remarks>
public sealed class Routine
{
    private IEnumerator[] stack = new IEnumerator[2];

    internal Routine(Behaviour owner, IEnumerator body, RoutineScheduler scheduler)
    {
        Owner = owner;
        Scheduler = scheduler;
        stack[0] = body;
        Depth = 1;
    }

    /// <summary>The behaviour the routine runs on.</summary>
    public Behaviour Owner { get; }

    /// <summary>Where the routine is in its life.</summary>
    public RoutineState State { get; internal set; }

    /// <summary>Whether the routine has ended, however it ended.</summary>
    public bool IsDone => State != RoutineState.Running;

    internal RoutineScheduler Scheduler { get; }

    internal int Depth { get; private set; }

    internal IEnumerator Top => stack[Depth - 1];

    internal RoutineWait Wait { get; set; }

    internal double WakeTime { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal bool ConditionExpected { get; set; }

    internal IAsyncOperation? Operation { get; set; }

    internal Routine? Awaited { get; set; }

    internal int LastStepFrame { get; set; } = int.MinValue;

    internal bool Stepping { get; set; }

    internal bool StopRequested { get; set; }

    /// <summary>Stops the routine; its clean-up runs (at once, or right after its current step if it is running).</summary>
    public void Stop() => RoutineScheduler.Stop(this);

    internal void Push(IEnumerator nested)
    {
        if (Depth == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
        }

        stack[Depth++] = nested;
    }

    /// <summary>Drops the finished top iterator.</summary>
    internal IEnumerator Pop()
    {
        var top = stack[--Depth];
        stack[Depth] = null!;
        return top;
    }
}
