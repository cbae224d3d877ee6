using com.Log.plugin.log;
using com.pelk.plugin.res.callback;
using PetHost.Engine.Core;
using PetHost.Engine.Scenes;

namespace com.pelk.plugin.res.loader;

/// <summary>
/// A source of assets, instances and scenes behind the resource manager facade. Queued requests are
/// answered through the three completion channels, always inside a later <see cref="Tick"/> (never inside
/// the call that queued them), so a caller can register its handler right after asking.
/// </summary>
public abstract class ResourceLoader
{
    /// <summary>Where completed single-asset requests go.</summary>
    public ResourceCallback.DelegateResourceCallBack? ResourceCallBack { get; set; }

    /// <summary>Where completed asset-array requests go.</summary>
    public ResourceCallback.DelegateResourceArrayCallBack? ResourceArrayCallBack { get; set; }

    /// <summary>Where scene-load progress, ends and failures go.</summary>
    public ResourceCallback.DelegateSceneLoadedCallback? SceneLoadedCallBack { get; set; }

    /// <summary>Prepares the queues; a second call does nothing.</summary>
    public abstract void Init();

    /// <summary>Drops every queue and record and releases everything the loader holds.</summary>
    public abstract void Release();

    /// <summary>One step of loading; called once per frame.</summary>
    public abstract void Tick(uint uDeltaTimeMS);

    /// <summary>Loads one asset during the call; none when it cannot be loaded.</summary>
    public abstract EngineObject? LoadResource(IResConfig rc);

    /// <summary>Loads one asset during the call and makes an instance of it; none when either fails.</summary>
    public abstract SceneObject? InstantiateGameObject(IResConfig rc, bool isActive);

    /// <summary>Begins loading a scene; progress and the end are reported on <see cref="SceneLoadedCallBack"/>.</summary>
    public abstract void LoadSceneAsync(IResConfig res, LoadSceneMode mode);

    /// <summary>Cancels a request; takes effect on the next tick.</summary>
    public abstract void StopLoading(int index);

    /// <summary>Moves a waiting request to another sequence key of its queue; false when no request has <paramref name="srcIndex"/>.</summary>
    public abstract bool LoadingQueueReplace(int priority, ulong srcIndex, ulong destIndex);

    /// <summary>Queues a request that loads one asset and makes an instance; the request index, or -1.</summary>
    public abstract int InstantiateGameObjectAsync(IResConfig rc, bool isActive, int priority);

    /// <summary>Queues a request that loads one asset; the request index, or -1.</summary>
    public abstract int LoadResourceAsync(IResConfig rc, int priority);

    /// <summary>Queues one request that loads several assets and makes an instance of each; the request index, or -1.</summary>
    public abstract int InstantiateGameObjectAsync(IResConfig[] rcArray, bool isActive, int priority);

    /// <summary>Queues one request that loads several assets; the request index, or -1.</summary>
    public abstract int LoadResourceAsync(IResConfig[] rcArray, int priority);

    /// <summary>Gives back an asset obtained from this loader.</summary>
    public abstract void DestroyResource(object? obj);

    /// <summary>Destroys an instance made by this loader and gives back its hold.</summary>
    public abstract void DestoryGameObject(object? obj);

    /// <summary>Asks for a memory clean-up.</summary>
    public virtual void MemClean()
    {
    }

    /// <summary>Cleans up memory now.</summary>
    public virtual void ForceMemClean()
    {
    }

    /// <summary>Finishes every pending bundle load at once.</summary>
    public virtual void ForceAsyncEnd()
    {
    }

    /// <summary>
    /// Whether a scene request may start: no scene load may be running and the request must name a scene.
    /// A refused request is logged and dropped without a report.
    /// </summary>
    internal static bool AcceptSceneRequest(IResConfig res, bool idle)
    {
        ArgumentNullException.ThrowIfNull(res);
        if (!idle)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "One scene is loading,scene name {0}", res.AssetPath);
            return false;
        }

        if (res.AssetPath is null)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "Failed to load sence ,scene name is null ");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Subscribes <paramref name="onLoaded"/> to the scene manager's loaded event and asks it to load the
    /// scene; none, with the subscription withdrawn, when the engine refuses, since its event would never come.
    /// </summary>
    internal static SceneLoadOperation? StartEngineSceneLoad(SceneManager scenes, string sceneName, LoadSceneMode mode, Action<Scene, LoadSceneMode> onLoaded)
    {
        scenes.SceneLoaded += onLoaded;
        var operation = scenes.LoadSceneAsync(sceneName, mode);
        if (operation is null)
        {
            scenes.SceneLoaded -= onLoaded;
        }

        return operation;
    }

    /// <summary>Adds <paramref name="index"/> to the stop set when it names a live request.</summary>
    private protected static void MarkForStop<TRecord>(Dictionary<int, TRecord> liveRequests, HashSet<int> stopSet, int index)
    {
        if (liveRequests.ContainsKey(index))
        {
            stopSet.Add(index);
        }
    }

    /// <summary>Moves the waiting request under <paramref name="srcIndex"/> of a queue to <paramref name="destIndex"/>; false when the queue or the request is not there.</summary>
    /// <exception cref="ArgumentException"><paramref name="destIndex"/> is already a key of the queue; the queue is left unchanged.</exception>
    private protected static bool MoveQueued<TRecord>(Dictionary<int, RequestQueue<TRecord>> queues, int queueKey, ulong srcIndex, ulong destIndex)
    {
        if (!queues.TryGetValue(queueKey, out var queue))
        {
            return false;
        }

        var at = queue.IndexOfKey(srcIndex);
        if (at < 0)
        {
            return false;
        }

        // Refuse before moving anything, so a clash never loses the waiting request.
        if (srcIndex != destIndex && queue.ContainsKey(destIndex))
        {
            throw new ArgumentException($"The queue already holds a request under key {destIndex}.", nameof(destIndex));
        }

        var record = queue.Values[at];
        queue.RemoveAt(at);
        queue.Add(destIndex, record);
        return true;
    }

    /// <summary>
    /// Reports a completed request: on the single channel when its object is alive, else on the array
    /// channel. A failing handler is logged, so the other reports of the tick still run.
    /// </summary>
    private protected void ReportCompleted(int index, EngineObject? single, EngineObject?[]? array)
    {
        try
        {
            if (EngineObject.Alive(single))
            {
                ResourceCallBack?.Invoke(index, single);
            }
            else
            {
                ResourceArrayCallBack?.Invoke(index, array);
            }
        }
        // A failing handler must not stop the other reports of the tick.
        catch (Exception e)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, e.Message + " " + e.StackTrace);
        }
    }
}
