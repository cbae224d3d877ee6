namespace LuaFramework;

/// <summary>
/// The open list of a search as a binary heap ordered by F, then by when each cell was opened: the top is
/// the cell a front-to-back scan for the strictly smallest F would pick, found in logarithmic time.
/// </summary>
/// <remarks>
/// F is never negative, so its bits read as an integer keep its order; with the opening count below them one
/// integer comparison orders two entries. Entries hold no references, which keeps the sifting free of
/// collector bookkeeping.
/// </remarks>
internal sealed class OpenCells
{
    private const int Capacity = AStarAlgorithm.Width * AStarAlgorithm.Height;

    private readonly Entry[] heap = new Entry[Capacity];

    // Per grid cell: its heap slot + 1, or 0 while it is not open.
    private readonly int[] slotOf = new int[Capacity];
    private int count;
    private uint opened;

    public int Count => count;

    public void Clear()
    {
        for (var i = 0; i < count; i++)
        {
            slotOf[heap[i].Cell] = 0;
        }

        count = 0;
        opened = 0;
    }

    /// <summary>Opens the grid's cell number cell (x * height + y) with its F.</summary>
    public void Add(int cell, float f)
    {
        count++;
        SiftUp(count - 1, new Entry(Key(f, opened++), cell));
    }

    /// <summary>Restores the order after the F of the open cell number cell went down.</summary>
    public void Lowered(int cell, float f)
    {
        var slot = slotOf[cell] - 1;
        SiftUp(slot, new Entry(Key(f, (uint)heap[slot].Key), cell));
    }

    /// <summary>Takes the first cell out and returns its number.</summary>
    public int RemoveFirst()
    {
        var first = heap[0].Cell;
        slotOf[first] = 0;
        count--;
        if (count > 0)
        {
            SiftDown(0, heap[count]);
        }

        return first;
    }

    private static ulong Key(float f, uint order) => ((ulong)(uint)BitConverter.SingleToInt32Bits(f) << 32) | order;

    // Moves the hole up past every parent that entry goes before, then fills it.
    private void SiftUp(int slot, Entry entry)
    {
        while (slot > 0)
        {
            var parent = (slot - 1) / 2;
            if (entry.Key >= heap[parent].Key)
            {
                break;
            }

            Place(slot, heap[parent]);
            slot = parent;
        }

        Place(slot, entry);
    }

    private void SiftDown(int slot, Entry entry)
    {
        while (true)
        {
            var child = (2 * slot) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && heap[child + 1].Key < heap[child].Key)
            {
                child++;
            }

            if (heap[child].Key >= entry.Key)
            {
                break;
            }

            Place(slot, heap[child]);
            slot = child;
        }

        Place(slot, entry);
    }

    private void Place(int slot, Entry entry)
    {
        heap[slot] = entry;
        slotOf[entry.Cell] = slot + 1;
    }

    private readonly record struct Entry(ulong Key, int Cell);
}
