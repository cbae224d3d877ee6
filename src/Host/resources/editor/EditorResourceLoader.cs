using com.Log.plugin.log;
using PetHost.Engine.Core;
using PetHost.Engine.Routines;
using PetHost.Engine.Scenes;

namespace com.pelk.plugin.res.loader.editor;

/// <summary>
/// The loader without bundles: requests wait in the three priority queues, are loaded one by one through
/// <see cref="LoadResource"/>, instantiated and reported every tick without a time budget; scenes load
/// straight by name with a smoothed progress.
/// </summary>
/// <remarks>
/// Assets come from the game's source folder in the development mode (<see cref="EditorResourceSettings"/>);
/// outside it <see cref="LoadResource"/> answers none, so every asset request fails with a log line and
/// only scene loading does real work.
/// </remarks>
public sealed partial class EditorResourceLoader : ResourceLoader
{
    /// <summary>The largest rise of the reported scene progress per tick.</summary>
    public const float LOADING_SCENE_PROGRESS_STEP = 0.05f;

    private static readonly int[] QueueOrder = [(int)ResourcePriority.ResourcePriority_Async, (int)ResourcePriority.ResourcePriority_Def, (int)ResourcePriority.ResourcePriority_Self];

    // Moving, instantiating and reporting serve the priority queue first, then the default one.
    private static readonly int[] ServeOrder = [(int)ResourcePriority.ResourcePriority_Self, (int)ResourcePriority.ResourcePriority_Def];

    internal readonly Dictionary<int, ulong> m_MultiPipeGenerateIndexDic = [];
    internal readonly Dictionary<int, RequestQueue<ResourceData>> m_MultiPipeLoadResourceDic = [];
    internal readonly Dictionary<int, List<ResourceData>> m_MultiPipeLoadingResourceDic = [];
    internal readonly Dictionary<int, ResourceData> m_ResouceDic = [];
    internal readonly Dictionary<int, List<ResourceData>> m_MultiPipeInstantiateResourceDic = [];
    internal readonly HashSet<int> m_StopResourceSet = [];
    internal readonly List<ResourceData> m_LoadedResourceDataList = [];
    internal readonly Queue<ResourceData> m_RecycleResourceDataQueue = new();

    /// <summary>This frame's cancels not found in the later stages, looked for in the queues.</summary>
    private readonly HashSet<int> m_StopQueuedSet = [];

    /// <summary>Records a cancel took out of a queue, on their way back to the pool.</summary>
    private readonly List<ResourceData> m_StoppedRecords = [];

    internal bool m_bInited;
    internal string? m_CurrSceneName;
    internal LoadSceneMode m_CurrSceneLoadSceneMode;
    internal IAsyncOperation? m_CurrSceneAsyncOperation;
    internal float m_CurrLoadSceneProgress;
    internal LoadState m_CurrLoadState;

    private readonly SourceAssets sourceAssets = new();

    /// <summary>Where a scene load stands.</summary>
    public enum LoadState
    {
        Idle = 0,
        LoadScene = 1,
        TickLoadSceneProgress = 2,
    }

    public override void Init()
    {
        if (m_bInited)
        {
            return;
        }

        foreach (var key in QueueOrder)
        {
            m_MultiPipeLoadResourceDic[key] = [];
            m_MultiPipeLoadingResourceDic[key] = [];
            m_MultiPipeInstantiateResourceDic[key] = [];
            m_MultiPipeGenerateIndexDic[key] = 0;
        }

        m_bInited = true;
    }

    /// <summary>Drops every request without a report.</summary>
    public override void Release()
    {
        foreach (var key in m_MultiPipeGenerateIndexDic.Keys)
        {
            m_MultiPipeGenerateIndexDic[key] = 0;
        }

        foreach (var queue in m_MultiPipeLoadResourceDic.Values)
        {
            queue.Clear();
        }

        foreach (var list in m_MultiPipeLoadingResourceDic.Values.Concat(m_MultiPipeInstantiateResourceDic.Values))
        {
            list.Clear();
        }

        m_ResouceDic.Clear();
        m_StopResourceSet.Clear();
        m_LoadedResourceDataList.Clear();
        m_RecycleResourceDataQueue.Clear();
    }

    public override void Tick(uint uDeltaTimeMS)
    {
        TickScene();
        TickStop();
        TickTake();
        TickMove();
        TickInstantiate();
        TickReport();
    }

    /// <summary>The asset from the source folder in the development mode; none otherwise or when it cannot be loaded.</summary>
    public override EngineObject? LoadResource(IResConfig rc)
    {
        ArgumentNullException.ThrowIfNull(rc);
        return EditorResourceSettings.InsideEditor ? sourceAssets.Load(rc.AssetPath, rc.LoadType) : null;
    }

    /// <summary>
    /// Takes in a changed source file (its path below the source folder, "Assets/…/Paw.png"): a description of
    /// generated assets builds them again; any other file is reloaded and, when it is an asset, loaded at once to
    /// see whether it still decodes.
    /// </summary>
    /// <returns>The asset paths whose loaded assets went stale (what live objects were made from), and why the
    /// saved file does not load or build, if it does not (then what was loaded before stays in use).</returns>
    public (IReadOnlyList<string> Stale, string? Error) ReloadSource(string sourcePath)
    {
        ArgumentNullException.ThrowIfNull(sourcePath);
        if (SourceAssets.IsGeneratedSource(sourcePath))
        {
            return sourceAssets.Regenerate(sourcePath);
        }

        var stale = sourceAssets.Reload(sourcePath);
        return (stale, File.Exists(Path.Combine(EditorResourceSettings.SourceFolder!, sourcePath)) ? sourceAssets.LoadError(sourcePath) : null);
    }

    /// <summary>Whether the development mode's source folder holds an asset at <paramref name="assetPath"/>.</summary>
    public bool HasAsset(string? assetPath) => EditorResourceSettings.InsideEditor && sourceAssets.Load(assetPath, IResConfig.DefaultLoadType) is not null;

    public override SceneObject? InstantiateGameObject(IResConfig rc, bool isActive)
    {
        if (!IsPrefab(LoadResource(rc), out var prefab))
        {
            return null;
        }

        var instance = (SceneObject)EngineObject.Instantiate(prefab);
        instance.SetActive(isActive);
        return instance;
    }

    public override void StopLoading(int index) => MarkForStop(m_ResouceDic, m_StopResourceSet, index);

    /// <exception cref="ArgumentException"><paramref name="destIndex"/> is already a key of the queue; the queue is left unchanged.</exception>
    public override bool LoadingQueueReplace(int priority, ulong srcIndex, ulong destIndex) =>
        MoveQueued(m_MultiPipeLoadResourceDic, QueueOf(priority), srcIndex, destIndex);

    public override int InstantiateGameObjectAsync(IResConfig rc, bool isActive, int priority) => Enqueue(rc, null, true, isActive, priority);

    public override int LoadResourceAsync(IResConfig rc, int priority) => Enqueue(rc, null, false, false, priority);

    public override int InstantiateGameObjectAsync(IResConfig[] rcArray, bool isActive, int priority) => Enqueue(null, rcArray, true, isActive, priority);

    public override int LoadResourceAsync(IResConfig[] rcArray, int priority) => Enqueue(null, rcArray, false, false, priority);

    /// <summary>Destroys an alive scene object; anything else is left alone.</summary>
    public override void DestroyResource(object? obj)
    {
        if (obj is SceneObject sceneObject && sceneObject.IsAlive)
        {
            EngineObject.Destroy(sceneObject);
        }
    }

    public override void DestoryGameObject(object? obj) => DestroyResource(obj);

    /// <summary>A template (prefab) or a scene object: what can be instantiated into a scene object.</summary>
    private static bool IsPrefab(EngineObject? asset, out EngineObject prefab)
    {
        prefab = asset!;
        return EngineObject.Alive(asset) && asset is PetHost.Engine.Serialization.ObjectTemplate or SceneObject;
    }

    private static int QueueOf(int priority) => priority == (int)ResourcePriority.ResourcePriority_Async ? (int)ResourcePriority.ResourcePriority_Def : priority;

    /// <summary>Requests reach this loader with whatever configuration the host's hook made; only the path and type matter here.</summary>
    private static EditorResConfig ToEditorConfig(IResConfig rc) =>
        rc as EditorResConfig ?? new EditorResConfig { AssetPath = rc.AssetPath, LoadType = rc.LoadType };

    private int Enqueue(IResConfig? single, IResConfig[]? array, bool isInstantiate, bool isActive, int priority)
    {
        var copies = array is null ? null : Array.ConvertAll(array, ToEditorConfig);
        var config = single is null ? null : ToEditorConfig(single);
        var index = ResourceUtils.GetCounter();

        // Refused before a record is taken, so a refused request leaves no live index behind.
        var key = QueueOf(priority);
        if (!m_MultiPipeGenerateIndexDic.TryGetValue(key, out var counter))
        {
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}资源加载优先级错误！！！", priority), nameof(priority));
        }

        var record = m_RecycleResourceDataQueue.Count > 0 ? m_RecycleResourceDataQueue.Dequeue() : new ResourceData();
        record.Valid = true;
        m_ResouceDic[index] = record;
        record.config = config;
        record.configArray = copies;
        record.resObject = null;
        record.resObjectArray = copies is null ? null : new EngineObject?[copies.Length];
        record.isInstantiate = isInstantiate;
        record.isActive = isInstantiate && isActive;
        record.index = index;

        var queue = m_MultiPipeLoadResourceDic[key];
        do
        {
            counter++;
        }
        while (queue.ContainsKey(counter));

        m_MultiPipeGenerateIndexDic[key] = counter;
        queue.Add(counter, record);
        return index;
    }

    private void TickTake()
    {
        foreach (var key in QueueOrder)
        {
            var queue = m_MultiPipeLoadResourceDic[key];
            var loading = m_MultiPipeLoadingResourceDic[key];
            var takeAll = key == (int)ResourcePriority.ResourcePriority_Def && queue.Count > ResDefine.ForceDefaultLoadCount;
            while (queue.Count > 0 && (takeAll || loading.Count <= ResDefine.FrameSceneLoadCount))
            {
                var record = queue.First;
                queue.RemoveFirst();
                if (record.remove)
                {
                    Recycle(record, destroy: true);
                }
                else if (LoadAll(record))
                {
                    loading.Add(record);
                }
            }
        }
    }

    /// <summary>Loads every asset of a request; a failure is logged and recycles the record (destroying what was loaded).</summary>
    private bool LoadAll(ResourceData record)
    {
        if (record.config is { } config)
        {
            record.resObject = LoadResource(config);
            if (record.resObject is null)
            {
                return Failed(record, config);
            }

            return true;
        }

        var configs = record.configArray!;
        for (var i = 0; i < configs.Length; i++)
        {
            record.resObjectArray![i] = LoadResource(configs[i]);
            if (record.resObjectArray[i] is null)
            {
                return Failed(record, configs[i]);
            }
        }

        return true;
    }

    private bool Failed(ResourceData record, EditorResConfig config)
    {
        LogSystem.ErrorT(ResDefine.LOG_TAG, "Load Resource Failed!! resPath = {0}", config.AssetPath);
        Recycle(record, destroy: true);
        return false;
    }

    private void TickMove()
    {
        foreach (var key in ServeOrder)
        {
            var loading = m_MultiPipeLoadingResourceDic[key];
            foreach (var record in loading)
            {
                (record.isInstantiate ? m_MultiPipeInstantiateResourceDic[key] : m_LoadedResourceDataList).Add(record);
            }

            loading.Clear();
        }
    }

    private void TickInstantiate()
    {
        foreach (var key in ServeOrder)
        {
            var waiting = m_MultiPipeInstantiateResourceDic[key];
            foreach (var record in waiting)
            {
                if (EngineObject.Alive(record.resObject))
                {
                    record.resObject = EngineObject.Instantiate(record.resObject);
                }
                else if (record.resObjectArray is { } assets)
                {
                    for (var i = 0; i < assets.Length; i++)
                    {
                        assets[i] = EngineObject.Alive(assets[i]) ? EngineObject.Instantiate(assets[i]!) : assets[i];
                    }
                }

                m_LoadedResourceDataList.Add(record);
            }

            waiting.Clear();
        }
    }

    private void TickReport()
    {
        for (var i = m_LoadedResourceDataList.Count - 1; i >= 0; i--)
        {
            var record = m_LoadedResourceDataList[i];
            if (record.isActive)
            {
                Activate(record);
            }

            ReportCompleted(record.index, record.resObject, record.resObjectArray);
            Recycle(record, destroy: false);
            m_LoadedResourceDataList.RemoveAt(i);
        }
    }

    private static void Activate(ResourceData record)
    {
        try
        {
            if (EngineObject.Alive(record.resObject))
            {
                (record.resObject as SceneObject)?.SetActive(true);
            }
            else if (record.resObjectArray is { } instances)
            {
                foreach (var instance in instances)
                {
                    (instance as SceneObject)?.SetActive(true);
                }
            }
        }
        // The report follows whatever activation did.
        catch (Exception e)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, e.ToString());
        }
    }

    private void TickStop()
    {
        foreach (var index in m_StopResourceSet)
        {
            if (!StopReady(index) && !StopInstantiating(index) && !StopLoadingList(index))
            {
                m_StopQueuedSet.Add(index);
            }
        }

        StopQueued(m_StopQueuedSet);
        foreach (var index in m_StopResourceSet)
        {
            if (m_StopQueuedSet.Contains(index))
            {
                LogSystem.ErrorT(ResDefine.LOG_TAG, "RemoveResource {0} Not Find!!", index);
            }
        }

        m_StopQueuedSet.Clear();
        m_StopResourceSet.Clear();
    }

    private bool StopReady(int index) => RecycleFrom(m_LoadedResourceDataList, index);

    private bool StopInstantiating(int index) => QueueOrder.Any(key => RecycleFrom(m_MultiPipeInstantiateResourceDic[key], index));

    /// <summary>Takes the record of the request out of the list and recycles it with destruction; false when the list has none.</summary>
    private bool RecycleFrom(List<ResourceData> list, int index)
    {
        var at = list.FindLastIndex(r => r.index == index);
        if (at < 0)
        {
            return false;
        }

        var record = list[at];
        list.RemoveAt(at);
        Recycle(record, destroy: true);
        return true;
    }

    private bool StopLoadingList(int index)
    {
        foreach (var key in QueueOrder)
        {
            if (m_MultiPipeLoadingResourceDic[key].Find(r => r.index == index) is { } record)
            {
                record.remove = true;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Cancels the waiting requests of these indexes in one pass over each queue; the indexes found leave the set.
    /// </summary>
    private void StopQueued(HashSet<int> indexes)
    {
        foreach (var key in QueueOrder)
        {
            if (indexes.Count == 0)
            {
                return;
            }

            m_MultiPipeLoadResourceDic[key].RemoveAll(record => indexes.Remove(record.index), m_StoppedRecords);
            foreach (var record in m_StoppedRecords)
            {
                Recycle(record, destroy: true);
            }

            m_StoppedRecords.Clear();
        }
    }

    /// <summary>
    /// Gives a record back to the pool. With destruction, instances made for it are destroyed; loaded assets
    /// are only let go, since the source database hands the same asset to every request for its path.
    /// </summary>
    private void Recycle(ResourceData record, bool destroy)
    {
        m_ResouceDic.Remove(record.index);
        if (destroy)
        {
            DestroyResource(record.resObject);
            foreach (var obj in record.resObjectArray ?? [])
            {
                DestroyResource(obj);
            }
        }

        record.config = null;
        record.configArray = null;
        record.resObject = null;
        record.resObjectArray = null;
        if (!record.Valid)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "ResourceData Error!!");
            return;
        }

        record.Reset();
        m_RecycleResourceDataQueue.Enqueue(record);
    }
}
