using PetHost.Engine.Core;

namespace com.pelk.plugin.res.loader.bundle;

/// <summary>The record of one queued request of the bundle loader, pooled between requests.</summary>
public class ResourceData
{
    private static readonly WorldSlot<Queue<ResourceData>> PoolSlot = new();

    /// <summary>The record pool, oldest first; one per host.</summary>
    internal static Queue<ResourceData> m_RecycleResourceDataQueue => PoolSlot.GetOrCreate(static () => new Queue<ResourceData>());

    /// <summary>The loaded asset of a single request.</summary>
    public EngineObject? asset;

    /// <summary>The loaded assets of an array request, one per configuration.</summary>
    public EngineObject?[]? assetArray;

    /// <summary>What a single request reports: its instance, or its asset.</summary>
    public EngineObject? gameObject;

    /// <summary>What an array request reports: its instances, or its assets.</summary>
    public EngineObject?[]? gameObjectArray;

    /// <summary>The bundle set of a single request.</summary>
    public ObjectBundleData? obData;

    /// <summary>The bundle set of each path of an array request.</summary>
    public ObjectBundleData?[]? obDataArray;

    /// <summary>The configuration of a single request.</summary>
    public BundleResConfig? config;

    /// <summary>The configurations of an array request.</summary>
    public BundleResConfig[]? configArray;

    public bool isInstantiate;

    public bool isActive;

    /// <summary>The request index; -1 while pooled.</summary>
    public int index = -1;

    /// <summary>True while the record is out of its pool.</summary>
    public bool Valid { get; private set; }

    /// <summary>The oldest pooled record, or a new one; marked valid.</summary>
    public static ResourceData InstantiateResourceData()
    {
        var record = m_RecycleResourceDataQueue.Count > 0 ? m_RecycleResourceDataQueue.Dequeue() : new ResourceData();
        return record.Valided();
    }

    /// <summary>Clears the record and puts it back into the pool; a record already pooled is left alone.</summary>
    public static void RecycleResourceData(ResourceData? rData)
    {
        if (rData is null || !rData.Valid)
        {
            return;
        }

        rData.Valid = false;
        rData.asset = null;
        rData.assetArray = null;
        rData.gameObject = null;
        rData.gameObjectArray = null;
        rData.obData = null;
        rData.obDataArray = null;
        rData.config = null;
        rData.configArray = null;
        rData.isInstantiate = false;
        rData.isActive = false;
        rData.index = -1;
        m_RecycleResourceDataQueue.Enqueue(rData);
    }

    public static void ClearPool() => m_RecycleResourceDataQueue.Clear();

    public void IncrRef() => IncrOrDecrRef(true);

    public void DecrRef() => IncrOrDecrRef(false);

    /// <summary>Takes or gives back one hold on every bundle set of the request.</summary>
    public void IncrOrDecrRef(bool isIncr)
    {
        if (obData is not null)
        {
            Change(obData, isIncr);
        }

        if (obDataArray is null)
        {
            return;
        }

        foreach (var record in obDataArray)
        {
            if (record is not null)
            {
                Change(record, isIncr);
            }
        }
    }

    public ResourceData Valided()
    {
        Valid = true;
        return this;
    }

    public bool isValid() => Valid;

    private static void Change(ObjectBundleData record, bool isIncr)
    {
        if (isIncr)
        {
            record.IncrRef();
        }
        else
        {
            record.DecrRef();
        }
    }
}
