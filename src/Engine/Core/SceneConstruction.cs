using System.Buffers;

namespace PetHost.Engine.Core;

/// <summary>
/// Building object trees whose fields must be in place before any creation callback runs (templates,
/// scene loads): make the objects and components with no callbacks, fill the fields, then run the
/// creation callbacks for the whole tree at once.
/// </summary>
internal static class SceneConstruction
{
    /// <summary>Makes an object under parent (none: at the top, in the world's active scene) with no callbacks.</summary>
    public static SceneObject CreateObject(World world, string name, bool rectTransform, Transform? parent, bool activeSelf) =>
        new(world, name, rectTransform, parent, activeSelf);

    /// <summary>Attaches a new component without running its creation callback; <see cref="RunCreation"/> runs it later.</summary>
    public static Component AddComponentUncreated(SceneObject obj, Type type, bool enabled = true)
    {
        var component = ComponentTypes.Create(type);
        if (component is Behaviour behaviour)
        {
            behaviour.InitEnabled(enabled);
        }

        obj.Attach(component);
        return component;
    }

    /// <summary>
    /// Runs the creation callback (and, on active objects, the enabled callback) of every behaviour of the
    /// tree not created yet, depth first with each object's components in order. A callback that destroys
    /// part of the tree stops the callbacks of that part.
    /// </summary>
    public static void RunCreation(SceneObject root)
    {
        var world = root.World;
        // Snapshots (pooled, a copy runs this for every object): a callback may destroy components or
        // children, which leave these lists, or add components, which are created already.
        var components = root.ComponentList;
        var componentCount = components.Count;
        var componentSnapshot = ArrayPool<Component>.Shared.Rent(componentCount);
        components.CopyTo(componentSnapshot);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                if (componentSnapshot[i] is Behaviour behaviour)
                {
                    world.CreateBehaviour(behaviour);
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(componentSnapshot, clearArray: true);
        }

        var children = root.Transform.ChildList;
        var childCount = children.Count;
        if (childCount == 0)
        {
            return;
        }

        var childSnapshot = ArrayPool<Transform>.Shared.Rent(childCount);
        children.CopyTo(childSnapshot);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                RunCreation(childSnapshot[i].SceneObject);
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(childSnapshot, clearArray: true);
        }
    }
}
