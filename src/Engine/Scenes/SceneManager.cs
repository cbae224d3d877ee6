using System.Runtime.CompilerServices;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Serialization;

namespace PetHost.Engine.Scenes;

/// <summary>
/// Opens scenes in one world by name: scenes registered as built in (the first scene ships in the
/// package, outside the bundles) and scenes in the world's loaded bundles.
/// </summary>
/// <remarks>
/// An asynchronous load asked for during a frame opens at the end of that frame, after the end-of-frame
/// destruction; the scene-loaded event is raised there, on the main thread. A single-mode load destroys
/// every object not marked to survive before building the new scene. A name that matches no scene is
/// refused: the load answers none and logs an error.
/// </remarks>
public sealed class SceneManager
{
    private static readonly ConditionalWeakTable<World, SceneManager> ByWorld = [];
    private readonly World world;
    private readonly List<SceneAsset> builtIn = [];
    private readonly List<Scene> open = [];
    private readonly Queue<(SceneLoadOperation Operation, SceneAsset Asset)> pending = new();
    private int lastSceneId;

    private SceneManager(World world)
    {
        this.world = world;
        world.AddSystem(FramePhase.Destruction, OpenPendingScenes);
    }

    /// <summary>Raised on the main thread when a scene has opened, with the scene and the mode it opened in.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>The scene manager of the current world.</summary>
    public static SceneManager Current => For(World.Require());

    /// <summary>The open scenes, in the order they opened.</summary>
    public IReadOnlyList<Scene> OpenScenes => open;

    /// <summary>The scene opened last, or none before the first load.</summary>
    public Scene? ActiveScene => open.Count == 0 ? null : open[^1];

    /// <summary>The scene manager of a world, made on first use.</summary>
    public static SceneManager For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return ByWorld.GetValue(world, static w => new SceneManager(w));
    }

    /// <summary>Makes a scene loadable by name without a bundle (the package's first scene).</summary>
    public void AddBuiltInScene(SceneAsset scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        builtIn.Add(scene);
    }

    /// <summary>
    /// Starts loading a scene by its name or asset path; it opens at the end of this frame. None (and a
    /// logged error) when no built-in scene or loaded bundle holds such a scene.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        var asset = FindScene(sceneName);
        if (asset is null)
        {
            return null;
        }

        var operation = new SceneLoadOperation(sceneName, mode) { Progress = 0.9f };
        pending.Enqueue((operation, asset));
        return operation;
    }

    /// <summary>Opens a scene by name or asset path during the call; none (and a logged error) when it is unknown.</summary>
    public Scene? LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        return FindScene(sceneName) is { } asset ? Open(asset, mode) : null;
    }

    /// <summary>Opens a scene description during the call.</summary>
    public Scene LoadScene(SceneAsset scene, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Open(scene, mode);
    }

    /// <summary>The built-in or bundled scene of that name or asset path; none (and a logged error) when there is none.</summary>
    private SceneAsset? FindScene(string sceneName)
    {
        var scene = FindBuiltInOrBundled(sceneName);
        if (scene is null)
        {
            EngineLog.LogError($"Scene '{sceneName}' cannot be loaded: it is not built in and no loaded bundle holds it.");
        }

        return scene;
    }

    private SceneAsset? FindBuiltInOrBundled(string sceneName)
    {
        var byName = builtIn.Find(s => Matches(s.Name, s.AssetPath, sceneName));
        if (byName is not null)
        {
            return byName;
        }

        foreach (var bundle in BundleCatalog.For(world).LoadedBundles)
        {
            foreach (var path in bundle.AssetPaths)
            {
                if (Matches(Path.GetFileNameWithoutExtension(path), path, sceneName) && bundle.LoadAsset<SceneAsset>(path) is { } scene)
                {
                    return scene;
                }
            }
        }

        return null;
    }

    private static bool Matches(string name, string path, string wanted) =>
        string.Equals(name, wanted, StringComparison.OrdinalIgnoreCase)
        || string.Equals(path.Replace('\\', '/'), wanted.Replace('\\', '/'), StringComparison.OrdinalIgnoreCase);

    private void OpenPendingScenes()
    {
        while (pending.TryDequeue(out var next))
        {
            var scene = Open(next.Asset, next.Operation.Mode);
            next.Operation.Finish(scene);
        }
    }

    private Scene Open(SceneAsset asset, LoadSceneMode mode)
    {
        using var current = world.MakeCurrent();
        if (mode == LoadSceneMode.Single)
        {
            world.UnloadAllScenesExceptSurvivors();
            open.ForEach(s => s.IsLoaded = false);
            open.Clear();
        }

        var scene = new Scene(world, ++lastSceneId, asset.Name, asset.AssetPath);
        open.Add(scene);

        // Objects the scene's own creation callbacks make belong to the new scene too.
        world.ActiveSceneId = scene.Id;
        asset.Build(world, root => world.MoveToScene(root, scene.Id));
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }
}
