using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace PetHost.Engine.Core;

/// <summary>
/// The asynchronous work a world has running off its thread (bundle loads, web requests, file copies, the
/// update engine's transfers), so a host can wait for it at a frame boundary: a fixed-step headless run then
/// sees each piece of work finish at the same frame whatever the machine's speed.
/// </summary>
/// <remarks>
/// Work registers itself with <see cref="Track(World?, Task, string, TimeSpan)"/> or <see cref="Begin"/> on the
/// world current where it starts (none: nothing is tracked). Each piece has its own time-out: past it, a wait no
/// longer holds the frame for it (the work itself goes on). Thread-safe.
/// </remarks>
public sealed class PendingWork
{
    /// <summary>How long a wait holds a frame for a piece of work that names no time-out of its own.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private static readonly ConditionalWeakTable<World, PendingWork> Works = new();
    private readonly object gate = new();
    private readonly List<Operation> running = [];

    /// <summary>The pending work of a world, made on first use.</summary>
    public static PendingWork For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Works.GetValue(world, static _ => new PendingWork());
    }

    /// <summary>Registers a task with the current world's pending work (nothing when no world is current).</summary>
    public static void Track(Task task, string what, TimeSpan? timeout = null) => Track(World.Current, task, what, timeout ?? DefaultTimeout);

    /// <summary>Registers a task with a world's pending work (nothing for none); it counts as done when the task ends.</summary>
    public static void Track(World? world, Task task, string what, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (world is null || task.IsCompleted)
        {
            return;
        }

        var operation = For(world).Begin(what, timeout);
        task.ContinueWith(static (_, o) => ((PendingOperation)o!).Dispose(), operation, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Work started and neither finished nor past its time-out.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return running.Count(o => !o.PastTimeout);
            }
        }
    }

    /// <summary>Registers work that ends when the returned handle is disposed (or its time-out passes).</summary>
    public PendingOperation Begin(string what, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(what);
        var operation = new Operation(this, what, timeout);
        lock (gate)
        {
            running.Add(operation);
        }

        return operation;
    }

    /// <summary>
    /// Blocks until every piece of work has finished or passed its time-out; returns the descriptions of those
    /// that timed out during this wait (a frame boundary logs them).
    /// </summary>
    public IReadOnlyList<string> WaitForAll()
    {
        List<string>? timedOut = null;
        lock (gate)
        {
            while (true)
            {
                running.RemoveAll(o => o.IsDone);
                var next = running.Where(o => !o.PastTimeout).MinBy(o => o.Remaining);
                foreach (var expired in running.Where(o => o.PastTimeout && !o.Reported))
                {
                    expired.Reported = true;
                    (timedOut ??= []).Add(expired.What);
                }

                if (next is null)
                {
                    return (IReadOnlyList<string>?)timedOut ?? [];
                }

                Monitor.Wait(gate, next.Remaining);
            }
        }
    }

    private void Finished(Operation operation)
    {
        lock (gate)
        {
            operation.IsDone = true;
            running.Remove(operation);
            Monitor.PulseAll(gate);
        }
    }

    private sealed class Operation(PendingWork owner, string what, TimeSpan timeout) : PendingOperation
    {
        private readonly long started = Stopwatch.GetTimestamp();

        public string What { get; } = what;

        public bool IsDone { get; set; }

        public bool Reported { get; set; }

        public TimeSpan Remaining => TimeSpan.FromTicks(Math.Max(1, (timeout - Stopwatch.GetElapsedTime(started)).Ticks));

        public bool PastTimeout => Stopwatch.GetElapsedTime(started) >= timeout;

        public override void Dispose() => owner.Finished(this);
    }
}

/// <summary>A piece of pending work; dispose it when the work has finished.</summary>
public abstract class PendingOperation : IDisposable
{
    /// <summary>Marks the work finished, so waits no longer hold a frame for it.</summary>
    public abstract void Dispose();
}
