namespace PetHost.Framework.Lua;

/// <summary>
/// The host objects that Lua userdata stand for, by slot id. A reference object keeps one slot however often
/// it is pushed, so one object is one userdata in Lua (equality and table keys work); boxed values get a
/// slot per push. A slot is freed when the last userdata for it is collected.
/// </summary>
internal sealed class ObjectTable
{
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> free = new();
    private object?[] items = new object?[256];
    private int[] holders = new int[256];
    private int next = 1; // slot 0 is never used, so a zeroed block reads as "no object"

    /// <summary>Number of live slots.</summary>
    public int Count { get; private set; }

    /// <summary>Slot of an object that already has one, or 0.</summary>
    public int Find(object value) =>
        !value.GetType().IsValueType && ids.TryGetValue(value, out var id) ? id : 0;

    /// <summary>Gives <paramref name="value"/> a new slot held by one userdata.</summary>
    public int Add(object value)
    {
        var id = free.Count > 0 ? free.Pop() : next++;
        if (id >= items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref holders, holders.Length * 2);
        }

        items[id] = value;
        holders[id] = 1;
        if (!value.GetType().IsValueType)
        {
            ids[value] = id;
        }

        Count++;
        return id;
    }

    /// <summary>Another userdata now holds slot <paramref name="id"/> (the first one is waiting for collection).</summary>
    public void Hold(int id) => holders[id]++;

    public object? Get(int id) => (uint)id < (uint)next ? items[id] : null;

    /// <summary>One userdata for <paramref name="id"/> was collected.</summary>
    public void Release(int id)
    {
        if ((uint)id >= (uint)next || items[id] == null || --holders[id] > 0)
        {
            return;
        }

        var value = items[id]!;
        if (!value.GetType().IsValueType)
        {
            ids.Remove(value);
        }

        items[id] = null;
        free.Push(id);
        Count--;
    }

    public void Clear()
    {
        ids.Clear();
        free.Clear();
        Array.Clear(items);
        Array.Clear(holders);
        next = 1;
        Count = 0;
    }
}
