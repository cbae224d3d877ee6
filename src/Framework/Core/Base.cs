using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>Common base of managers and views: reaches the facade and the framework's managers by name.</summary>
public abstract class Base : Behaviour
{
    private AppFacade? facade;

    /// <summary>The facade that created this component, else the application's.</summary>
    public AppFacade Facade
    {
        get => facade ?? AppFacade.Instance;
        internal set => facade = value;
    }

    public LuaManager? LuaManager => Facade.GetManager<LuaManager>(ManagerName.Lua);

    /// <summary>The resource manager component (its type belongs to the host layer).</summary>
    public Component? ResManager => Facade.GetManager(ManagerName.Resource);

    public NetworkManager? NetManager => Facade.GetManager<NetworkManager>(ManagerName.Network);

    /// <summary>The loading-screen manager component (its type belongs to the host layer).</summary>
    public Component? LoadingManager => Facade.GetManager(ManagerName.LoadingUI);

    public TimerManager? TimerManager => Facade.GetManager<TimerManager>(ManagerName.Timer);

    public ThreadManager? ThreadManager => Facade.GetManager<ThreadManager>(ManagerName.Thread);

    public ObjectPoolManager? ObjectPoolManager => Facade.GetManager<ObjectPoolManager>(ManagerName.ObjectPool);

    /// <summary>Any manager by name and type, for the host layer's own managers.</summary>
    public T? GetManager<T>(string name)
        where T : Component => Facade.GetManager<T>(name);
}
