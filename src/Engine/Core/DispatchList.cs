namespace PetHost.Engine.Core;

/// <summary>
/// The behaviours that take part in one per-frame phase, in registration order. Removal leaves a hole
/// (so a running pass is not disturbed, and mass removal stays linear); the next pass closes the holes.
/// </summary>
internal sealed class DispatchList(DispatchList.SlotAccessor slot)
{
    private Behaviour?[] items = new Behaviour?[16];
    private int holes;
    private int passes;

    /// <summary>Reads and writes the behaviour's index in this list.</summary>
    public delegate ref int SlotAccessor(Behaviour behaviour);

    public int Count { get; private set; }

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour behaviour)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        slot(behaviour) = Count;
        items[Count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        ref var index = ref slot(behaviour);
        if (index < 0)
        {
            return;
        }

        items[index] = null;
        index = -1;
        holes++;
    }

    /// <summary>Opens a pass, closing the holes first; behaviours added during the pass wait for the next one.</summary>
    public int BeginPass()
    {
        if (passes == 0 && holes > 0)
        {
            Compact();
        }

        passes++;
        return Count;
    }

    public void EndPass() => passes--;

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var behaviour = items[read];
            if (behaviour is null)
            {
                continue;
            }

            slot(behaviour) = write;
            items[write++] = behaviour;
        }

        Array.Clear(items, write, Count - write);
        Count = write;
        holes = 0;
    }
}
