/*
 * Reflects over a behaviour type and condenses its overridden callbacks into a flag mask, which
 * the Behaviour constructor fetches through For and keeps in Hooks.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace PetHost.Engine.Core;

/// <summary>Finds, once per behaviour type, which optional callbacks it overrides.</summary>
internal static class BehaviourHookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Detect; the result depends only on the type, and
    /// one value is kept.
    /// </summary>
    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, Detect);

    private static BehaviourHooks Detect(Type type)
    {
        var hooks = BehaviourHooks.None;
        Add(ref hooks, type, nameof(Behaviour.OnUpdate), BehaviourHooks.Update);
        Add(ref hooks, type, nameof(Behaviour.OnLateUpdate), BehaviourHooks.LateUpdate);
        Add(ref hooks, type, nameof(Behaviour.OnFixedUpdate), BehaviourHooks.FixedUpdate);
        Add(ref hooks, type, nameof(Behaviour.OnInterfacePass), BehaviourHooks.InterfacePass);
        // The parameter type must match the callback's signature, or the lookup finds nothing and
        // the flag stays unset.
        Add(ref hooks, type, nameof(Behaviour.OnApplicationPause), BehaviourHooks.ApplicationPause, typeof(bool));
        Add(ref hooks, type, nameof(Behaviour.OnApplicationFocus), BehaviourHooks.ApplicationFocus, typeof(bool));
        Add(ref hooks, type, nameof(Behaviour.OnApplicationQuit), BehaviourHooks.ApplicationQuit);
        Add(ref hooks, type, nameof(Behaviour.OnBecameVisible), BehaviourHooks.BecameVisible);
        Add(ref hooks, type, nameof(Behaviour.OnBecameInvisible), BehaviourHooks.BecameInvisible);
        return hooks;
    }

    private static void Add(ref BehaviourHooks hooks, Type type, string name, BehaviourHooks flag, params Type[] parameters)
    {
        // NonPublic is needed because the callbacks are protected internal.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // An override inherited from an intermediate base class counts too. Overriding OnUpdate
        // and OnApplicationQuit gives 1 | 64 = 65.
        if (method is not null && method.DeclaringType != typeof(Behaviour))
        {
            hooks |= flag;
        }
    }
}
