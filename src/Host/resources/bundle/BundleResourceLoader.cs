using com.Log.plugin.log;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Scenes;

namespace com.pelk.plugin.res.loader.bundle;

/// <summary>
/// The loader for assets packed in content bundles. Queued requests wait in three priority queues; each
/// tick a few of them are taken as a wave, the bundles they need are requested once each (dependencies
/// first), and when every bundle of the wave has arrived the assets are loaded, instances made where asked,
/// and completions reported newest first within a per-tick time budget.
/// </summary>
/// <remarks>
/// Holds on bundles are counted through <see cref="ObjectBundleData"/> and <see cref="BundleData"/>, so the
/// clean-up task can unload the bundles nobody holds. Main thread only.
/// </remarks>
public partial class BundleResourceLoader : ResourceLoader
{
    /// <summary>Real time a report step may take before the rest waits for the next tick.</summary>
    internal const double ReportBudgetSeconds = 0.005;

    private const int ReportQueueWarnLength = 30;

    private const int PriorityTakeExtra = 5;

    private static readonly int[] QueueKeys = [-1, 0, 1];

    internal bool m_bInited;

    /// <summary>Last sampling point of the tick clock, in real seconds.</summary>
    public double SampTime = -1;

    /// <summary>Sampling interval: once per interval one tick leaves the queues alone.</summary>
    public double InvTime = 10;

    internal SceneLoader? m_SceneLoader;

    /// <summary>Start of the current report step, in real seconds.</summary>
    internal double ResourceAsyncTime;

    /// <summary>Path cache: the object-bundle record last built for each asset path.</summary>
    internal readonly Dictionary<string, ObjectBundleData> m_vKeyBundleDataDic = [];

    /// <summary>Bundles whose asynchronous load this loader started and that have not reached the bundle pool.</summary>
    internal readonly Dictionary<string, BundleData> m_vBundleAsyncDataDic = [];

    /// <summary>The wave: requests whose bundles are loading.</summary>
    internal readonly List<ResourceData> m_AsyncResourceDataList = new(5);

    /// <summary>Every request index handed out and not yet ended, with its record.</summary>
    internal readonly Dictionary<int, ResourceData> m_ResouceDic = [];

    /// <summary>Sequence counter of each queue.</summary>
    internal readonly Dictionary<int, ulong> m_MultiPipeGenerateIndexDic = [];

    /// <summary>The three queues, each by ascending sequence key.</summary>
    internal readonly Dictionary<int, RequestQueue<ResourceData>> m_MultiPipeLoadResourceDic = [];

    /// <summary>Requests whose assets are loaded and that wait for their instances.</summary>
    internal readonly List<ResourceData> m_InstantiateSceneAsyncResourceList = [];

    /// <summary>Request indexes to cancel on the next tick.</summary>
    internal readonly HashSet<int> m_StopResourceSet = [];

    /// <summary>This tick's cancels not found among the ready requests, looked for in the queues.</summary>
    private readonly HashSet<int> m_StopQueuedSet = [];

    /// <summary>Records a cancel took out of a queue, on their way back to the pool.</summary>
    private readonly List<ResourceData> m_StoppedRecords = [];

    /// <summary>Requests ready to be reported.</summary>
    internal readonly List<ResourceData> m_LoadedResourceDataList = [];

    internal ICleanupTask? m_CleanupTask;

    public BundleResourceLoader()
    {
        ResourceAsyncTime = Now();
    }

    /// <summary>The last loader that started, for the records and the debug views.</summary>
    public static BundleResourceLoader? Instance
    {
        get => InstanceSlot.Value;
        private set => InstanceSlot.Value = value;
    }

    private static readonly WorldSlot<BundleResourceLoader> InstanceSlot = new();

    /// <summary>The scene loader; none before <see cref="Init"/>.</summary>
    public SceneLoader? SceneLoader => m_SceneLoader;

    /// <summary>The clean-up task; none before <see cref="Init"/>.</summary>
    public ICleanupTask? CleanupTask => m_CleanupTask;

    /// <summary>Real time since start, from the current world's clock.</summary>
    internal static double Now() => World.Current?.Clock.RealTimeSinceStartup ?? 0d;

    /// <inheritdoc/>
    /// <exception cref="InvalidOperationException">No bundle source is installed in the facade.</exception>
    public override void Init()
    {
        if (m_bInited)
        {
            return;
        }

        var source = ResourceManager.m_AssetBundleLoader ?? throw new InvalidOperationException(
            "No bundle source is installed: set ResourceManager.m_AssetBundleLoader before Init(true).");
        m_SceneLoader = new SceneLoader(this);
        source.Init();
        m_CleanupTask = new CleanupTask();
        m_CleanupTask.SetResourceLoader(this);
        foreach (var key in QueueKeys)
        {
            m_MultiPipeLoadResourceDic[key] = [];
            m_MultiPipeGenerateIndexDic[key] = 0;
        }

        m_bInited = true;
        Instance = this;
    }

    /// <summary>Begins loading a bundle through the bundle source; none when it cannot be located.</summary>
    public BundleLoadRequest? LoadBundleAsync(string path) => ResourceManager.m_AssetBundleLoader?.LoadBundleAsync(path);

    /// <summary>The bundle source's synchronous load.</summary>
    internal static Bundle? LoadBundleNow(string name) => ResourceManager.m_AssetBundleLoader?.LoadBundle(name);

    public override void Tick(uint uDeltaTimeMS)
    {
        if (!m_bInited)
        {
            return;
        }

        m_CleanupTask!.TickCleanup(uDeltaTimeMS);
        m_SceneLoader!.Tick();
        var now = Now();
        if (now - SampTime < InvTime)
        {
            TickRemoveResource();
            TickResource();
        }
        else
        {
            SampTime = now;
        }
    }

    public override int LoadResourceAsync(IResConfig rc, int priority) => Enqueue(rc, null, false, false, priority);

    public override int InstantiateGameObjectAsync(IResConfig rc, bool isActive, int priority) => Enqueue(rc, null, true, isActive, priority);

    public override int LoadResourceAsync(IResConfig[] rcArray, int priority) => Enqueue(null, rcArray, false, false, priority);

    public override int InstantiateGameObjectAsync(IResConfig[] rcArray, bool isActive, int priority) =>
        Enqueue(null, rcArray, true, isActive, priority);

    public override void StopLoading(int index) => MarkForStop(m_ResouceDic, m_StopResourceSet, index);

    /// <exception cref="ArgumentException"><paramref name="destIndex"/> is already a key of the queue; the queue is left unchanged.</exception>
    public override bool LoadingQueueReplace(int priority, ulong srcIndex, ulong destIndex) =>
        MoveQueued(m_MultiPipeLoadResourceDic, GetResourcePriority(priority), srcIndex, destIndex);

    public override EngineObject? LoadResource(IResConfig rc) => Internal_LoadResource((BundleResConfig)rc);

    public override SceneObject? InstantiateGameObject(IResConfig rc, bool isActive)
    {
        var config = (BundleResConfig)rc;
        var asset = Internal_LoadResource(config);
        if (asset is null)
        {
            return null;
        }

        var record = BundlePool.GetObjectBundleDataByAsset(asset)!;
        if (MakeInstance(asset, isActive) is not { } copy)
        {
            DestroyResource(asset);
            return null;
        }

        m_vKeyBundleDataDic[PathKey(config)] = record;
        return copy;
    }

    public override void LoadSceneAsync(IResConfig res, LoadSceneMode mode) => m_SceneLoader?.LoadSceneAsync(res, mode);

    public override void DestroyResource(object? obj)
    {
        if (obj is not EngineObject asset || !EngineObject.Alive(asset) || BundlePool.GetObjectBundleDataByAsset(asset) is not { } record)
        {
            return;
        }

        if (record.RefCount == 1)
        {
            BundlePool.RemoveObjectBundleDataByAsset(asset);
        }

        record.MainBundle?.DestroyResource(asset);
        record.DecrRef();
    }

    public override void DestoryGameObject(object? obj)
    {
        if (obj is not EngineObject instance || !EngineObject.Alive(instance) || BundlePool.GetObjectBundleDataByGameObj(instance) is not { } record)
        {
            return;
        }

        BundlePool.RemoveObjectBundleDataByGameObj(instance);
        EngineObject? asset = null;
        record.MainBundle?.m_vInstanceGoAssetMap.TryGetValue(instance, out asset);
        record.MainBundle?.DestroyGameObject(instance);
        record.DecrRef();

        // With its last hold gone the asset no longer belongs to anyone; a later load maps it afresh.
        if (record.RefCount <= 0 && asset is not null && ReferenceEquals(BundlePool.GetObjectBundleDataByAsset(asset), record))
        {
            BundlePool.RemoveObjectBundleDataByAsset(asset);
        }
    }

    /// <summary>Schedules a forced clean for the next tick.</summary>
    public override void MemClean() => m_CleanupTask?.Cleanup();

    /// <summary>Finishes the pending loads and cleans at once.</summary>
    public override void ForceMemClean()
    {
        ForceAsyncEnd();
        BundlePool.ClearUnuseAsset();
    }

    /// <summary>Finishes every pending bundle load now and loads the waiting wave's assets.</summary>
    public override void ForceAsyncEnd()
    {
        LogSystem.WarnT(ResDefine.LOG_TAG, "ForceAsyncEnd,m_vBundleAsyncDataDic.Count = {0}", m_vBundleAsyncDataDic.Count);
        if (m_vBundleAsyncDataDic.Count == 0)
        {
            return;
        }

        foreach (var (name, record) in m_vBundleAsyncDataDic)
        {
            if (record.BundleRequest is not null && record.Bundle is null)
            {
                record.Bundle = record.BundleRequest.Bundle;
            }

            if (record.Bundle is null)
            {
                LogSystem.ErrorT(ResDefine.LOG_TAG, "ForceAsyncEnd, but rBData.Bundle = null ,BundleName:{0}", name);
            }

            BundlePool.AddBundleData(name, record);
        }

        m_vBundleAsyncDataDic.Clear();
        internalLoadResourceAsyncData();
    }

    /// <summary>
    /// Drops every waiting request without a report, finishes the pending loads, empties the record pool,
    /// and unloads every bundle with all its objects.
    /// </summary>
    public override void Release()
    {
        foreach (var key in QueueKeys)
        {
            m_MultiPipeGenerateIndexDic[key] = 0;
            if (m_MultiPipeLoadResourceDic.TryGetValue(key, out var queue))
            {
                queue.Clear();
            }
        }

        m_ResouceDic.Clear();
        m_StopResourceSet.Clear();
        ForceAsyncEnd();

        // What the finished wave produced would be reported from unloaded bundles; it is dropped like the rest.
        m_AsyncResourceDataList.Clear();
        m_InstantiateSceneAsyncResourceList.Clear();
        m_LoadedResourceDataList.Clear();

        // The cached records point at bundle records that are about to leave the pool.
        m_vKeyBundleDataDic.Clear();
        ResourceData.ClearPool();
        m_CleanupTask?.Release();
        BundlePool.Release();
    }

    /// <summary>The queue a priority waits in: -1, 0 or 1; anything outside that range goes to -1.</summary>
    internal static int GetResourcePriority(int priority) => priority is < -1 or > 1 ? -1 : priority;

    /// <summary>The next sequence key of a queue; 0 before <see cref="Init"/>.</summary>
    internal ulong GenerateIndex(int queue)
    {
        if (!m_MultiPipeGenerateIndexDic.TryGetValue(queue, out var counter))
        {
            return 0;
        }

        counter++;
        m_MultiPipeGenerateIndexDic[queue] = counter;
        return counter;
    }
}
