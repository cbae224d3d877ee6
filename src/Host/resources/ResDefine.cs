namespace com.pelk.plugin.res;

/// <summary>Constants shared by the resource manager's loaders.</summary>
public static class ResDefine
{
    /// <summary>Tag of every log line of the resource manager.</summary>
    public const string LOG_TAG = "ResMgr";

    /// <summary>Editor loader: queue length from which a default request is served as a priority one.</summary>
    public static int ForceDefaultLoadCount = 20;

    /// <summary>Editor loader: requests served per tick.</summary>
    public static int FrameSceneLoadCount = 1;

    /// <summary>Reserved; no loader reads it.</summary>
    public static int FrameScenePvwLoadCount = 1;
}
