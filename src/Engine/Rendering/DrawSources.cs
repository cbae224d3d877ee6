namespace PetHost.Engine.Rendering;

/// <summary>
/// The callbacks that fill a frame's <see cref="DrawList"/>, run by ascending order and then in the order
/// added. Renderers that draw 2D keep one of these.
/// </summary>
public sealed class DrawSources
{
    private readonly List<Entry> entries = [];
    private Entry[]? snapshot;
    private long added;

    /// <summary>Adds a source; dispose the result to remove it.</summary>
    public IDisposable Add(Action<DrawList> fill, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(fill);
        var entry = new Entry(fill, order, added++);
        var index = entries.FindIndex(e => e.Order > order);
        entries.Insert(index < 0 ? entries.Count : index, entry);
        snapshot = null;
        return new Removal(this, entry);
    }

    /// <summary>Clears the list, then lets every source add its commands.</summary>
    public void Fill(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        // A source may remove itself while filling; iterate over a snapshot, made again only after a change,
        // so steady frames allocate nothing.
        foreach (var entry in snapshot ??= [.. entries])
        {
            entry.Fill(list);
        }
    }

    private sealed record Entry(Action<DrawList> Fill, int Order, long Sequence);

    private sealed class Removal(DrawSources owner, Entry entry) : IDisposable
    {
        public void Dispose()
        {
            owner.entries.Remove(entry);
            owner.snapshot = null;
        }
    }
}
