namespace PetHost.Engine.Core;

/// <summary>Calls one per-frame callback; a struct per callback lets the dispatch loop compile to a direct virtual call.</summary>
internal interface IHookInvoker
{
    static abstract void Invoke(Behaviour behaviour);
}

internal readonly struct UpdateInvoker : IHookInvoker
{
    public static void Invoke(Behaviour behaviour) => behaviour.OnUpdate();
}

internal readonly struct LateUpdateInvoker : IHookInvoker
{
    public static void Invoke(Behaviour behaviour) => behaviour.OnLateUpdate();
}

internal readonly struct FixedUpdateInvoker : IHookInvoker
{
    public static void Invoke(Behaviour behaviour) => behaviour.OnFixedUpdate();
}

internal readonly struct InterfacePassInvoker : IHookInvoker
{
    public static void Invoke(Behaviour behaviour) => behaviour.OnInterfacePass();
}
