using System.Collections.Concurrent;
using System.Numerics;

namespace PetHost.Engine.Core;

/// <summary>
/// Instantiate for scene objects: a deep copy of an object tree with its components.
/// </summary>
/// <remarks>
/// Objects keep their name, tag, layer, active flag and local placement; components keep their enabled
/// flag and their stored fields (see <see cref="ObjectRemap"/>), with references into the source tree
/// remapped to the copy. Objects and components already destroyed are left out, and so are components
/// marked <see cref="NotCopyableAttribute"/>. Only when every field is in place do the copies' creation
/// (and enabled) callbacks run, depth first, inside the instantiate call; their starts follow next frame.
/// </remarks>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, bool> NotCopyable = new();

    /// <summary>Copies the tree of source and answers the copy of <paramref name="wanted"/> (one of its parts), if any.</summary>
    public static EngineObject? Copy(
        SceneObject source,
        Transform? parent,
        bool worldPositionStays,
        (Vector3 Position, Quaternion Rotation)? placement,
        EngineObject? wanted,
        out SceneObject copy)
    {
        if (!source.IsAlive)
        {
            throw new ArgumentException($"Cannot copy {source}: it has been destroyed.", nameof(source));
        }

        if (parent is not null && (!parent.IsAlive || !ReferenceEquals(parent.SceneObject.World, source.World)))
        {
            throw new ArgumentException("The parent of a copy must be a live node of the same world.", nameof(parent));
        }

        var (nodeCount, componentCount) = CountTree(source);
        var remap = new ObjectRemap(nodeCount + componentCount);
        var components = new List<(Component Source, Component Copy)>(componentCount);
        EngineObject? found;
        try
        {
            copy = CopyNode(source, parent, remap, components);

            foreach (var (from, to) in components)
            {
                FieldCopyPlan.For(from.GetType()).Copy(from, to, remap);
            }

            foreach (var (from, to) in components)
            {
                to.OnCopied(from, remap);
            }

            found = wanted is null ? null : remap.CopyOf(wanted);
        }
        catch
        {
            // A part that cannot be copied leaves no half copy behind; nothing of it was created yet.
            if (remap.CopyOf(source) is SceneObject partial)
            {
                source.World.DestroyObjectNow(partial);
            }

            throw;
        }
        finally
        {
            remap.Release();
        }

        Place(source, copy, parent, worldPositionStays, placement);

        SceneConstruction.RunCreation(copy);
        return found;
    }

    private static SceneObject CopyNode(
        SceneObject source,
        Transform? parent,
        ObjectRemap remap,
        List<(Component Source, Component Copy)> components)
    {
        var sourceTransform = source.Transform;
        var copy = SceneConstruction.CreateObject(source.World, source.Name, sourceTransform is RectTransform, parent, source.ActiveSelf);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.CopyPlacementFrom(sourceTransform);
        if (sourceTransform is RectTransform sourceRect)
        {
            ((RectTransform)copy.Transform).CopyRectFrom(sourceRect);
        }

        remap.Add(source, copy);
        remap.Add(sourceTransform, copy.Transform);

        foreach (var component in source.ComponentList)
        {
            if (component is Transform || component.IsDestroyed || IsNotCopyable(component.GetType()))
            {
                continue;
            }

            var componentCopy = SceneConstruction.AddComponentUncreated(copy, component.GetType(), component is not Behaviour { Enabled: false });
            remap.Add(component, componentCopy);
            components.Add((component, componentCopy));
        }

        foreach (var child in sourceTransform.ChildList)
        {
            if (child.SceneObject.IsAlive)
            {
                CopyNode(child.SceneObject, copy.Transform, remap, components);
            }
        }

        return copy;
    }

    private static void Place(
        SceneObject source,
        SceneObject copy,
        Transform? parent,
        bool worldPositionStays,
        (Vector3 Position, Quaternion Rotation)? placement)
    {
        var node = copy.Transform;
        if (placement is { } p)
        {
            node.SetPositionAndRotation(p.Position, p.Rotation);
        }
        else if (parent is null || worldPositionStays)
        {
            // A copy at the top, or one told to keep its place, sits where the original sits in the world.
            var original = source.Transform;
            node.SetPositionAndRotation(original.Position, original.Rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            var scale = original.LossyScale;
            node.LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
    }

    /// <summary>Counts the live objects of a tree and all their components, transforms included, to size the maps.</summary>
    private static (int Nodes, int Components) CountTree(SceneObject obj)
    {
        var nodes = 1;
        var components = obj.ComponentList.Count;
        foreach (var child in obj.Transform.ChildList)
        {
            if (child.SceneObject.IsAlive)
            {
                var (n, c) = CountTree(child.SceneObject);
                nodes += n;
                components += c;
            }
        }

        return (nodes, components);
    }

    private static float Divide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;

    private static bool IsNotCopyable(Type type) =>
        NotCopyable.GetOrAdd(type, static t => t.IsDefined(typeof(NotCopyableAttribute), true));
}
