namespace PetHost.Engine.Core;

/// <summary>
/// Destruction. A normal destroy marks the object (and everything below it) not alive at once and takes it
/// out of the per-frame lists; the teardown (disabled and destroyed callbacks, routines stopped, removal from
/// the parent) happens in the frame's destruction phase. Until then the object stays in its parent's
/// children, so child counts and indexes do not shift in the middle of a frame.
/// </summary>
public sealed partial class World
{
    private readonly List<EngineObject> destroyQueue = [];

    internal void DestroyObjectDeferred(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        MarkTree(obj);
        destroyQueue.Add(obj);
    }

    internal void DestroyComponentDeferred(Component component)
    {
        if (component.IsDestroyed || !CanDestroy(component))
        {
            return;
        }

        MarkComponent(component);
        destroyQueue.Add(component);
    }

    internal void DestroyObjectNow(SceneObject obj)
    {
        if (obj.TornDown)
        {
            return;
        }

        MarkTree(obj);
        var nodes = new List<SceneObject>(obj.Transform.ChildList.Count + 1);
        CollectTree(obj, nodes);
        foreach (var node in nodes)
        {
            node.TornDown = true;
        }

        // The objects are dead, so callbacks cannot add components; index loops need no snapshots.
        foreach (var node in nodes)
        {
            var list = node.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Behaviour { Activated: true } behaviour)
                {
                    behaviour.Activated = false;
                    Invoke(behaviour, static b => b.OnDisable());
                }
            }
        }

        foreach (var node in nodes)
        {
            var list = node.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var component = list[i];
                component.TornDown = true;
                if (component is Behaviour behaviour)
                {
                    RoutineScheduler.StopAll(behaviour);
                    if (behaviour.Created)
                    {
                        Invoke(behaviour, static b => b.OnDestroy());
                    }
                }
            }
        }

        var parent = obj.Transform.ParentNode;
        if (parent is null)
        {
            RemoveRoot(obj);
        }
        else
        {
            parent.DetachChildForTeardown(obj.Transform);
            obj.Transform.ClearParentForTeardown();
        }
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component.TornDown || !CanDestroy(component))
        {
            return;
        }

        MarkComponent(component);
        component.TornDown = true;
        if (component is Behaviour behaviour)
        {
            if (behaviour.Activated)
            {
                behaviour.Activated = false;
                Invoke(behaviour, static b => b.OnDisable());
            }

            RoutineScheduler.StopAll(behaviour);
            if (behaviour.Created)
            {
                Invoke(behaviour, static b => b.OnDestroy());
            }
        }

        component.AttachedObject?.ComponentList.Remove(component);
    }

    /// <summary>Carries out the destroys asked for during the frame, including ones asked for by the teardowns.</summary>
    internal void ProcessDestroyQueue()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject obj:
                    DestroyObjectNow(obj);
                    break;
                case Component component:
                    DestroyComponentNow(component);
                    break;
            }
        }

        destroyQueue.Clear();
    }

    private static bool CanDestroy(Component component)
    {
        if (component is Transform && component.AttachedObject is { TornDown: false })
        {
            EngineLog.LogError($"Cannot destroy the transform of {component.AttachedObject}; destroy the object instead.");
            return false;
        }

        return true;
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> nodes)
    {
        nodes.Add(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            CollectTree(child.SceneObject, nodes);
        }
    }

    private void MarkTree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var component in obj.ComponentList)
        {
            MarkComponent(component);
        }

        foreach (var child in obj.Transform.ChildList)
        {
            MarkTree(child.SceneObject);
        }
    }

    private void MarkComponent(Component component)
    {
        component.IsDestroyed = true;
        if (component is Behaviour behaviour)
        {
            Unregister(behaviour);
        }
    }
}
