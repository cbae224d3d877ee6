/*
 * Keeps a sorted list of callbacks for each frame phase and runs one phase's list on request.
 * Adding a callback returns a disposable that takes it out again. Both edits drop the phase's
 * cached array, so the next run rebuilds it while a run under way keeps iterating its own.
 */
namespace PetHost.Engine.Core;

/// <summary>Per-phase lists of steps that subsystems plug into the frame loop, ordered by order, then by arrival.</summary>
internal sealed class FrameSystems
{
    private readonly Phase[] phases = CreatePhases();

    public IDisposable Add(FramePhase phase, Action step, int order)
    {
        ArgumentNullException.ThrowIfNull(step);
        var target = phases[(int)phase];
        var entry = new Entry(step, order);
        // Stops at the first strictly greater order, so equals keep arrival order: adding 5 to
        // orders 0, 5, 10 gives index 2; adding 10 finds none (-1) and appends.
        var index = target.Entries.FindIndex(e => e.Order > order);
        target.Entries.Insert(index < 0 ? target.Entries.Count : index, entry);
        target.Snapshot = null;
        return new Registration(target, entry);
    }

    public void Run(FramePhase phase)
    {
        var target = phases[(int)phase];
        if (target.Entries.Count == 0)
        {
            return;
        }

        // A step may add or remove systems; the frame runs the ones present when the phase began.
        var snapshot = target.Snapshot ??= target.Entries.ToArray();
        foreach (var entry in snapshot)
        {
            // The array still holds entries disposed by an earlier step of this run.
            if (entry.Removed)
            {
                continue;
            }

            // Caught per entry, so a throwing step doesn't stop the later ones.
            try
            {
                entry.Step();
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }

    private static Phase[] CreatePhases()
    {
        // Indexing by enum value needs the phases numbered from 0 without gaps.
        var result = new Phase[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = new Phase();
        }

        return result;
    }

    private sealed class Phase
    {
        public List<Entry> Entries { get; } = [];

        public Entry[]? Snapshot { get; set; }
    }

    private sealed class Entry(Action step, int order)
    {
        public Action Step { get; } = step;

        public int Order { get; } = order;

        public bool Removed { get; set; }
    }

    private sealed class Registration(Phase phase, Entry entry) : IDisposable
    {
        public void Dispose()
        {
            if (entry.Removed)
            {
                return;
            }

            entry.Removed = true;
            phase.Entries.Remove(entry);
            phase.Snapshot = null;
        }
    }
}
