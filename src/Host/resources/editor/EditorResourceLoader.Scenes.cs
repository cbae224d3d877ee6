/*
 * Carries one scene request at a time to its final report, as a state machine held in
 * m_CurrLoadState. LoadSceneAsync only records the request; Tick then drives TickScene, which
 * starts the engine load on one tick and reports progress on later ones. A successful load ends in
 * OnSceneLoaded, which returns the state to Idle.
 */
using com.Log.plugin.log;
using com.pelk.plugin.res.callback;
using PetHost.Engine.Scenes;

namespace com.pelk.plugin.res.loader.editor;

/// <summary>Scene loading: one scene at a time, straight by name, with a progress that rises at most one step per tick.</summary>
public sealed partial class EditorResourceLoader
{
    public override void LoadSceneAsync(IResConfig res, LoadSceneMode mode)
    {
        if (!AcceptSceneRequest(res, m_CurrLoadState == LoadState.Idle))
        {
            return;
        }

        m_CurrSceneName = res.AssetPath;
        m_CurrSceneLoadSceneMode = mode;
        m_CurrLoadState = LoadState.LoadScene;
    }

    private void TickScene()
    {
        switch (m_CurrLoadState)
        {
            case LoadState.LoadScene:
                StartSceneLoad();
                break;
            case LoadState.TickLoadSceneProgress:
                TickSceneProgress();
                break;
        }
    }

    private void StartSceneLoad()
    {
        var scenes = SceneManager.Current;
        if (EditorResourceSettings.InsideEditor)
        {
            sourceAssets.MakeSceneLoadable(scenes, m_CurrSceneName!);
        }

        m_CurrSceneAsyncOperation = StartEngineSceneLoad(scenes, m_CurrSceneName!, m_CurrSceneLoadSceneMode, OnSceneLoaded);
        if (m_CurrSceneAsyncOperation is null)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "Failed to load sence ,m_CurrSceneAsyncOperation is null ");
            // Idle is set before the callback, so a handler that requests another scene from
            // inside it finds the loader free.
            m_CurrLoadState = LoadState.Idle;
            SceneLoadedCallBack?.Invoke(m_CurrSceneName, ResourceCallback.LoadSceneState.Error, 0, 0);
            return;
        }

        m_CurrLoadSceneProgress = 0;
        m_CurrLoadState = LoadState.TickLoadSceneProgress;
    }

    private void TickSceneProgress()
    {
        var operation = m_CurrSceneAsyncOperation!;
        // A finished operation reports nothing here; OnSceneLoaded sends the closing 1, even if
        // the smoothed value is still far below it.
        if (operation.IsDone)
        {
            return;
        }

        var progress = operation.Progress;
        if (progress <= m_CurrLoadSceneProgress)
        {
            return;
        }

        // If the engine jumps straight to 0.9, successive ticks report 0.05, 0.10, 0.15 and so on.
        m_CurrLoadSceneProgress = Math.Min(progress, m_CurrLoadSceneProgress + LOADING_SCENE_PROGRESS_STEP);
        SceneLoadedCallBack?.Invoke(m_CurrSceneName, ResourceCallback.LoadSceneState.Progress, m_CurrLoadSceneProgress, 0);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        SceneManager.Current.SceneLoaded -= OnSceneLoaded;
        m_CurrLoadState = LoadState.Idle;
        m_CurrSceneAsyncOperation = null;
        // Passes the loaded scene's own name, whereas progress and error reports pass the
        // requested AssetPath.
        SceneLoadedCallBack?.Invoke(scene.Name, ResourceCallback.LoadSceneState.Finished, 1, 0);
    }
}
