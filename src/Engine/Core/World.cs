using PetHost.Engine.Input;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Core;

/// <summary>
/// One engine instance: its scene objects, clock, renderer, input source, frame loop and the systems
/// plugged into it. Everything runs on the thread that steps it.
/// </summary>
/// <remarks>
/// Static engine calls (<see cref="SceneObject.Find"/>, <see cref="Time"/>, new objects) use the ambient
/// <see cref="Current"/> world. It is kept per asynchronous flow (an <see cref="AsyncLocal{T}"/>), so each
/// xunit test that builds its own world sees only that world even when test classes run in parallel.
/// A new world becomes current in the flow that built it; <see cref="Step"/> and <see cref="Run"/> make
/// their world current while they run; <see cref="MakeCurrent"/> switches explicitly.
/// </remarks>
public sealed partial class World : IDisposable
{
    /// <summary>The scene id of objects marked to survive single-mode scene loads.</summary>
    public const int SurvivorSceneId = -1;

    private static readonly AsyncLocal<World?> Ambient = new();

    private readonly List<SceneObject> roots = [];
    private readonly FrameSystems systems = new();

    /// <summary>Builds a world on a clock, drawing through renderer and reading input from input (null ones when omitted).</summary>
    public World(Clock clock, IRenderer? renderer = null, IInputSource? input = null)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Renderer = renderer ?? new NullRenderer();
        Input = input ?? new NullInputSource();
        Routines = new RoutineScheduler(this);
        updateList = new DispatchList(static b => ref b.UpdateSlot);
        lateUpdateList = new DispatchList(static b => ref b.LateUpdateSlot);
        fixedUpdateList = new DispatchList(static b => ref b.FixedUpdateSlot);
        interfacePassList = new DispatchList(static b => ref b.InterfacePassSlot);
        Ambient.Value = this;
    }

    /// <summary>The world of this flow, or none.</summary>
    public static World? Current => Ambient.Value;

    /// <summary>The clock the frames are timed by.</summary>
    public Clock Clock { get; }

    /// <summary>The drawing backend (a null renderer headless).</summary>
    public IRenderer Renderer { get; }

    /// <summary>Where input comes from (nothing headless).</summary>
    public IInputSource Input { get; }

    /// <summary>
    /// Whether the static slots (<see cref="WorldSlot{T}"/>: device profile, store, bridge, microphone, console,
    /// per-host singletons) keep values of this world's own. A host sets it for the world it owns; other worlds
    /// share the process-wide values.
    /// </summary>
    public bool HoldsOwnSlots { get; init; }

    /// <summary>The random source of this world's engine calls; a host replaces it with a seeded one to make runs repeat.</summary>
    public Random Random { get; set; } = new();

    /// <summary>The layer names of this world.</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>The scene new top-level objects join (0 until a scene loader says otherwise).</summary>
    public int ActiveSceneId { get; set; }

    /// <summary>Every top-level object of every open scene, in order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal RoutineScheduler Routines { get; }

    /// <summary>The current world; a clear error when there is none.</summary>
    public static World Require() => Ambient.Value ?? throw new InvalidOperationException(
        "No engine world is current here: build a World (it becomes current) or call MakeCurrent on one.");

    /// <summary>Makes this world current for this flow until the returned scope is disposed.</summary>
    public IDisposable MakeCurrent()
    {
        var scope = new CurrentScope(Ambient.Value);
        Ambient.Value = this;
        return scope;
    }

    /// <summary>
    /// Plugs a step into a frame phase (tween runner, animation player, web-request pump, scene loader...).
    /// Steps of one phase run by ascending order, then in the order added. Dispose the result to remove it.
    /// </summary>
    public IDisposable AddSystem(FramePhase phase, Action step, int order = 0) => systems.Add(phase, step, order);

    /// <summary>Makes an empty active object at the top level of this world.</summary>
    public SceneObject CreateObject(string name, bool rectTransform = false) => new(this, name, rectTransform);

    /// <summary>The top-level objects of one scene, in order.</summary>
    public SceneObject[] GetRootObjects(int sceneId) => roots.Where(r => r.RootSceneId == sceneId).ToArray();

    /// <summary>Moves a top-level object into a scene (a scene loader uses it for the objects it made).</summary>
    public void MoveToScene(SceneObject root, int sceneId)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Transform.ParentNode is not null)
        {
            throw new ArgumentException($"{root} is not a top-level object.", nameof(root));
        }

        root.RootSceneId = sceneId;
    }

    /// <summary>Destroys at once every top-level object of a scene (objects marked to survive are not in any scene).</summary>
    public void UnloadScene(int sceneId)
    {
        foreach (var root in GetRootObjects(sceneId))
        {
            DestroyObjectNow(root);
        }
    }

    /// <summary>Destroys at once every top-level object not marked to survive, as a single-mode scene load does.</summary>
    public void UnloadAllScenesExceptSurvivors()
    {
        foreach (var root in roots.Where(r => r.RootSceneId != SurvivorSceneId).ToArray())
        {
            DestroyObjectNow(root);
        }
    }

    /// <inheritdoc cref="SceneObject.Find"/>
    public SceneObject? Find(string pathOrName)
    {
        ArgumentNullException.ThrowIfNull(pathOrName);
        if (!pathOrName.Contains('/', StringComparison.Ordinal))
        {
            return FindActive(o => string.Equals(o.Name, pathOrName, StringComparison.Ordinal));
        }

        var parts = pathOrName.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }

        foreach (var root in roots)
        {
            if (root.IsAlive && root.ActiveInHierarchy && string.Equals(root.Name, parts[0], StringComparison.Ordinal))
            {
                var found = FindPath(root.Transform, parts, 1);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <inheritdoc cref="SceneObject.FindWithTag"/>
    public SceneObject? FindWithTag(string tag) => FindActive(o => o.CompareTag(tag));

    /// <inheritdoc cref="SceneObject.FindAllWithTag"/>
    public SceneObject[] FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        foreach (var root in roots)
        {
            CollectActive(root, o => o.CompareTag(tag), results);
        }

        return results.ToArray();
    }

    /// <summary>Adds a top-level object; a new one joins the active scene, one moved to the top keeps its scene.</summary>
    internal void AddRoot(SceneObject root, bool isNew)
    {
        if (isNew)
        {
            root.RootSceneId = ActiveSceneId;
        }

        roots.Add(root);
    }

    internal void RemoveRoot(SceneObject root) => roots.Remove(root);

    internal int RootIndexOf(SceneObject root) => roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        roots.Remove(root);
        roots.Insert(Math.Clamp(index, 0, roots.Count), root);
    }

    internal void KeepAcrossSceneLoads(SceneObject obj) => obj.Transform.Root.SceneObject.RootSceneId = SurvivorSceneId;

    private static SceneObject? FindPath(Transform node, string[] parts, int index)
    {
        if (index == parts.Length)
        {
            return node.SceneObject;
        }

        foreach (var child in node.ChildList)
        {
            var obj = child.SceneObject;
            if (obj.IsAlive && obj.ActiveInHierarchy && string.Equals(obj.Name, parts[index], StringComparison.Ordinal))
            {
                var found = FindPath(child, parts, index + 1);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static void CollectActive(SceneObject obj, Func<SceneObject, bool> match, List<SceneObject> results)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy)
        {
            return;
        }

        if (match(obj))
        {
            results.Add(obj);
        }

        foreach (var child in obj.Transform.ChildList)
        {
            CollectActive(child.SceneObject, match, results);
        }
    }

    private SceneObject? FindActive(Func<SceneObject, bool> match)
    {
        foreach (var root in roots)
        {
            var found = FirstActive(root, match);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FirstActive(SceneObject obj, Func<SceneObject, bool> match)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy)
        {
            return null;
        }

        if (match(obj))
        {
            return obj;
        }

        foreach (var child in obj.Transform.ChildList)
        {
            var found = FirstActive(child.SceneObject, match);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private sealed class CurrentScope(World? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (!disposed)
            {
                disposed = true;
                Ambient.Value = previous;
            }
        }
    }
}
