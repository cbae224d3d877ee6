/*
 * Counts each timer down by the frame's delta in OnUpdate and runs its callback once the remaining
 * time reaches zero. AddTimer, RemoveTimer and OnUpdate share one plain list without a lock, so
 * they belong on one thread.
 */
namespace LuaFramework;

/// <summary>Runs callbacks after a delay of scaled time, once or repeatedly, from its every-frame step.</summary>
public sealed class TimerManager : Manager
{
    private readonly List<Timer> timers = [];
    private int nextId = 1;

    public int Count => timers.Count;

    /// <summary>Schedules <paramref name="callback"/> after <paramref name="seconds"/>; returns the id to remove it by.</summary>
    public int AddTimer(double seconds, Action callback, bool repeat = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new Timer(nextId++, Math.Max(0, seconds), callback, repeat);
        timers.Add(timer);
        return timer.Id;
    }

    public bool RemoveTimer(int id) => timers.RemoveAll(t => t.Id == id) > 0;

    protected override void OnUpdate()
    {
        var delta = SceneObject.World.Clock.DeltaTime;
        // The copy lets callbacks add or remove timers during the loop; one added here starts
        // counting in the next step.
        foreach (var timer in timers.ToArray())
        {
            timer.Remaining -= delta;
            // The Contains test skips a timer that an earlier callback of this same step removed.
            if (timer.Remaining > 0 || !timers.Contains(timer))
            {
                continue;
            }

            if (timer.Repeat && timer.Interval > 0)
            {
                // Adding keeps the overshoot: an interval of 1 that reached -0.2 next waits 0.8. A
                // repeating timer with interval 0 takes the other branch and runs once.
                timer.Remaining += timer.Interval;
            }
            else
            {
                timers.Remove(timer);
            }

            timer.Callback();
        }
    }

    private sealed class Timer(int id, double interval, Action callback, bool repeat)
    {
        public int Id { get; } = id;

        public double Interval { get; } = interval;

        public Action Callback { get; } = callback;

        public bool Repeat { get; } = repeat;

        public double Remaining { get; set; } = interval;
    }
}
