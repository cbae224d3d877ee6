namespace com.pelk.plugin.res;

/// <summary>Which queue a request waits in; the bundle and editor loaders serve the queues in this order of preference.</summary>
public enum ResourcePriority
{
    /// <summary>Lower bound; not a queue.</summary>
    ResourcePriority_Min = -2,

    /// <summary>Background queue: served only while the default queue is empty.</summary>
    ResourcePriority_Async = -1,

    /// <summary>Default queue.</summary>
    ResourcePriority_Def = 0,

    /// <summary>Priority queue: served before the others, several requests at a time.</summary>
    ResourcePriority_Self = 1,

    /// <summary>Upper bound; not a queue.</summary>
    ResourcePriority_Max = 2,
}
