/*
 * Lists how many requests wait per priority, reading the current loader's queues anew at each
 * refresh, so the numbers are a snapshot and no loader is kept.
 */
using System.Globalization;
using com.pelk.plugin.res.loader.bundle;

namespace com.pelk.plugin.res.debuger;

/// <summary>How many requests wait in each queue of the bundle loader.</summary>
public sealed class DebugUI_LoadingQueue : DebugListViewBase
{
    private static readonly (int Key, string Name)[] Queues =
    [
        ((int)ResourcePriority.ResourcePriority_Self, "Self"),
        ((int)ResourcePriority.ResourcePriority_Def, "Default"),
        ((int)ResourcePriority.ResourcePriority_Async, "Async"),
    ];

    public DebugUI_LoadingQueue(ResDebuger debuger)
        : base(debuger)
    {
        listView.AddTitle("Queue", 100);
        listView.AddTitle("Count", 100);
        Refresh();
    }

    public override void Refresh()
    {
        // Cleared before the loader check, so with another kind of loader the list is empty
        // instead of showing old counts.
        listView.ClearRowData();
        if (ResourceManager.Singleton.Loader is not BundleResourceLoader loader)
        {
            return;
        }

        foreach (var (key, name) in Queues)
        {
            // A priority that has no queue in the dictionary gets no row, not a zero.
            if (loader.m_MultiPipeLoadResourceDic.TryGetValue(key, out var queue))
            {
                listView.AddRow([name, queue.Count.ToString(CultureInfo.InvariantCulture)]);
            }
        }
    }
}
