using com.Log.plugin.log;
using com.pelk.plugin.res.callback;
using com.pelk.plugin.res.debuger;
using com.pelk.plugin.res.loader;
using com.pelk.plugin.res.loader.bundle;
using com.pelk.plugin.res.loader.editor;
using PetHost.Engine.Core;
using PetHost.Engine.Scenes;

namespace com.pelk.plugin.res;

/// <summary>
/// The front door of the resource manager: turns ids into paths and paths into load configurations
/// through the host's hooks, hands them to the active loader, and routes each completion to the handler
/// registered for its request index.
/// </summary>
/// <remarks>
/// A process-wide singleton used from the engine's main thread only. The host installs the bundle source
/// (<see cref="m_AssetBundleLoader"/>) and the four hooks, calls <see cref="Init"/> once and
/// <see cref="Tick"/> every frame.
/// </remarks>
public class ResourceManager
{
    /// <summary>The bundle source; the host sets it before <c>Init(true)</c>.</summary>
    private static readonly WorldSlot<IAssetBundlerLoader> LoaderSlot = new();
    private static readonly WorldSlot<ResourceManager> Slot = new();

    /// <summary>The bundle source the host installs; per host.</summary>
    public static IAssetBundlerLoader? m_AssetBundleLoader
    {
        get => LoaderSlot.Value;
        set => LoaderSlot.Value = value;
    }


    /// <summary>Called by <see cref="OnMemClean"/> and before every forced memory clean.</summary>
    public Action? MemCleanCallBack;

    internal ResourceLoader? m_ResourceLoader;
    internal bool m_UseBundle;
    internal readonly Dictionary<int, ResourceCallback.DelegateResourceCallBack> m_vResourceCallBackDic = [];
    internal readonly Dictionary<int, ResourceCallback.DelegateResourceCallBack> m_vDontDestroyResourceCallBackDic = [];
    internal readonly Dictionary<int, ResourceCallback.DelegateResourceArrayCallBack> m_vResourceArrayCallBackDic = [];
    internal readonly Dictionary<int, ResourceCallback.DelegateResourceArrayCallBack> m_vDontDestroyResourceArrayCallBackDic = [];
    internal ResourceCallback.DelegateSceneLoadedCallback? m_vSceneLoadedCallback;

    // -1 so the very first tick steps even before the engine has drawn a frame.
    internal int renderedFrame = -1;

    protected ResourceManager()
    {
    }

    /// <summary>Id to asset path.</summary>
    public delegate string? DelegateIdToPath(int resID);

    /// <summary>Ids to asset paths.</summary>
    public delegate string[]? DelegateIdToPathArray(int[] resIDArray);

    /// <summary>Asset path to load configuration; none when no bundle holds the path.</summary>
    public delegate IResConfig? DelegateGetResConfig(string resPath);

    /// <summary>Asset paths to load configurations.</summary>
    public delegate IResConfig[]? DelegateGetResConfigArray(string[] resPathArray);

    /// <summary>The instance, made on first use.</summary>
    public static ResourceManager Singleton => Slot.GetOrCreate(static () => new ResourceManager());

    public DelegateIdToPath? IdToPath { get; set; }

    public DelegateIdToPathArray? IdToPathArray { get; set; }

    public DelegateGetResConfig? GetResConfig { get; set; }

    public DelegateGetResConfigArray? GetResConfigArray { get; set; }

    /// <summary>The active loader; none before <see cref="Init"/>.</summary>
    public ResourceLoader? Loader => m_ResourceLoader;

    /// <summary>
    /// Makes and starts a new loader: the bundle loader with <paramref name="useBundle"/>, else the editor
    /// loader. A loader made by an earlier call is dropped without being released.
    /// </summary>
    public void Init(bool useBundle)
    {
        m_UseBundle = useBundle;
        ResourceLoader loader = useBundle ? new BundleResourceLoader() : new EditorResourceLoader();
        m_ResourceLoader = loader;
        loader.ResourceCallBack = DefaultResourceCallBack;
        loader.ResourceArrayCallBack = DefaultResourceArrayCallBack;
        loader.SceneLoadedCallBack = DefaultSceneLoadedCallBack;
        loader.Init();
    }

    public bool IsUseBundle() => m_UseBundle;

    /// <summary>
    /// One loader step per rendered frame, however often it is called. An error inside the step is logged
    /// and the rest of that step is lost; the next frame steps again.
    /// </summary>
    public virtual void Tick(uint uDeltaTimeMS)
    {
        var frame = Time.RenderedFrameCount;
        if (frame == renderedFrame)
        {
            return;
        }

        renderedFrame = frame;
        try
        {
            RequireLoader().Tick(uDeltaTimeMS);
        }
        // A failing step must not stop the frame loop; it is logged and retried next frame.
        catch (Exception e)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "ResourceManager:Tick,Error : " + e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>Releases the loader's contents; the loader, hooks and handler tables stay.</summary>
    public virtual void Release() => RequireLoader().Release();

    /// <summary>Shows or hides the resource debug overlay, creating it on first use, and shows its main view.</summary>
    public void ShowDebuger(bool visible) => ResDebuger.GetInstance().Show(visible);

    public EngineObject? LoadResource(int resID) => ResolveId(resID) is { } path ? LoadResource(path) : null;

    public EngineObject? LoadResource(string resPath) => Resolve(resPath) is { } rc ? RequireLoader().LoadResource(rc) : null;

    public SceneObject? InstantiateGameObject(int resID, bool isActive) =>
        ResolveId(resID) is { } path ? InstantiateGameObject(path, isActive) : null;

    public SceneObject? InstantiateGameObject(string resPath, bool isActive) =>
        Resolve(resPath) is { } rc ? RequireLoader().InstantiateGameObject(rc, isActive) : null;

    public int LoadResourceAsync(int resID, int priority) => ResolveId(resID) is { } path ? LoadResourceAsync(path, priority) : -1;

    public int LoadResourceAsync(string resPath, int priority) =>
        Resolve(resPath) is { } rc ? RequireLoader().LoadResourceAsync(rc, priority) : -1;

    /// <summary>Queues a load of the path as <paramref name="loadType"/>.</summary>
    public int LoadResourceAsync(string resPath, Type loadType, int priority)
    {
        if (Resolve(resPath) is not { } rc)
        {
            return -1;
        }

        rc.LoadType = loadType;
        return RequireLoader().LoadResourceAsync(rc, priority);
    }

    public int LoadResourceAsync(int[] resIDArray, int priority) =>
        ResolveIds(resIDArray) is { } paths ? LoadResourceAsync(paths, priority) : -1;

    public int LoadResourceAsync(string[] resPathArray, int priority) =>
        Resolve(resPathArray) is { } rcs ? RequireLoader().LoadResourceAsync(rcs, priority) : -1;

    /// <summary>Queues one load of every path, each as <paramref name="loadType"/>.</summary>
    public int LoadResourceAsync(string[] resPathArray, Type loadType, int priority)
    {
        if (Resolve(resPathArray) is not { } rcs)
        {
            return -1;
        }

        foreach (var rc in rcs)
        {
            rc.LoadType = loadType;
        }

        return RequireLoader().LoadResourceAsync(rcs, priority);
    }

    public int InstantiateGameObjectAsync(int resID, bool isActive, int priority) =>
        ResolveId(resID) is { } path ? InstantiateGameObjectAsync(path, isActive, priority) : -1;

    public int InstantiateGameObjectAsync(string resPath, bool isActive, int priority) =>
        Resolve(resPath) is { } rc ? RequireLoader().InstantiateGameObjectAsync(rc, isActive, priority) : -1;

    public int InstantiateGameObjectAsync(int[] resIDArray, bool isActive, int priority) =>
        ResolveIds(resIDArray) is { } paths ? InstantiateGameObjectAsync(paths, isActive, priority) : -1;

    public int InstantiateGameObjectAsync(string[] resPathArray, bool isActive, int priority) =>
        Resolve(resPathArray) is { } rcs ? RequireLoader().InstantiateGameObjectAsync(rcs, isActive, priority) : -1;

    public void LoadSceneAsync(int resID, LoadSceneMode mode)
    {
        if (ResolveId(resID) is { } path)
        {
            LoadSceneAsync(path, mode);
        }
    }

    public void LoadSceneAsync(string resPath, LoadSceneMode mode)
    {
        if (Resolve(resPath) is { } rc)
        {
            RequireLoader().LoadSceneAsync(rc, mode);
        }
    }

    /// <summary>Registers the handler for a single-asset request; an index already registered keeps its handler.</summary>
    public void RegisterCallBack(int index, ResourceCallback.DelegateResourceCallBack callBack) =>
        m_vResourceCallBackDic.TryAdd(index, callBack);

    /// <summary>The same on the second single-asset table.</summary>
    public void RegisterDontDestroyCallBack(int index, ResourceCallback.DelegateResourceCallBack callBack) =>
        m_vDontDestroyResourceCallBackDic.TryAdd(index, callBack);

    /// <summary>Registers the handler for an array request; an index already registered keeps its handler.</summary>
    public void RegisterArrayCallBack(int index, ResourceCallback.DelegateResourceArrayCallBack callBack) =>
        m_vResourceArrayCallBackDic.TryAdd(index, callBack);

    /// <summary>The same on the second array table; a second registration for one index is logged.</summary>
    public void RegisterArrayDontDestroyCallBack(int index, ResourceCallback.DelegateResourceArrayCallBack callBack)
    {
        if (!m_vDontDestroyResourceArrayCallBackDic.TryAdd(index, callBack))
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "已经注册回调的索引不能再次注册！");
        }
    }

    /// <summary>Replaces the one scene-load handler.</summary>
    public void RegisterSceneLoadedCallBack(ResourceCallback.DelegateSceneLoadedCallback? callBack) => m_vSceneLoadedCallback = callBack;

    public void StopLoading(int index) => RequireLoader().StopLoading(index);

    public bool LoadingQueueReplace(int priority, ulong srcIndex, ulong destIndex) =>
        RequireLoader().LoadingQueueReplace(priority, srcIndex, destIndex);

    public void DestroyResource(object? asset) => RequireLoader().DestroyResource(asset);

    public void DestroyResourceArray(object?[]? objArray)
    {
        foreach (var obj in objArray ?? [])
        {
            DestroyResource(obj);
        }
    }

    public void DestoryGameObject(object? obj) => RequireLoader().DestoryGameObject(obj);

    public void DestoryGameObjectArray(object?[]? objArray)
    {
        foreach (var obj in objArray ?? [])
        {
            DestoryGameObject(obj);
        }
    }

    public void OnMemClean() => MemCleanCallBack?.Invoke();

    /// <summary>The loader's <see cref="ResourceLoader.MemClean"/>: with the bundle loader a forced clean at the next tick.</summary>
    public void ForceMemClean() => RequireLoader().MemClean();

    public void ForceAsyncEnd() => RequireLoader().ForceAsyncEnd();

    /// <summary>Routes a single-asset completion to its handlers (first table, then second) and forgets them.</summary>
    public void DefaultResourceCallBack(int index, object? obj)
    {
        if (m_vResourceCallBackDic.Remove(index, out var callBack))
        {
            if (obj is null)
            {
                EngineLog.LogError("obj == null");
            }

            callBack(index, obj);
        }

        if (m_vDontDestroyResourceCallBackDic.Remove(index, out var second))
        {
            second(index, obj);
        }
    }

    /// <summary>Routes an array completion to its handlers (first table, then second) and forgets them.</summary>
    public void DefaultResourceArrayCallBack(int index, object?[]? objArray)
    {
        if (m_vResourceArrayCallBackDic.Remove(index, out var callBack))
        {
            callBack(index, objArray);
        }

        if (m_vDontDestroyResourceArrayCallBackDic.Remove(index, out var second))
        {
            second(index, objArray);
        }
    }

    /// <summary>Passes a scene-load report to the scene-load handler, which stays in place afterwards.</summary>
    public void DefaultSceneLoadedCallBack(string? sceneName, ResourceCallback.LoadSceneState state, float progress, int errorCode)
    {
        if (m_vSceneLoadedCallback is null)
        {
            LogSystem.WarnT(ResDefine.LOG_TAG, "no scene loaded callback");
            return;
        }

        m_vSceneLoadedCallback(sceneName, state, progress, errorCode);
    }

    /// <summary>Forgets the singleton so a test starts from a fresh facade.</summary>
    internal static void ResetForTests()
    {
        Slot.Value = null;
        m_AssetBundleLoader = null;
    }

    private ResourceLoader RequireLoader() =>
        m_ResourceLoader ?? throw new InvalidOperationException("ResourceManager.Init has not run: there is no resource loader yet.");

    private string? ResolveId(int resID) => IdToPath?.Invoke(resID);

    private string[]? ResolveIds(int[] resIDArray) => IdToPathArray?.Invoke(resIDArray) is { Length: > 0 } paths ? paths : null;

    private IResConfig? Resolve(string resPath) => GetResConfig?.Invoke(resPath);

    private IResConfig[]? Resolve(string[] resPathArray) => GetResConfigArray?.Invoke(resPathArray);
}
