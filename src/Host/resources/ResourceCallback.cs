namespace com.pelk.plugin.res.callback;

/// <summary>How loaders report completed requests and scene loads.</summary>
public static class ResourceCallback
{
    /// <summary>
    /// A single-asset request has completed: <paramref name="obj"/> is the asset, or for an instantiating
    /// request the new scene object.
    /// </summary>
    public delegate void DelegateResourceCallBack(int index, object? obj);

    /// <summary>An asset-array request has completed: one asset (or new scene object) per requested path, in request order.</summary>
    public delegate void DelegateResourceArrayCallBack(int index, object?[]? objArray);

    /// <summary>Progress, end or failure of a scene load.</summary>
    public delegate void DelegateSceneLoadedCallback(string? sceneName, LoadSceneState state, float progress, int errorCode);

    /// <summary>What a scene-load report says.</summary>
    public enum LoadSceneState
    {
        Error = 0,
        Progress = 1,
        Finished = 2,
    }
}
