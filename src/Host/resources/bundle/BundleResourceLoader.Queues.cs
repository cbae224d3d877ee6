using com.Log.plugin.log;
using PetHost.Engine.Core;

namespace com.pelk.plugin.res.loader.bundle;

// The three priority queues: taking requests in and choosing which go next.
public partial class BundleResourceLoader
{
    /// <summary>One step of the queues: wave completion, taking, instantiation, reports.</summary>
    internal void TickResource()
    {
        var done = internal_TickLoadResourceAsyncDone();
        TickPriorityLoadResource(done);
        TickLoadResource(done);
        TickInstantiateResource();
        TickLoadedResource();
    }

    internal void TickPriorityLoadResource(bool done)
    {
        if (done && m_MultiPipeLoadResourceDic[1].Count > 0)
        {
            internal_TickLoadResourceAsync(1, PriorityTakeExtra);
        }
    }

    internal void TickLoadResource(bool done)
    {
        if (done && m_MultiPipeLoadResourceDic[0].Count > 0 && internal_TickLoadResourceAsync(0, 0))
        {
            return;
        }

        if (done && m_MultiPipeLoadResourceDic[-1].Count > 0)
        {
            internal_TickLoadResourceAsync(-1, 0);
        }
    }

    /// <summary>Queues a request; the request index, or -1 before <see cref="Init"/>.</summary>
    private int Enqueue(IResConfig? single, IResConfig[]? array, bool isInstantiate, bool isActive, int priority)
    {
        var queueKey = GetResourcePriority(priority);
        var key = GenerateIndex(queueKey);
        if (key == 0)
        {
            return -1;
        }

        BundleResConfig? config = null;
        BundleResConfig[]? configs = null;
        if (array is not null)
        {
            configs = new BundleResConfig[array.Length];
            for (var i = 0; i < array.Length; i++)
            {
                configs[i] = (BundleResConfig)array[i];
            }
        }
        else
        {
            config = (BundleResConfig)(single ?? throw new ArgumentNullException(nameof(single)));
        }

        var index = ResourceUtils.GetCounter();
        var record = ResourceData.InstantiateResourceData();
        m_ResouceDic[index] = record;
        record.config = config;
        record.configArray = configs;
        record.assetArray = configs is null ? null : new EngineObject?[configs.Length];
        record.isInstantiate = isInstantiate;
        record.isActive = isActive;
        record.index = index;

        var queue = m_MultiPipeLoadResourceDic[queueKey];
        while (queue.ContainsKey(key))
        {
            key = GenerateIndex(queueKey);
        }

        queue.Add(key, record);
        return index;
    }

    /// <summary>A queued request whose bundle set fails: logged, dropped without a report; nothing more is taken this tick.</summary>
    private bool FailQueued(RequestQueue<ResourceData> queue, ResourceData record, string text, string? assetPath)
    {
        LogSystem.ErrorT(ResDefine.LOG_TAG, text, assetPath);
        queue.RemoveFirst();

        // Bundle sets already built for earlier paths of an array took no holds yet; they stay cached.
        Recycle(record);
        return true;
    }
}
