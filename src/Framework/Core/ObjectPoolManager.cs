using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// Named pools of scene objects copied from a template: a released object is deactivated and kept under
/// the manager's object until the next <see cref="Get"/> of its pool.
/// </summary>
public sealed class ObjectPoolManager : Manager
{
    private readonly Dictionary<string, Pool> pools = new(StringComparer.Ordinal);

    public void CreatePool(string name, SceneObject template, int preload = 0)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(template);
        var pool = new Pool(template);
        pools[name] = pool;
        for (var i = 0; i < preload; i++)
        {
            Release(name, EngineObject.Instantiate(template));
        }
    }

    /// <summary>Free objects waiting in a pool (0 for an unknown pool).</summary>
    public int FreeCount(string name) => pools.TryGetValue(name, out var pool) ? pool.Free.Count : 0;

    /// <summary>An active object from the pool (a new copy when none is free), or null for an unknown pool.</summary>
    public SceneObject? Get(string name)
    {
        if (!pools.TryGetValue(name, out var pool))
        {
            return null;
        }

        while (pool.Free.TryPop(out var free))
        {
            if (EngineObject.Alive(free))
            {
                free.Transform.SetParent(null);
                free.SetActive(true);
                return free;
            }
        }

        var copy = EngineObject.Instantiate(pool.Template);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Gives an object back to its pool; an object for an unknown pool is destroyed.</summary>
    public void Release(string name, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!pools.TryGetValue(name, out var pool))
        {
            EngineObject.Destroy(obj);
            return;
        }

        obj.SetActive(false);
        obj.Transform.SetParent(Transform);
        pool.Free.Push(obj);
    }

    private sealed class Pool(SceneObject template)
    {
        public SceneObject Template { get; } = template;

        public Stack<SceneObject> Free { get; } = new();
    }
}
