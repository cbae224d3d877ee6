using System.Collections;

namespace com.pelk.plugin.res.loader;

/// <summary>
/// Waiting requests by ascending sequence key, with the calls of a sorted map that the loaders use.
/// Keys arrive in rising order and leave from the front, so both ends are constant time (a ring buffer);
/// a key that lands between others (a request moved to another key) is placed by a binary search and a
/// shift of the shorter side.
/// </summary>
/// <typeparam name="TRecord">The request record.</typeparam>
public sealed class RequestQueue<TRecord> : IReadOnlyCollection<KeyValuePair<ulong, TRecord>>
{
    private const int InitialCapacity = 16;

    private ulong[] keys = new ulong[InitialCapacity];
    private TRecord[] records = new TRecord[InitialCapacity];
    private int head;
    private int count;
    private int version;

    /// <summary>Makes an empty queue.</summary>
    public RequestQueue()
    {
        Values = new RecordView(this);
    }

    /// <summary>How many requests wait.</summary>
    public int Count => count;

    /// <summary>The waiting records in key order; a live view, not a copy.</summary>
    public IReadOnlyList<TRecord> Values { get; }

    /// <summary>The record with the lowest key.</summary>
    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public TRecord First => count > 0 ? records[head] : throw new InvalidOperationException("The queue is empty.");

    /// <summary>Adds a record under a key.</summary>
    /// <exception cref="ArgumentException">The queue already holds the key; nothing changes.</exception>
    public void Add(ulong key, TRecord record)
    {
        var at = Search(key);
        if (at >= 0)
        {
            throw new ArgumentException($"The queue already holds a request under key {key}.", nameof(key));
        }

        if (count == keys.Length)
        {
            Grow();
        }

        InsertAt(~at, key, record);
    }

    /// <summary>Whether a record waits under the key.</summary>
    public bool ContainsKey(ulong key) => Search(key) >= 0;

    /// <summary>The position of the key in key order, or -1.</summary>
    public int IndexOfKey(ulong key) => Math.Max(Search(key), -1);

    /// <summary>Removes the record with the lowest key.</summary>
    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public void RemoveFirst()
    {
        if (count == 0)
        {
            throw new InvalidOperationException("The queue is empty.");
        }

        RemoveAt(0);
    }

    /// <summary>Removes the record at a position in key order.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No record is at that position.</exception>
    public void RemoveAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        if (index < count / 2)
        {
            // The front part moves one place back; the head advances.
            for (var i = index; i > 0; i--)
            {
                Move(i - 1, i);
            }

            ClearSlot(0);
            head = Slot(1);
        }
        else
        {
            for (var i = index; i < count - 1; i++)
            {
                Move(i + 1, i);
            }

            ClearSlot(count - 1);
        }

        count--;
        version++;
    }

    /// <summary>
    /// Removes every record <paramref name="match"/> picks in one pass, keeping the order of the rest, and
    /// appends the removed ones to <paramref name="removed"/> in key order.
    /// </summary>
    public void RemoveAll(Predicate<TRecord> match, List<TRecord> removed)
    {
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(removed);
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var record = records[Slot(i)];
            if (match(record))
            {
                removed.Add(record);
                continue;
            }

            Move(i, kept);
            kept++;
        }

        for (var i = kept; i < count; i++)
        {
            ClearSlot(i);
        }

        count = kept;
        version++;
    }

    /// <summary>Removes every record.</summary>
    public void Clear()
    {
        Array.Clear(records);
        head = 0;
        count = 0;
        version++;
    }

    /// <summary>The key and record pairs in key order.</summary>
    public IEnumerator<KeyValuePair<ulong, TRecord>> GetEnumerator()
    {
        var start = version;
        for (var i = 0; ; i++)
        {
            if (version != start)
            {
                throw new InvalidOperationException("The queue changed while it was walked.");
            }

            if (i >= count)
            {
                yield break;
            }

            yield return new KeyValuePair<ulong, TRecord>(keys[Slot(i)], records[Slot(i)]);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int Slot(int index) => (head + index) & (keys.Length - 1);

    /// <summary>The key's position, or the complement of where it would go.</summary>
    private int Search(ulong key)
    {
        // New keys come after every waiting one: no search.
        if (count == 0 || key > keys[Slot(count - 1)])
        {
            return ~count;
        }

        int low = 0, high = count - 1;
        while (low <= high)
        {
            var middle = low + ((high - low) >> 1);
            var found = keys[Slot(middle)];
            if (found == key)
            {
                return middle;
            }

            if (found < key)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return ~low;
    }

    private void InsertAt(int index, ulong key, TRecord record)
    {
        if (index < count / 2)
        {
            // The front part moves one place forward into a new head slot.
            head = Slot(-1);
            for (var i = 0; i < index; i++)
            {
                Move(i + 1, i);
            }
        }
        else
        {
            for (var i = count; i > index; i--)
            {
                Move(i - 1, i);
            }
        }

        keys[Slot(index)] = key;
        records[Slot(index)] = record;
        count++;
        version++;
    }

    private void Move(int from, int to)
    {
        keys[Slot(to)] = keys[Slot(from)];
        records[Slot(to)] = records[Slot(from)];
    }

    private void ClearSlot(int index) => records[Slot(index)] = default!;

    /// <summary>Doubles the capacity (always a power of two, so a slot is a mask away).</summary>
    private void Grow()
    {
        var grownKeys = new ulong[keys.Length * 2];
        var grownRecords = new TRecord[keys.Length * 2];
        for (var i = 0; i < count; i++)
        {
            grownKeys[i] = keys[Slot(i)];
            grownRecords[i] = records[Slot(i)];
        }

        keys = grownKeys;
        records = grownRecords;
        head = 0;
    }

    private sealed class RecordView(RequestQueue<TRecord> queue) : IReadOnlyList<TRecord>
    {
        public int Count => queue.count;

        public TRecord this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, queue.count);
                return queue.records[queue.Slot(index)];
            }
        }

        public IEnumerator<TRecord> GetEnumerator()
        {
            foreach (var (_, record) in queue)
            {
                yield return record;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
