using PetHost.Engine.Routines;

namespace PetHost.Engine.Scenes;

/// <summary>A scene load in progress; done once the scene's objects are built and the scene-loaded event has run.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    /// <summary>The name or path the load was asked for.</summary>
    public string SceneName { get; }

    /// <summary>Whether the scene replaces the open ones or is added beside them.</summary>
    public LoadSceneMode Mode { get; }

    /// <inheritdoc/>
    public bool IsDone { get; private set; }

    /// <summary>0 when asked, 0.9 once the description is read, 1 when the scene is open.</summary>
    public float Progress { get; internal set; }

    /// <summary>The opened scene, once done.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Raised once when the scene is open, after the scene-loaded event.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Finish(Scene scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
