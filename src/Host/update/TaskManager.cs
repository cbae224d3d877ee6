using PetHost.Engine.Core;

namespace BundleSolutionSDK;

/// <summary>
/// Runs tasks as routines on a component, at most <c>concurrent</c> at a time, and sorts them by outcome.
/// Nothing happens between two calls of <see cref="Update"/>, which the owner makes once per frame.
/// </summary>
internal sealed class TaskManager
{
    private readonly Behaviour parent_;
    private readonly int concurrent_;
    private readonly List<Task> pending_ = [];
    private readonly List<Task> running_ = [];
    private readonly List<Task> finished_ = [];
    private readonly List<Task> failed_ = [];
    private readonly List<Task> cancelled_ = [];

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="concurrent"/> is below 1.</exception>
    public TaskManager(Behaviour parent, int concurrent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentOutOfRangeException.ThrowIfLessThan(concurrent, 1);
        parent_ = parent;
        concurrent_ = concurrent;
    }

    /// <summary>When set, running tasks are asked to cancel and pending ones are never started.</summary>
    public bool cancel { get; set; }

    public int pendingCount => pending_.Count;

    public int runningCount => running_.Count;

    public int count => pendingCount + runningCount;

    public void Add(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        pending_.Add(task);
    }

    /// <summary>One scheduling pass: sorts out ended tasks, then starts pending ones up to the limit.</summary>
    public void Update()
    {
        var kept = 0;
        for (var i = 0; i < running_.Count; i++)
        {
            var task = running_[i];
            if (cancel)
            {
                task.cancel = true;
            }

            var target = task.status switch
            {
                TaskStatus.Cancelled => cancelled_,
                TaskStatus.Failed => failed_,
                TaskStatus.Finished => finished_,
                _ => null,
            };
            if (target == null)
            {
                running_[kept++] = task;
            }
            else
            {
                target.Add(task);
            }
        }

        running_.RemoveRange(kept, running_.Count - kept);
        if (cancel)
        {
            cancelled_.AddRange(pending_);
            pending_.Clear();
            return;
        }

        var start = 0;
        while (running_.Count < concurrent_ && start < pending_.Count)
        {
            var task = pending_[start++];
            // Marked running before its first step, which may already end it.
            task.status = TaskStatus.Start;
            running_.Add(task);
            parent_.StartRoutine(task.Run());
        }

        pending_.RemoveRange(0, start);
    }

    public List<Task> FetchFinishedTasks() => Fetch(finished_);

    public List<Task> FetchFailedTasks() => Fetch(failed_);

    public List<Task> FetchCancelledTasks() => Fetch(cancelled_);

    private static List<Task> Fetch(List<Task> list)
    {
        var copy = new List<Task>(list);
        list.Clear();
        return copy;
    }
}
