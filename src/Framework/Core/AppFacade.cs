using PetHost.Engine.Core;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>
/// The framework facade: creates the manager components on the application object at start-up, keeps
/// them by name, and delivers framework messages (a name and a text body) to the handler registered for
/// the name. Main thread only.
/// </summary>
/// <remarks>
/// Managers that later layers implement (sound, resources, loading screen, game) are created from
/// <see cref="UseManager"/>'s table; until a layer installs its type, a <see cref="PlaceholderManager"/>
/// stands under the name.
/// </remarks>
public sealed class AppFacade
{
    private static readonly WorldSlot<AppFacade> Slot = new();
    private readonly Dictionary<string, Type> managerTypes = new(StringComparer.Ordinal)
    {
        [ManagerName.Lua] = typeof(LuaManager),
        [ManagerName.Sound] = typeof(PlaceholderManager),
        [ManagerName.Timer] = typeof(TimerManager),
        [ManagerName.Network] = typeof(NetworkManager),
        [ManagerName.Resource] = typeof(PlaceholderManager),
        [ManagerName.Thread] = typeof(ThreadManager),
        [ManagerName.ObjectPool] = typeof(ObjectPoolManager),
        [ManagerName.LoadingUI] = typeof(PlaceholderManager),
        [ManagerName.Game] = typeof(PlaceholderManager),
    };

    private readonly Dictionary<string, Component> managers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<string?>> commands = new(StringComparer.Ordinal);

    /// <summary>The facade the current world's application started (created on first use; one per host).</summary>
    public static AppFacade Instance => Slot.GetOrCreate(static () => new AppFacade());

    /// <summary>The object the managers sit on; null before start-up.</summary>
    public SceneObject? ApplicationObject { get; private set; }

    /// <summary>Host types the Lua manager binds for scripts, with their namespace path (null: the C# namespace).</summary>
    public IList<(Type Type, string? NamespacePath)> ScriptTypes { get; } = new List<(Type, string?)>();

    /// <summary>
    /// Adds each of <paramref name="types"/> to <see cref="ScriptTypes"/> under <paramref name="namespacePath"/>,
    /// skipping a type that is already there: several layers add overlapping sets, and a type bound twice
    /// would be registered twice.
    /// </summary>
    public void AddScriptTypes(IEnumerable<Type> types, string? namespacePath = null)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
        {
            if (!ScriptTypes.Any(entry => entry.Type == type))
            {
                ScriptTypes.Add((type, namespacePath));
            }
        }
    }

    /// <summary>Sets the component type created under a manager name at start-up.</summary>
    public void UseManager(string name, Type componentType)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(componentType);
        if (!typeof(Component).IsAssignableFrom(componentType))
        {
            throw new ArgumentException($"{componentType.Name} is not a component", nameof(componentType));
        }

        managerTypes[name] = componentType;
    }

    /// <summary>
    /// Creates the managers on <paramref name="applicationObject"/> in the fixed order and makes this the
    /// facade of <see cref="Instance"/>. A second start-up is ignored (logged).
    /// </summary>
    public void StartUp(SceneObject applicationObject)
    {
        ArgumentNullException.ThrowIfNull(applicationObject);
        if (ApplicationObject != null)
        {
            EngineLog.LogWarning("AppFacade.StartUp called again; the framework is already started");
            return;
        }

        Slot.Set(applicationObject.World, this);
        ApplicationObject = applicationObject;
        foreach (var name in ManagerName.StartUpOrder)
        {
            AddManager(name, managerTypes[name]);
        }
    }

    /// <summary>Adds a manager component to the application object under <paramref name="name"/>.</summary>
    public Component AddManager(string name, Type componentType)
    {
        ArgumentNullException.ThrowIfNull(name);
        var host = ApplicationObject ?? throw new InvalidOperationException("AppFacade.StartUp has not run");
        var component = host.AddComponent(componentType);
        if (component is Base framework)
        {
            framework.Facade = this;
            if (framework is PlaceholderManager placeholder)
            {
                placeholder.ManagerName = name;
            }
        }

        managers[name] = component;
        return component;
    }

    /// <summary>The live manager under <paramref name="name"/>, or null.</summary>
    public Component? GetManager(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return managers.TryGetValue(name, out var manager) && EngineObject.Alive(manager) ? manager : null;
    }

    /// <summary>The live manager under <paramref name="name"/> when it is a <typeparamref name="T"/>, or null.</summary>
    public T? GetManager<T>(string name)
        where T : Component => GetManager(name) as T;

    /// <summary>Forgets and destroys the manager under <paramref name="name"/>.</summary>
    public void RemoveManager(string name)
    {
        if (managers.Remove(name, out var manager))
        {
            EngineObject.Destroy(manager);
        }
    }

    public void RegisterCommand(string name, Action<string?> handler)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(handler);
        commands[name] = handler;
    }

    public void RemoveCommand(string name) => commands.Remove(name);

    public bool HasCommand(string name) => commands.ContainsKey(name);

    /// <summary>Delivers a framework message to its handler; a message nobody handles is logged as an error.</summary>
    public void SendMessageCommand(string name, string? body = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (commands.TryGetValue(name, out var handler))
        {
            handler(body);
            return;
        }

        EngineLog.LogError($"framework message '{name}' has no handler: {body}");
    }

    /// <summary>Binds <see cref="ScriptTypes"/> into a Lua runtime.</summary>
    internal void BindScriptTypes(LuaRuntime runtime)
    {
        foreach (var (type, path) in ScriptTypes)
        {
            runtime.Bindings.Register(type, path);
        }
    }
}
