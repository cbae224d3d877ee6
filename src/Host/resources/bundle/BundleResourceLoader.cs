using System.Diagnostics.CodeAnalysis;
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
public class BundleResourceLoader : ResourceLoader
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
    internal readonly Dictionary<int, SortedList<ulong, ResourceData>> m_MultiPipeLoadResourceDic = [];

    /// <summary>Requests whose assets are loaded and that wait for their instances.</summary>
    internal readonly List<ResourceData> m_InstantiateSceneAsyncResourceList = [];

    /// <summary>Request indexes to cancel on the next tick.</summary>
    internal readonly HashSet<int> m_StopResourceSet = [];

    /// <summary>Requests ready to be reported.</summary>
    internal readonly List<ResourceData> m_LoadedResourceDataList = [];

    internal ICleanupTask? m_CleanupTask;

    public BundleResourceLoader()
    {
        ResourceAsyncTime = Now();
    }

    /// <summary>The last loader that started, for the records and the debug views.</summary>
    public static BundleResourceLoader? Instance { get; private set; }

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

    /// <summary>Takes up to count + 1 requests from a queue into a new wave; true when the queue was served or a wave is loading.</summary>
    internal bool internal_TickLoadResourceAsync(int queueKey, int count)
    {
        if (m_AsyncResourceDataList.Count > 0)
        {
            return true;
        }

        var queue = m_MultiPipeLoadResourceDic[queueKey];
        if (queue.Count == 0)
        {
            return false;
        }

        for (var taken = 0; taken <= count && queue.Count > 0; taken++)
        {
            var record = queue.Values[0];
            if (record.configArray is { } configs)
            {
                record.obDataArray = new ObjectBundleData?[configs.Length];
                for (var j = 0; j < configs.Length; j++)
                {
                    if (!Internal_LoadResourceAsync(configs[j], out var objectData))
                    {
                        return FailQueued(queue, record, "3Load Resource Failed!! resPath = {0}", configs[j].AssetPath);
                    }

                    record.obDataArray[j] = objectData;
                }
            }
            else
            {
                if (!Internal_LoadResourceAsync(record.config!, out var objectData))
                {
                    return FailQueued(queue, record, "4Load Resource Failed!! resPath = {0}", record.config!.AssetPath);
                }

                record.obData = objectData;
            }

            queue.RemoveAt(0);

            // The wave hold keeps the bundles from being cleaned while they load.
            record.IncrRef();
            m_AsyncResourceDataList.Add(record);
        }

        return true;
    }

    /// <summary>The bundle set of a path, requesting what is missing; false when a bundle cannot be requested.</summary>
    internal bool Internal_LoadResourceAsync(BundleResConfig rc, out ObjectBundleData? record)
    {
        var key = PathKey(rc);
        if (!m_vKeyBundleDataDic.TryGetValue(key, out var candidate))
        {
            candidate = ResourceUtils.NewObjectBundleData();
            candidate.Key = key;
        }

        if (!LoadBundlesForObjectAsync(rc, candidate))
        {
            GiveBackObjectData(candidate, key);
            record = null;
            return false;
        }

        m_vKeyBundleDataDic[key] = candidate;
        record = candidate;
        return true;
    }

    /// <summary>Rebuilds the record's bundle set from the configuration, requesting bundles that are not there.</summary>
    internal bool LoadBundlesForObjectAsync(BundleResConfig config, ObjectBundleData record) => BuildBundleSet(config, record, now: false);

    /// <summary>The record of bundle i of the configuration, starting its load unless it is loaded or loading.</summary>
    internal BundleData? LoadBundleAsync(BundleResConfig config, int i)
    {
        var name = config.BundleNameArray![i];
        if (m_vBundleAsyncDataDic.TryGetValue(name, out var pending))
        {
            return pending;
        }

        BundlePool.m_vBundleDataDic.TryGetValue(name, out var pooled);
        if (pooled is not null)
        {
            if (pooled.Bundle is not null)
            {
                pooled.BundleRequest = null;
                return pooled;
            }

            if (pooled.BundleRequest is not null)
            {
                // Loading for the scene loader: the wave waits for it like for its own loads.
                m_vBundleAsyncDataDic.TryAdd(name, pooled);
                return pooled;
            }
        }

        var started = StartBundleLoad(name, pooled);
        if (started is not null)
        {
            m_vBundleAsyncDataDic.Add(name, started);
        }

        return started;
    }

    /// <summary>
    /// Moves the wave's bundles to the pool once all have arrived and loads its assets; false while a
    /// bundle is still loading or has to be requested again.
    /// </summary>
    internal bool internal_TickLoadResourceAsyncDone()
    {
        if (m_vBundleAsyncDataDic.Count > 0)
        {
            foreach (var record in m_vBundleAsyncDataDic.Values)
            {
                if (record.BundleRequest is null)
                {
                    if (record.Bundle is null)
                    {
                        record.ReloadAsync();
                        return false;
                    }
                }
                else if (!record.BundleRequest.IsDone)
                {
                    return false;
                }
            }

            while (TryFirstPending(out var name, out var record))
            {
                if (record.Bundle is null)
                {
                    record.Bundle = record.BundleRequest?.Bundle;
                }

                if (record.Bundle is null)
                {
                    LogSystem.ErrorT(ResDefine.LOG_TAG, "Error!!6!! key{0}", name);
                    record.ReloadAsync();
                    return false;
                }

                BundlePool.AddBundleData(name, record);
                m_vBundleAsyncDataDic.Remove(name);
            }
        }

        internalLoadResourceAsyncData();
        return true;
    }

    /// <summary>Loads the assets of every request of the wave, trading each wave hold for an asset hold.</summary>
    internal void internalLoadResourceAsyncData()
    {
        foreach (var record in m_AsyncResourceDataList)
        {
            record.DecrRef();
            if (record.configArray is { } configs)
            {
                record.assetArray = new EngineObject?[configs.Length];
                if (!LoadWaveArray(record, configs))
                {
                    continue;
                }
            }
            else
            {
                var objectData = record.obData!;
                var asset = objectData.Load(record.config!.AssetPath, record.config.LoadType);
                if (asset is null)
                {
                    EndWithoutReport(record, objectData, PathKey(record.config));
                    continue;
                }

                TakeAssetHold(asset, objectData);
                record.asset = asset;
            }

            if (record.isInstantiate)
            {
                m_InstantiateSceneAsyncResourceList.Add(record);
            }
            else
            {
                record.gameObject = record.asset;
                record.gameObjectArray = record.assetArray;
                m_LoadedResourceDataList.Add(record);
            }
        }

        m_AsyncResourceDataList.Clear();
    }

    /// <summary>Makes the instances of every loaded instantiating request, all in this tick.</summary>
    internal void TickInstantiateResource()
    {
        // By index: the creation callbacks of new instances may queue or finish requests meanwhile.
        for (var i = 0; i < m_InstantiateSceneAsyncResourceList.Count; i++)
        {
            var record = m_InstantiateSceneAsyncResourceList[i];
            if (record.assetArray is { } assets)
            {
                record.gameObjectArray = new EngineObject?[assets.Length];
                for (var j = 0; j < assets.Length; j++)
                {
                    record.gameObjectArray[j] = MakeInstance(assets[j]!, record.isActive);
                    if (record.gameObjectArray[j] is null)
                    {
                        // Not a scene object: the request ends without a report and gives back what it took.
                        GiveBackInstantiated(record, j);
                        break;
                    }
                }
            }
            else if (MakeInstance(record.asset!, record.isActive) is { } instance)
            {
                record.gameObject = instance;
            }
            else
            {
                GiveBackInstantiated(record, 0);
            }

            if (record.isValid())
            {
                m_LoadedResourceDataList.Add(record);
            }
        }

        m_InstantiateSceneAsyncResourceList.Clear();
    }

    /// <summary>Reports ready requests, newest first, until the tick's report budget is spent.</summary>
    internal void TickLoadedResource()
    {
        if (m_LoadedResourceDataList.Count >= ReportQueueWarnLength)
        {
            LogSystem.InfoT(ResDefine.LOG_TAG, "回调队列长度:{0}", m_LoadedResourceDataList.Count);
        }

        ResourceAsyncTime = Now();
        while (m_LoadedResourceDataList.Count > 0)
        {
            if (Now() - ResourceAsyncTime >= ReportBudgetSeconds)
            {
                return;
            }

            // Taken off the list before the handler runs, so a handler that queues, cancels or releases
            // cannot upset the walk.
            var last = m_LoadedResourceDataList.Count - 1;
            var record = m_LoadedResourceDataList[last];
            m_LoadedResourceDataList.RemoveAt(last);
            ReportCompleted(record.index, record.gameObject, record.gameObjectArray);
            Recycle(record);
        }
    }

    /// <summary>Carries out the cancels asked for since the last tick.</summary>
    internal void TickRemoveResource()
    {
        if (m_StopResourceSet.Count == 0)
        {
            return;
        }

        foreach (var index in m_StopResourceSet)
        {
            if (!RemoveLoadedResource(index) && !RemoveLoadResource(index))
            {
                LogSystem.WarnT(ResDefine.LOG_TAG, "RemoveResource {0} Not Find!!", index);
            }
        }

        m_StopResourceSet.Clear();
    }

    /// <summary>Cancels a ready request: never reported, and what it was handed is given back.</summary>
    internal bool RemoveLoadedResource(int index)
    {
        for (var i = m_LoadedResourceDataList.Count - 1; i >= 0; i--)
        {
            var record = m_LoadedResourceDataList[i];
            if (record.index != index)
            {
                continue;
            }

            m_LoadedResourceDataList.RemoveAt(i);

            // Nobody will ever receive these objects, so their holds (and instances) go back now.
            if (record.isInstantiate)
            {
                DestoryGameObject(record.gameObject);
                ForEach(record.gameObjectArray, DestoryGameObject);
            }
            else
            {
                DestroyResource(record.gameObject);
                ForEach(record.gameObjectArray, DestroyResource);
            }

            Recycle(record);
            return true;
        }

        return false;
    }

    /// <summary>Cancels a request still waiting in a queue.</summary>
    internal bool RemoveLoadResource(int index)
    {
        foreach (var key in QueueKeys)
        {
            var queue = m_MultiPipeLoadResourceDic[key];
            for (var at = 0; at < queue.Count; at++)
            {
                var record = queue.Values[at];
                if (record.index == index)
                {
                    queue.RemoveAt(at);
                    Recycle(record);
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Loads one asset during the call, with its bundles.</summary>
    internal EngineObject? Internal_LoadResource(BundleResConfig rc)
    {
        var key = PathKey(rc);
        var fromCache = m_vKeyBundleDataDic.TryGetValue(key, out var record);
        if (!fromCache)
        {
            record = ResourceUtils.NewObjectBundleData();
            record.Key = key;
        }

        if (!LoadBundlesForObject(rc, record!))
        {
            GiveBackObjectData(record!, key);
            return null;
        }

        if (!fromCache)
        {
            m_vKeyBundleDataDic[key] = record!;
        }

        var asset = record!.Load(rc.AssetPath, rc.LoadType);
        if (asset is null)
        {
            GiveBackObjectData(record, key);
            return null;
        }

        TakeAssetHold(asset, record);
        return asset;
    }

    /// <summary>The synchronous bundle set of a path: like the queued one, but every bundle loaded during the call.</summary>
    internal bool LoadBundlesForObject(BundleResConfig config, ObjectBundleData record) => BuildBundleSet(config, record, now: true);

    /// <summary>The record of bundle i of the configuration with the bundle loaded during the call (or none in it).</summary>
    internal BundleData LoadBundle(BundleResConfig config, int i)
    {
        var name = config.BundleNameArray![i];
        if (m_vBundleAsyncDataDic.ContainsKey(name))
        {
            ForceAsyncEnd();
        }

        BundlePool.m_vBundleDataDic.TryGetValue(name, out var record);
        if (record is { BundleRequest: { } request, Bundle: null })
        {
            // Loading for the scene loader: finish that load rather than open the bundle a second time.
            record.Bundle = request.Bundle;
        }

        if (record?.Bundle is not null)
        {
            return record;
        }

        var bundle = LoadBundleNow(name);
        if (bundle is null)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "Failed to AssetBundleLoader.LoadBundle: {0}", name);
        }

        record ??= NewPooledRecord(name);
        record.Bundle = bundle;
        record.BundleName = name;
        return record;
    }

    private static string PathKey(IResConfig rc) => rc.AssetPath ?? string.Empty;

    /// <summary>Whether the bundle of the record is loaded or loading.</summary>
    internal static bool IsPresentOrPending(BundleData? record) => record is not null && (record.Bundle is not null || record.BundleRequest is not null);

    /// <summary>
    /// Starts loading a bundle through the bundle source into its record, made and pooled when there is
    /// none; none (logged) when the source cannot locate the bundle.
    /// </summary>
    internal static BundleData? StartBundleLoad(string name, BundleData? record)
    {
        var request = ResourceManager.m_AssetBundleLoader?.LoadBundleAsync(name);
        if (request is null)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "Failed to LoadBundleAsync: {0}", name);
            return null;
        }

        record ??= NewPooledRecord(name);
        record.BundleName = name;
        record.BundleRequest = request;
        return record;
    }

    private static BundleData NewPooledRecord(string name)
    {
        var record = ResourceUtils.InstantiateBundleData();
        BundlePool.AddBundleData(name, record);
        return record;
    }

    private static void ForEach(EngineObject?[]? objects, Action<object?> action)
    {
        if (objects is null)
        {
            return;
        }

        foreach (var obj in objects)
        {
            action(obj);
        }
    }

    /// <summary>A hold for a handed-out asset, on the record the asset table already maps it to, else on this one.</summary>
    private static void TakeAssetHold(EngineObject asset, ObjectBundleData record)
    {
        if (BundlePool.GetObjectBundleDataByAsset(asset) is { } mapped)
        {
            mapped.IncrRef();
            return;
        }

        record.IncrRef();
        BundlePool.AddObjectBundleDataByAsset(asset, record);
    }

    /// <summary>A new instance of the asset, registered with its bundle set; none when the copy is not a scene object.</summary>
    private static SceneObject? MakeInstance(EngineObject asset, bool isActive)
    {
        var record = BundlePool.GetObjectBundleDataByAsset(asset)!;
        if (EngineObject.Instantiate(asset) is not SceneObject instance)
        {
            return null;
        }

        instance.SetActive(isActive);
        record.MainBundle?.IncrRefGameObject(instance, asset);
        BundlePool.AddObjectBundleDataGameObj(instance, record);
        return instance;
    }

    /// <summary>
    /// Rebuilds the record's bundle set: dependencies in order, then the main bundle, each loaded during the
    /// call (<paramref name="now"/>) or requested; false (logged) at the first bundle that cannot be had.
    /// </summary>
    private bool BuildBundleSet(BundleResConfig config, ObjectBundleData record, bool now)
    {
        record.ClearDepBundleData();
        var names = config.BundleNameArray;
        if (names is null || names.Length == 0)
        {
            return false;
        }

        for (var i = 1; i < names.Length; i++)
        {
            var dependency = now ? LoadBundle(config, i) : LoadBundleAsync(config, i);
            if (!Usable(dependency, now))
            {
                LogSystem.ErrorT(ResDefine.LOG_TAG, "资源加载失败1 ！！{0} ", names[i]);
                return false;
            }

            record.AddDepBundleData(names[i], dependency);
        }

        var main = now ? LoadBundle(config, 0) : LoadBundleAsync(config, 0);
        record.MainBundle = main;
        if (!Usable(main, now))
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "资源加载失败2 ！！{0} ", names[0]);
            return false;
        }

        return true;
    }

    /// <summary>A synchronous set needs the bundle itself; a requested one is content with a load under way.</summary>
    private static bool Usable(BundleData? record, bool now) => now ? record?.Bundle is not null : IsPresentOrPending(record);

    /// <summary>The first bundle still pending, with the name it is pending under.</summary>
    private bool TryFirstPending(out string name, [MaybeNullWhen(false)] out BundleData record)
    {
        foreach (var (key, value) in m_vBundleAsyncDataDic)
        {
            (name, record) = (key, value);
            return true;
        }

        (name, record) = (string.Empty, null);
        return false;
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
    private bool FailQueued(SortedList<ulong, ResourceData> queue, ResourceData record, string text, string? assetPath)
    {
        LogSystem.ErrorT(ResDefine.LOG_TAG, text, assetPath);
        queue.RemoveAt(0);

        // Bundle sets already built for earlier paths of an array took no holds yet; they stay cached.
        Recycle(record);
        return true;
    }

    /// <summary>Loads the assets of an array request of the wave; false (the request ended) when one is missing.</summary>
    private bool LoadWaveArray(ResourceData record, BundleResConfig[] configs)
    {
        var assets = record.assetArray!;
        for (var j = 0; j < configs.Length; j++)
        {
            var objectData = record.obDataArray![j]!;
            var asset = objectData.Load(configs[j].AssetPath, configs[j].LoadType);
            if (asset is null)
            {
                // The caller will never see the assets loaded for the earlier paths: give their holds back.
                for (var k = 0; k < j; k++)
                {
                    DestroyResource(assets[k]);
                }

                EndWithoutReport(record, objectData, PathKey(configs[j]));
                return false;
            }

            TakeAssetHold(asset, objectData);
            assets[j] = asset;
        }

        return true;
    }

    /// <summary>A wave request whose asset is missing ends without a report.</summary>
    private void EndWithoutReport(ResourceData record, ObjectBundleData objectData, string path)
    {
        GiveBackObjectData(objectData, path);
        Recycle(record);
    }

    /// <summary>
    /// An instantiating request whose asset at position <paramref name="failed"/> is not a scene object:
    /// the instances made so far are destroyed and every asset hold of the request is given back.
    /// </summary>
    private void GiveBackInstantiated(ResourceData record, int failed)
    {
        if (record.assetArray is { } assets)
        {
            for (var j = 0; j < assets.Length; j++)
            {
                if (j < failed)
                {
                    DestoryGameObject(record.gameObjectArray![j]);
                }
                else
                {
                    DestroyResource(assets[j]);
                }
            }
        }
        else
        {
            DestroyResource(record.asset);
        }

        Recycle(record);
    }

    /// <summary>
    /// Takes a failed path's record out of the path cache and back into its pool, but only once nothing
    /// holds it: a record shared by another request of the same wave still carries that request's hold,
    /// which that request gives back itself.
    /// </summary>
    private void GiveBackObjectData(ObjectBundleData record, string path)
    {
        if (m_vKeyBundleDataDic.TryGetValue(path, out var cached) && ReferenceEquals(cached, record))
        {
            m_vKeyBundleDataDic.Remove(path);
        }

        if (record.RefCount <= 0 && !BundlePool.m_vAssetObjectBundleDataDic.ContainsValue(record) && !BundlePool.m_vGameObjBundleDataDic.ContainsValue(record))
        {
            ObjectBundleData? pooled = record;
            ResourceUtils.DeleteObjectBundleData(ref pooled);
        }
    }

    /// <summary>Ends a request: its index is forgotten and its record goes back to the pool.</summary>
    private void Recycle(ResourceData record)
    {
        if (m_ResouceDic.TryGetValue(record.index, out var known) && ReferenceEquals(known, record))
        {
            m_ResouceDic.Remove(record.index);
        }

        ResourceData.RecycleResourceData(record);
    }
}
