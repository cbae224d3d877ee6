/*
 * Drives each behaviour through created, enabled, started and disabled, and keeps the per-phase
 * lists that the frame loop dispatches from. Creation, enable changes and hierarchy changes all
 * lead to Activate or Deactivate, with the flags on the behaviour recording how far it has come. A
 * first activation only queues the behaviour; RunStartPass later calls OnStart and then registers
 * it, so its per-frame hooks never run before its start. Callbacks may destroy, disable or
 * reparent things, so flags are set before a callback and checked again after it.
 */
namespace PetHost.Engine.Core;

/// <summary>Component lifecycle: creation, activation, deferred start and the per-phase registration.</summary>
public sealed partial class World
{
    /// <summary>
    /// Each list finds a behaviour's place through that behaviour's own slot field, which is
    /// negative while it is not listed.
    /// </summary>
    private readonly DispatchList updateList;
    private readonly DispatchList lateUpdateList;
    private readonly DispatchList fixedUpdateList;
    private readonly DispatchList interfacePassList;
    /// <summary>
    /// Activated behaviours still waiting for OnStart; StartQueued on the behaviour keeps it from
    /// being added twice.
    /// </summary>
    private readonly List<Behaviour> pendingStarts = [];

    /// <summary>
    /// Runs the immediate-mode interface pass (each enabled behaviour's <see cref="Behaviour.OnInterfacePass"/>).
    /// The renderer calls it once per frame, after drawing the UI.
    /// </summary>
    public void RunInterfacePass() => Dispatch<InterfacePassInvoker>(interfacePassList);

    /// <summary>Tells every behaviour on an active object that the application was paused or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        ApplicationPauseChanged?.Invoke(paused);
        Broadcast(BehaviourHooks.ApplicationPause, b => b.OnApplicationPause(paused));
    }

    /// <summary>Tells every behaviour on an active object that the application gained or lost the focus.</summary>
    public void SetApplicationFocus(bool focused)
    {
        ApplicationFocusChanged?.Invoke(focused);
        Broadcast(BehaviourHooks.ApplicationFocus, b => b.OnApplicationFocus(focused));
    }

    /// <summary>Raised when the application is paused or resumed, before the behaviours hear of it (recorders listen).</summary>
    public event Action<bool>? ApplicationPauseChanged;

    /// <summary>Raised when the application gains or loses the focus, before the behaviours hear of it.</summary>
    public event Action<bool>? ApplicationFocusChanged;

    /// <summary>
    /// A throwing callback is logged and control returns normally, so the caller's remaining steps
    /// and the other behaviours still go ahead.
    /// </summary>
    internal static void Invoke(Behaviour behaviour, Action<Behaviour> callback)
    {
        try
        {
            callback(behaviour);
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
        }
    }

    /// <summary>A component was attached: a behaviour is created and, when active, enabled.</summary>
    internal void ComponentCreated(Component component)
    {
        if (component is Behaviour behaviour)
        {
            CreateBehaviour(behaviour);
        }
    }

    internal void CreateBehaviour(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || behaviour.Created)
        {
            return;
        }

        // Set before OnCreate so that a nested call returns early, and so that enable or hierarchy
        // changes made inside OnCreate take effect.
        behaviour.Created = true;
        Invoke(behaviour, static b => b.OnCreate());
        // OnCreate may have destroyed or disabled the behaviour or deactivated its object, so the
        // state is read only now. If OnCreate already caused activation, Activate returns at once.
        if (behaviour.IsAlive && behaviour.Enabled && behaviour.AttachedObject!.ActiveInHierarchy)
        {
            Activate(behaviour);
        }
    }

    internal void BehaviourEnabledChanged(Behaviour behaviour)
    {
        if (!behaviour.Created || behaviour.IsDestroyed || !behaviour.AttachedObject!.ActiveInHierarchy)
        {
            return;
        }

        if (behaviour.Enabled)
        {
            Activate(behaviour);
        }
        else
        {
            // Disabling only the behaviour leaves its routines running; deactivating its object
            // stops them.
            Deactivate(behaviour, objectDeactivated: false);
        }
    }

    /// <summary>Recomputes the active-in-hierarchy state of an object and everything below it.</summary>
    internal void RefreshActiveInHierarchy(SceneObject obj)
    {
        var parent = obj.Transform.ParentNode;
        var active = obj.ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        // An unchanged state ends the walk, since the children depend only on this result. For
        // example, switching ActiveSelf on under an inactive parent gives false again, and nothing
        // below is visited.
        if (active == obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        obj.ActiveInHierarchy = active;
        // Iterates over a copy because OnEnable and OnDisable may add or remove components.
        foreach (var component in obj.ComponentList.ToArray())
        {
            if (component is not Behaviour { Created: true, IsDestroyed: false } behaviour)
            {
                continue;
            }

            if (active && behaviour.Enabled)
            {
                Activate(behaviour);
            }
            else if (!active)
            {
                Deactivate(behaviour, objectDeactivated: true);
            }
        }

        foreach (var child in obj.Transform.ChildList.ToArray())
        {
            RefreshActiveInHierarchy(child.SceneObject);
        }
    }

    /// <summary>Runs the starts that are due, including starts of behaviours made by other starts.</summary>
    internal void RunStartPass()
    {
        // Count is read again on each turn, so a behaviour queued by an OnStart is started in this
        // same pass.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var behaviour = pendingStarts[i];
            // Cleared even when the start is skipped, so a behaviour that was disabled before its
            // start can be queued again by a later Activate.
            behaviour.StartQueued = false;
            if (behaviour.IsDestroyed || behaviour.Started || !behaviour.Activated)
            {
                continue;
            }

            behaviour.Started = true;
            Invoke(behaviour, static b => b.OnStart());
            // OnStart may have disabled or destroyed the behaviour; if it threw, the behaviour
            // still counts as started and is registered.
            if (behaviour.IsAlive && behaviour.Activated)
            {
                Register(behaviour);
            }
        }

        pendingStarts.Clear();
    }

    /// <summary>
    /// Reaches created behaviours that override the hook even if they are disabled.
    /// </summary>
    internal void NotifyVisibility(SceneObject obj, bool visible)
    {
        var hook = visible ? BehaviourHooks.BecameVisible : BehaviourHooks.BecameInvisible;
        foreach (var component in obj.ComponentList.ToArray())
        {
            if (component is Behaviour { Created: true, IsDestroyed: false } behaviour && (behaviour.Hooks & hook) != 0)
            {
                Invoke(behaviour, visible ? static b => b.OnBecameVisible() : static b => b.OnBecameInvisible());
            }
        }
    }

    /// <summary>Sends an application event to the created behaviours of active objects that override it.</summary>
    internal void Broadcast(BehaviourHooks hook, Action<Behaviour> callback)
    {
        // Targets are gathered before any callback runs, because callbacks may change the roots,
        // children or components being walked.
        var targets = new List<Behaviour>();
        foreach (var root in roots)
        {
            CollectBehaviours(root, hook, targets);
        }

        foreach (var behaviour in targets)
        {
            // An earlier callback may have destroyed this target. One that was merely deactivated
            // since the gathering is still called.
            if (behaviour.IsAlive)
            {
                Invoke(behaviour, callback);
            }
        }
    }

    private static void CollectBehaviours(SceneObject obj, BehaviourHooks hook, List<Behaviour> targets)
    {
        // An inactive object cuts off its whole subtree. Enabled is not checked, so disabled
        // behaviours on active objects are gathered too.
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in obj.ComponentList)
        {
            if (component is Behaviour { Created: true, IsDestroyed: false } behaviour && (behaviour.Hooks & hook) != 0)
            {
                targets.Add(behaviour);
            }
        }

        foreach (var child in obj.Transform.ChildList)
        {
            CollectBehaviours(child.SceneObject, hook, targets);
        }
    }

    private void Activate(Behaviour behaviour)
    {
        if (behaviour.Activated)
        {
            return;
        }

        behaviour.Activated = true;
        Invoke(behaviour, static b => b.OnEnable());
        if (!behaviour.IsAlive || !behaviour.Activated)
        {
            return;
        }

        // OnStart runs once per behaviour, so a re-enabled one goes straight back into the lists.
        // Enable, disable and enable again before the start pass leaves a single queue entry.
        if (behaviour.Started)
        {
            Register(behaviour);
        }
        else if (!behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            pendingStarts.Add(behaviour);
        }
    }

    private void Deactivate(Behaviour behaviour, bool objectDeactivated)
    {
        // Comes before the Activated check because an already disabled behaviour can still have
        // routines to stop.
        if (objectDeactivated)
        {
            RoutineScheduler.StopAll(behaviour);
        }

        if (!behaviour.Activated)
        {
            return;
        }

        behaviour.Activated = false;
        Unregister(behaviour);
        Invoke(behaviour, static b => b.OnDisable());
    }

    private void Register(Behaviour behaviour)
    {
        var hooks = behaviour.Hooks;
        // The slot test makes a repeated call harmless, as when OnStart disables and re-enables
        // its behaviour and RunStartPass then registers it again.
        if ((hooks & BehaviourHooks.Update) != 0 && behaviour.UpdateSlot < 0)
        {
            updateList.Add(behaviour);
        }

        if ((hooks & BehaviourHooks.LateUpdate) != 0 && behaviour.LateUpdateSlot < 0)
        {
            lateUpdateList.Add(behaviour);
        }

        if ((hooks & BehaviourHooks.FixedUpdate) != 0 && behaviour.FixedUpdateSlot < 0)
        {
            fixedUpdateList.Add(behaviour);
        }

        if ((hooks & BehaviourHooks.InterfacePass) != 0 && behaviour.InterfacePassSlot < 0)
        {
            interfacePassList.Add(behaviour);
        }
    }

    /// <summary>
    /// Also called for behaviours in none of the lists, such as one disabled before its start, so
    /// removal has to accept those.
    /// </summary>
    private void Unregister(Behaviour behaviour)
    {
        updateList.Remove(behaviour);
        lateUpdateList.Remove(behaviour);
        fixedUpdateList.Remove(behaviour);
        interfacePassList.Remove(behaviour);
    }

    private static void Dispatch<TInvoker>(DispatchList list)
        where TInvoker : IHookInvoker
    {
        // The bound is fixed here, so entries added beyond it during the pass are not visited by
        // this loop.
        var count = list.BeginPass();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var behaviour = list[i];
                if (behaviour is null)
                {
                    continue;
                }

                // Caught per behaviour, so one failure does not cost the rest of the list its
                // turn.
                try
                {
                    TInvoker.Invoke(behaviour);
                }
                catch (Exception exception)
                {
                    EngineLog.LogException(exception);
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }
}
