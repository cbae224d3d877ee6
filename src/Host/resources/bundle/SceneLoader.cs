using com.Log.plugin.log;
using com.pelk.plugin.res.callback;
using PetHost.Engine.Scenes;

namespace com.pelk.plugin.res.loader.bundle;

/// <summary>
/// Loads one scene at a time out of bundles: the scene's bundles (dependencies, then the main bundle),
/// progress reports, the engine's scene load by name, and on completion the holds of the scenes it replaced
/// given back.
/// </summary>
/// <remarks>
/// Each loaded scene's bundle set keeps one hold, so the clean-up task never unloads the bundles of an
/// open scene. Reports go to the owner's <see cref="ResourceLoader.SceneLoadedCallBack"/>.
/// </remarks>
public class SceneLoader
{
    /// <summary>Share of the progress bar for the bundles.</summary>
    public const float LOADING_PROGRESS_BUNDLE = 0.9f;

    /// <summary>Share of the progress bar for the scene itself.</summary>
    public const float LOADING_PROGRESS_SCENE = 0.1f;

    internal readonly BundleResourceLoader m_BundleResourceLoader;

    /// <summary>Scene records whose holds are given back after the next single-mode scene load.</summary>
    internal readonly List<ObjectBundleData> m_NeedDestorySceneBundleDatas = [];

    internal ObjectBundleData? m_CurrSceneBundleData;
    internal string? m_CurrSceneName;
    internal LoadSceneMode m_CurrSceneLoadSceneMode;
    internal SceneLoadOperation? m_CurrSceneAsyncOperation;
    internal BundleResConfig? m_CurrSceneBundleConfig;
    internal LoadState m_CurrLoadState = LoadState.Idle;

    // The scene manager whose event this loader is subscribed to, so the subscription is always withdrawn
    // from the same one.
    private SceneManager? subscribedTo;

    public SceneLoader(BundleResourceLoader bundleResourceLoader)
    {
        m_BundleResourceLoader = bundleResourceLoader;
    }

    /// <summary>Where a scene load stands.</summary>
    public enum LoadState
    {
        Idle = 0,
        LoadBundles = 1,
        TickLoadBundlesProgress = 2,
        LoadScene = 3,
        TickLoadSceneProgress = 4,
    }

    /// <summary>The current state.</summary>
    public LoadState CurrentState => m_CurrLoadState;

    /// <summary>Begins a scene load; refused (logged, no report) while one runs or when the request is incomplete.</summary>
    public void LoadSceneAsync(IResConfig res, LoadSceneMode mode)
    {
        if (!ResourceLoader.AcceptSceneRequest(res, m_CurrLoadState == LoadState.Idle))
        {
            return;
        }

        var config = (BundleResConfig)res;
        if (config.BundleNameArray is null)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "Failed to load sence : {0} ", res.AssetPath);
            return;
        }

        m_CurrSceneBundleConfig = config;
        m_CurrSceneLoadSceneMode = mode;
        m_CurrSceneName = res.AssetPath;
        m_CurrLoadState = LoadState.LoadBundles;
    }

    /// <summary>One step of the state machine.</summary>
    public void Tick()
    {
        switch (m_CurrLoadState)
        {
            case LoadState.LoadBundles:
                LoadBundles();
                break;
            case LoadState.TickLoadBundlesProgress:
                TickLoadBundlesProgress();
                break;
            case LoadState.LoadScene:
                LoadScene();
                break;
            case LoadState.TickLoadSceneProgress:
                Report(ResourceCallback.LoadSceneState.Progress, (m_CurrSceneAsyncOperation?.Progress ?? 0f) * LOADING_PROGRESS_SCENE + LOADING_PROGRESS_BUNDLE, 0);
                break;
            default:
                break;
        }
    }

    private void LoadBundles()
    {
        // Queued once: a scene whose load failed after queuing it stays current and is not queued again.
        if (m_CurrSceneBundleData is not null && !m_NeedDestorySceneBundleDatas.Contains(m_CurrSceneBundleData))
        {
            m_NeedDestorySceneBundleDatas.Add(m_CurrSceneBundleData);
        }

        var names = m_CurrSceneBundleConfig!.BundleNameArray!;
        if (names.Length == 0)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "场景资源加载失败2 ！！{0} ", (string?)null);
            Fail(1);
            return;
        }

        var record = ResourceUtils.NewObjectBundleData();
        record.Key = m_CurrSceneName ?? string.Empty;
        for (var i = 1; i < names.Length; i++)
        {
            var dependency = LoadBundleAsync(names[i]);
            if (!BundleResourceLoader.IsPresentOrPending(dependency))
            {
                LogSystem.ErrorT(ResDefine.LOG_TAG, "场景资源加载失败1 ！！{0} ", names[i]);
                GiveBack(record);
                Fail(1);
                return;
            }

            record.AddDepBundleData(names[i], dependency);
        }

        var main = LoadBundleAsync(names[0]);
        if (!BundleResourceLoader.IsPresentOrPending(main))
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "场景资源加载失败2 ！！{0} ", names[0]);
            GiveBack(record);
            Fail(1);
            return;
        }

        record.MainBundle = main;
        m_CurrSceneBundleData = record;
        record.IncrRef();
        m_CurrLoadState = LoadState.TickLoadBundlesProgress;
    }

    private void TickLoadBundlesProgress()
    {
        var record = m_CurrSceneBundleData;
        if (record is null)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "Failed to load scene ,SceneBundleData == null ");
            Fail(2);
            return;
        }

        var dependencies = record.DependBundleList;
        var all = dependencies.Count + 1;
        for (var i = 0; i < dependencies.Count; i++)
        {
            if (!Arrived(dependencies[i], i, all))
            {
                return;
            }
        }

        ReportBundles(dependencies.Count, 0, all);
        if (!Arrived(record.MainBundle, dependencies.Count, all))
        {
            return;
        }

        ReportBundles(all, 0, all);
        m_CurrLoadState = LoadState.LoadScene;
    }

    /// <summary>Whether the bundle is there, taking it from its finished request; otherwise reloads or reports progress.</summary>
    private bool Arrived(BundleData? bundle, int ready, int all)
    {
        if (bundle is null)
        {
            return false;
        }

        if (bundle.BundleRequest is null && bundle.Bundle is null)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "Reload AssetBundle 重新请求资源, 等待资源释放", bundle.BundleName);
            bundle.ReloadAsync();
            return false;
        }

        if (bundle.Bundle is null && !bundle.BundleRequest!.IsDone)
        {
            ReportBundles(ready, bundle.BundleRequest.Progress, all);
            return false;
        }

        if (bundle.Bundle is null)
        {
            bundle.Bundle = bundle.BundleRequest!.Bundle;

            // A finished load that yielded nothing is asked for again on the next tick.
            if (bundle.Bundle is null)
            {
                bundle.BundleRequest = null;
                return false;
            }
        }

        return true;
    }

    private void LoadScene()
    {
        var scenes = SceneManager.Current;
        m_CurrSceneAsyncOperation = ResourceLoader.StartEngineSceneLoad(scenes, m_CurrSceneName!, m_CurrSceneLoadSceneMode, OnSceneLoaded);
        if (m_CurrSceneAsyncOperation is null)
        {
            Fail(3);
            return;
        }

        subscribedTo = scenes;
        m_CurrLoadState = LoadState.TickLoadSceneProgress;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Unsubscribe();
        if (mode != LoadSceneMode.Additive)
        {
            foreach (var record in m_NeedDestorySceneBundleDatas)
            {
                record.DecrRef();
            }

            m_NeedDestorySceneBundleDatas.Clear();
        }

        m_CurrSceneAsyncOperation = null;
        m_CurrLoadState = LoadState.Idle;
        Report(ResourceCallback.LoadSceneState.Finished, 1f, 0);
    }

    private void Unsubscribe()
    {
        if (subscribedTo is not null)
        {
            subscribedTo.SceneLoaded -= OnSceneLoaded;
            subscribedTo = null;
        }
    }

    /// <summary>The record of a scene bundle, starting its load unless it is loaded or loading.</summary>
    private static BundleData? LoadBundleAsync(string bundleName)
    {
        BundlePool.m_vBundleDataDic.TryGetValue(bundleName, out var record);
        return BundleResourceLoader.IsPresentOrPending(record) ? record : BundleResourceLoader.StartBundleLoad(bundleName, record);
    }

    private static void GiveBack(ObjectBundleData record)
    {
        ObjectBundleData? pooled = record;
        ResourceUtils.DeleteObjectBundleData(ref pooled);
    }

    private void ReportBundles(int ready, float p, int all) =>
        Report(ResourceCallback.LoadSceneState.Progress, (ready + p) * LOADING_PROGRESS_BUNDLE / all, 0);

    private void Fail(int errorCode)
    {
        LogSystem.ErrorT(ResDefine.LOG_TAG, "Failed to load scene : sceneName,{0}, errorCode {1}", m_CurrSceneName, errorCode);
        Report(ResourceCallback.LoadSceneState.Error, 1f, errorCode);
        m_CurrLoadState = LoadState.Idle;
    }

    private void Report(ResourceCallback.LoadSceneState state, float progress, int errorCode) =>
        m_BundleResourceLoader.SceneLoadedCallBack?.Invoke(m_CurrSceneName, state, progress, errorCode);
}
