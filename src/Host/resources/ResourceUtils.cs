using System.Globalization;
using System.Runtime.CompilerServices;
using com.pelk.plugin.res.loader.bundle;
using PetHost.Engine.Core;

namespace com.pelk.plugin.res;

/// <summary>The request-index counter shared by every loader, and the pool of object-bundle records.</summary>
public static class ResourceUtils
{
    private static readonly WorldSlot<StrongBox<int>> CounterSlot = new();

    /// <summary>The last request index handed out; -1 before the first. One counter per host.</summary>
    internal static int m_nIndexCounter
    {
        get => Counter.Value;
        set => Counter.Value = value;
    }

    private static readonly WorldSlot<Queue<ObjectBundleData>> PoolSlot = new();

    /// <summary>Reused object-bundle records, oldest first; one per host.</summary>
    internal static Queue<ObjectBundleData> m_RecycleObjectBundleDataQueue => PoolSlot.GetOrCreate(static () => new Queue<ObjectBundleData>());

    private static StrongBox<int> Counter => CounterSlot.GetOrCreate(static () => new StrongBox<int>(-1));

    /// <summary>The next request index: 0 for the host's first request, then 1, 2, ...</summary>
    /// <exception cref="InvalidOperationException">Every index up to 2147483647 has been handed out.</exception>
    public static int GetCounter()
    {
        // Once past the largest index the counter stays negative, so every later request fails as well.
        var next = unchecked(m_nIndexCounter + 1);
        if (next < 0)
        {
            m_nIndexCounter = int.MinValue;
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture, "GetCounter Resource Totals > {0}  ??????????????????", int.MaxValue));
        }

        m_nIndexCounter = next;
        return next;
    }

    /// <summary>The oldest pooled object-bundle record, or a new one; marked valid.</summary>
    public static ObjectBundleData NewObjectBundleData()
    {
        var record = m_RecycleObjectBundleDataQueue.Count > 0 ? m_RecycleObjectBundleDataQueue.Dequeue() : new ObjectBundleData();
        return record.Valided();
    }

    /// <summary>
    /// Resets the record, puts it back into the pool and clears the caller's reference. A record that is
    /// already in the pool is left alone, so a record shared by two requests is never pooled twice.
    /// </summary>
    public static void DeleteObjectBundleData(ref ObjectBundleData? rData)
    {
        if (rData is null)
        {
            return;
        }

        if (rData.isValid())
        {
            m_RecycleObjectBundleDataQueue.Enqueue(rData.Release());
        }

        rData = null;
    }

    /// <summary>A new bundle record with empty tables (bundle records are not pooled).</summary>
    public static BundleData InstantiateBundleData() => new();
}
