using PetHost.Engine.Core;

namespace PetHost.Engine.Device.Java;

/// <summary>
/// The emulated Android Java bridge: a registry of named "Java" classes implemented in C#. Only
/// registered classes are reachable; nothing is looked up among .NET types. Registration stays open so
/// later services add their classes (the chat-group library, the advertising SDK).
/// </summary>
/// <remarks>Main thread only, like the phone's bridge.</remarks>
public sealed class JavaBridge
{
    /// <summary>The engine's own Java player class, whose static field "currentActivity" is the activity.</summary>
    public const string PlayerClassName = "com.pethost.engine.PlayerActivity";

    /// <summary>The static field of <see cref="PlayerClassName"/> that holds the running activity.</summary>
    public const string CurrentActivityField = "currentActivity";

    private static readonly WorldSlot<JavaBridge> CurrentSlot = new();
    private readonly Dictionary<string, JavaClassDefinition> classes = new(StringComparer.Ordinal);

    /// <summary>A bridge with only the engine's player class and its activity registered.</summary>
    public JavaBridge()
    {
        CurrentActivity = new JavaObject(PlayerClassName);
        Register(new JavaClassDefinition(PlayerClassName).DefineStaticField(CurrentActivityField, () => CurrentActivity));
    }

    /// <summary>
    /// The bridge of the current world's run, for host code that reaches Java classes statically (see
    /// <see cref="WorldSlot{T}"/>: set outside any world, the process-wide one).
    /// </summary>
    /// <exception cref="InvalidOperationException">Read before the run set one.</exception>
    public static JavaBridge Current
    {
        get => CurrentSlot.Value ?? throw new InvalidOperationException("no Java bridge is set for this run");
        set => CurrentSlot.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Gives a world its own bridge (a host does this for the world it owns).</summary>
    public static void SetFor(World world, JavaBridge bridge)
    {
        ArgumentNullException.ThrowIfNull(world);
        CurrentSlot.Set(world, bridge ?? throw new ArgumentNullException(nameof(bridge)));
    }

    /// <summary>
    /// The running activity (the value of "currentActivity"); services define its methods, such as the
    /// speech listener, with <see cref="JavaObject.DefineMethod"/>.
    /// </summary>
    public JavaObject CurrentActivity { get; }

    /// <summary>
    /// A bridge with the player class and the app's own Java classes: "com.pelk.mur.lib.DevicesInfoUtil"
    /// (free disk space in MB under the persistent-data folder) and "com.pelk.mur.lib.Restart" (its
    /// "restart" raises <see cref="DeviceProfile.RestartRequested"/>).
    /// </summary>
    public static JavaBridge CreateStandard(DeviceProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var bridge = new JavaBridge();
        AppJavaClasses.Register(bridge, profile);
        return bridge;
    }

    /// <summary>Registers a class.</summary>
    /// <exception cref="InvalidOperationException">A class of that name is already registered.</exception>
    public void Register(JavaClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (!classes.TryAdd(definition.ClassName, definition))
        {
            throw new InvalidOperationException($"Java class '{definition.ClassName}' is already registered");
        }
    }

    /// <summary>Whether a class of that name is registered.</summary>
    public bool IsRegistered(string className) => classes.ContainsKey(className);

    /// <summary>A handle to a registered class.</summary>
    /// <exception cref="JavaBridgeException">No class of that name is registered.</exception>
    public JavaClass FindClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        return classes.TryGetValue(className, out var definition)
            ? new JavaClass(definition)
            : throw new JavaBridgeException(className, "", $"Java class '{className}' is not registered with the bridge");
    }

    /// <summary>Creates an object of a registered class through its constructor.</summary>
    /// <exception cref="JavaBridgeException">The class is not registered, has no constructor, or it failed.</exception>
    public JavaObject NewObject(string className, params object?[]? args) => FindClass(className).NewObject(args);
}
