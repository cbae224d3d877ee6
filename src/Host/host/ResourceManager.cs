using com.Log.plugin.log;
using com.pelk.plugin.res;
using com.pelk.plugin.res.callback;
using com.pelk.plugin.res.debuger;
using com.pelk.plugin.res.loader.editor;
using pelk.qon.sdk;
using PetHost.Engine.Core;
using PetHost.Engine.Scenes;
using PetHost.Framework.Lua;
using ResFacade = com.pelk.plugin.res.ResourceManager;

namespace LuaFramework;

/// <summary>
/// The manager through which scripts and host services load assets and scenes: wires the resource manager
/// facade to the device's content on the first frame, ticks it every frame with the elapsed milliseconds,
/// and turns its completions into calls of one script function with an event code.
/// </summary>
/// <remarks>
/// Event codes passed to <see cref="LoadResourceAsyncCallBack"/>: 2 (idIndex, asset or assets) when a
/// script load ends, 2 (idIndex, nil) or 2 (idIndex) when it could not be queued; 6 (idIndex) when a scene
/// load finished; 7 (assetPath) in a hot-reload run when a loaded asset went stale because its source file (or a
/// file it was made from) was saved, so the script that made objects from it can make them again; 100, 101 and 102 for <see cref="MemClean"/>, <see cref="ForceMemClean"/> and
/// <see cref="ForceAsyncEnd"/>. In the development mode (<see cref="EditorResourceSettings"/>) the facade
/// runs its editor loader, which serves assets from the game's source folder.
/// </remarks>
public sealed class ResourceManager : Manager
{
    /// <summary>Event code of a finished (or refused) script load.</summary>
    public const int LoadedEvent = 2;

    /// <summary>Event code of a finished scene load.</summary>
    public const int SceneLoadedEvent = 6;

    /// <summary>Event code of a source asset that changed under a hot-reload run.</summary>
    public const int SourceChangedEvent = 7;

    public const int MemCleanEvent = 100;
    public const int ForceMemCleanEvent = 101;
    public const int ForceAsyncEndEvent = 102;

    /// <summary>The script function that receives every event; may be unset.</summary>
    public LuaFunctionRef? LoadResourceAsyncCallBack;

    /// <summary>Whether the first-frame initialisation has run; setting it false makes the next frame run it again.</summary>
    public bool isInitialed;

    internal Action? ResourceInitialedFinbished;
    internal AssetBundlerLoader? mAssetBundleLoader;

    /// <summary>The epoch of the frame clock.</summary>
    internal readonly DateTime m_oldTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    internal double lastTime;

    /// <summary>The wall clock the frame clock reads; replaced by tests.</summary>
    internal Func<DateTime> Now = () => Time.LocalNow.DateTime;

    /// <summary>Whether assets come from bundles: always, except in the development mode.</summary>
    public static bool useBundle
    {
        get => !EditorResourceSettings.InsideEditor;
        set
        {
            // Read-only in effect: the content location decides.
            _ = value;
        }
    }

    /// <summary>Calls <paramref name="initOK"/> now when the manager is initialised, else at the end of its initialisation.</summary>
    public void Initialize(Action? initOK)
    {
        if (isInitialed)
        {
            initOK?.Invoke();
            return;
        }

        ResourceInitialedFinbished = initOK;
    }

    /// <summary>
    /// Loads one asset by path for a host caller (or a script): <paramref name="func"/> receives an array of
    /// one element, the asset or none. Always answers 0.
    /// </summary>
    public int LoadAsset(string abName, Action<object?[]>? func, Type? loadType = null, int priority = 0)
    {
        var index = Queue(abName, loadType, priority);
        if (index < 0)
        {
            func?.Invoke([null]);
            return 0;
        }

        ResFacade.Singleton.RegisterCallBack(index, (_, obj) => func?.Invoke([obj as EngineObject]));
        return 0;
    }

    /// <summary>Loads one asset by path for a script; the result arrives as event 2 with <paramref name="idIndex"/>.</summary>
    public void LoadAsset(int idIndex, string abName, Type? loadType = null)
    {
        var index = Queue(abName, loadType, 0);
        if (index < 0)
        {
            LoadResourceAsyncCallBack?.Call<int, int, object?>(LoadedEvent, idIndex, null);
            return;
        }

        ResFacade.Singleton.RegisterCallBack(index, (_, obj) => LoadResourceAsyncCallBack?.Call(LoadedEvent, idIndex, obj));
    }

    /// <summary>Loads several assets in one request for a script; event 2 with <paramref name="idIndex"/> and the assets in request order.</summary>
    public void LoadAsset(int idIndex, string[] abNames, Type? loadType = null)
    {
        var facade = ResFacade.Singleton;
        var index = loadType is null ? facade.LoadResourceAsync(abNames, 0) : facade.LoadResourceAsync(abNames, loadType, 0);
        if (index < 0)
        {
            LoadResourceAsyncCallBack?.Call(LoadedEvent, idIndex);
            return;
        }

        facade.RegisterArrayCallBack(index, (_, objs) => LoadResourceAsyncCallBack?.Call(LoadedEvent, idIndex, objs));
    }

    /// <summary>
    /// Starts a scene load and reports event 6 with <paramref name="idIndex"/> when it finishes. The facade has
    /// one scene handler, so a second load replaces the first one's report.
    /// </summary>
    public void LoadSceneAsync(string resPath, int idIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var facade = ResFacade.Singleton;
        facade.LoadSceneAsync(resPath, mode);
        facade.RegisterSceneLoadedCallBack((_, state, _, _) =>
        {
            if (state == ResourceCallback.LoadSceneState.Finished)
            {
                LoadResourceAsyncCallBack?.Call(SceneLoadedEvent, idIndex);
            }
        });
    }

    /// <summary>Whether the content knows a bundle for the asset path, whether or not the bundle file is there.</summary>
    public bool Exists(string path) =>
        ResFacade.Singleton.Loader is EditorResourceLoader editor ? editor.HasAsset(path) : RequireLoader().GetBundleName(path) is not null;

    /// <summary>Tells the scripts that the asset at <paramref name="assetPath"/> changed in the source folder.</summary>
    internal void AnnounceSourceChanged(string assetPath) => LoadResourceAsyncCallBack?.Call(SourceChangedEvent, assetPath);

    public void MemClean() => LoadResourceAsyncCallBack?.Call(MemCleanEvent);

    public void ForceMemClean() => LoadResourceAsyncCallBack?.Call(ForceMemCleanEvent);

    public void ForceAsyncEnd() => LoadResourceAsyncCallBack?.Call(ForceAsyncEndEvent);

    /// <summary>Asks the facade for a forced memory clean at its next tick.</summary>
    public void MemCleanUp() => ResFacade.Singleton.ForceMemClean();

    /// <summary>Resources are addressed by path only: every id is the empty path.</summary>
    internal static string IdToPath(int resID) => string.Empty;

    internal static string[]? IdToPathArray(int[] resIDArray) => null;

    /// <summary>The bundle configuration of an asset path: its bundle, then every bundle it depends on; none (logged) when no bundle holds it.</summary>
    internal IResConfig? GetResConfig(string path)
    {
        if (ResFacade.Singleton.Loader is EditorResourceLoader editor)
        {
            // Refused here like a path no bundle holds, so the script hears of it instead of waiting forever.
            return editor.HasAsset(path) ? new EditorResConfig { AssetPath = path } : NotFound(path);
        }

        var loader = RequireLoader();
        var bundleName = loader.GetBundleName(path);
        if (bundleName is null)
        {
            return NotFound(path);
        }

        return new BundleResConfig { AssetPath = path, BundleNameArray = [bundleName, .. loader.GetBundleDependencies(bundleName)] };
    }

    private static IResConfig? NotFound(string path)
    {
        LogSystem.Error("mAssetBundlerLoader   GetResCmAssetBundlerLoaderonfig,not find : path {0}   ", path);
        return null;
    }

    /// <summary>One configuration per path, in path order; none as soon as one path has none.</summary>
    internal IResConfig[]? GetResConfigArray(string[] resPathArray)
    {
        var configs = new IResConfig[resPathArray.Length];
        for (var i = 0; i < configs.Length; i++)
        {
            if (GetResConfig(resPathArray[i]) is not { } config)
            {
                return null;
            }

            configs[i] = config;
        }

        return configs;
    }

    /// <summary>The tick length of a frame: whole milliseconds, at most 4294967295; a negative difference passes its 32-bit pattern.</summary>
    internal static uint ToTickMilliseconds(double delta)
    {
        if (delta > uint.MaxValue)
        {
            return uint.MaxValue;
        }

        return delta >= 0 ? (uint)delta : unchecked((uint)(int)Math.Max(delta, int.MinValue));
    }

    protected override void OnUpdate()
    {
        if (!isInitialed)
        {
            Initialise();
        }

        var now = (Now() - m_oldTime).TotalMilliseconds;
        var delta = now - lastTime;
        lastTime = now;
        ResFacade.Singleton.Tick(ToTickMilliseconds(delta));
    }

    private void Initialise()
    {
        isInitialed = true;
        mAssetBundleLoader = new AssetBundlerLoader { mFileManager = new FileManager() };
        ResFacade.m_AssetBundleLoader = mAssetBundleLoader;
        var facade = ResFacade.Singleton;
        facade.IdToPath = IdToPath;
        facade.IdToPathArray = IdToPathArray;
        facade.GetResConfig = GetResConfig;
        facade.GetResConfigArray = GetResConfigArray;
        facade.Init(useBundle);

        // In a window (a keyboard, whatever the profile) the overlay waits hidden, so that F3 can show it.
        if (SceneObject.World.Renderer is not NullRenderer)
        {
            ResDebuger.GetInstance();
        }

        ResourceInitialedFinbished?.Invoke();
    }

    private int Queue(string abName, Type? loadType, int priority)
    {
        var facade = ResFacade.Singleton;
        return loadType is null ? facade.LoadResourceAsync(abName, priority) : facade.LoadResourceAsync(abName, loadType, priority);
    }

    private AssetBundlerLoader RequireLoader() =>
        mAssetBundleLoader ?? throw new InvalidOperationException("The resource manager has not initialised yet: its first frame has not run.");
}
