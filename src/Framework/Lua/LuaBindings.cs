using System.Reflection;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace PetHost.Framework.Lua;

/// <summary>
/// The host types scripts can reach. A registered type appears as a class table under the global namespace
/// tables of its C# namespace (or of the path given at registration): <c>LuaFramework.Util</c>. Objects
/// of registered types (or of types derived from one) carry their members into Lua; any other object is
/// an opaque handle that a script can only pass back to the host.
/// </summary>
public sealed class LuaBindings
{
    private readonly LuaRuntime runtime;
    private readonly InvokerCompiler compiler;
    private readonly Dictionary<Type, TypeBinding> registered = [];
    private readonly Dictionary<Type, TypeBinding> resolved = [];
    private readonly Dictionary<IntPtr, Type> classTables = [];
    private readonly Dictionary<Type, string> namespacePaths = [];

    internal LuaBindings(LuaRuntime runtime)
    {
        this.runtime = runtime;
        compiler = new InvokerCompiler(runtime.Marshal);
        Opaque = new TypeBinding(runtime, compiler, typeof(object), opaque: true);

        // One userdata per live host object: a weak-valued table from slot id to userdata.
        var l = runtime.Main;
        l.NewTable();
        l.NewTable();
        l.PushString("v");
        l.SetField(-2, "__mode");
        l.SetMetaTable(-2);
        CacheReference = l.Ref(LuaRegistry.Index);
    }

    public IReadOnlyCollection<Type> RegisteredTypes => registered.Keys;

    internal int CacheReference { get; }

    internal TypeBinding Opaque { get; }

    public void Register<T>(string? namespacePath = null) => Register(typeof(T), namespacePath);

    /// <summary>
    /// Makes <paramref name="type"/> reachable from scripts at <paramref name="namespacePath"/> + "." + its name
    /// (default: its C# namespace; "" for a global). Registering again replaces the class table.
    /// </summary>
    public void Register(Type type, string? namespacePath = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsGenericTypeDefinition || type.IsPointer || type.IsByRefLike)
        {
            throw new ArgumentException($"{type} cannot be bound for scripts", nameof(type));
        }

        var binding = new TypeBinding(runtime, compiler, type, opaque: false);
        registered[type] = binding;
        resolved.Clear();

        var l = runtime.Main;
        var top = l.GetTop();
        var path = namespacePath ?? type.Namespace ?? string.Empty;
        namespacePaths[type] = path;
        l.PushGlobalTable();
        foreach (var part in path.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            l.PushString(part);
            if (l.RawGet(-2) != LuaType.Table)
            {
                l.Pop(1);
                l.NewTable();
                l.PushString(part);
                l.PushCopy(-2);
                l.RawSet(-4);
            }

            l.Remove(-2);
        }

        binding.BuildClassTable(l);
        classTables[l.ToPointer(-1)] = type;
        l.PushString(ClassName(type));
        l.Insert(-2);
        l.RawSet(-3);
        l.SetTop(top);
    }

    public bool IsRegistered(Type type) => registered.ContainsKey(type);

    /// <summary>
    /// Every registered type by the name scripts reach it at ("LuaFramework.ResourceManager", "Engine.Vector3"),
    /// with the signatures of its members, in name order: the Lua API listing.
    /// </summary>
    public IReadOnlyList<(string Name, IReadOnlyList<string> Members)> DescribeApi() =>
        [.. registered.Values
            .Select(binding => (Name: QualifiedName(binding.Type), Members: (IReadOnlyList<string>)[.. binding.Signatures]))
            .OrderBy(entry => entry.Name, StringComparer.Ordinal)];

    private string QualifiedName(Type type) =>
        namespacePaths[type] is { Length: > 0 } path ? path + "." + ClassName(type) : ClassName(type);

    /// <summary>Whether an assembly belongs to .NET itself (or the Lua layers), whose members scripts never reach.</summary>
    public static bool IsPlatformAssembly(Assembly assembly)
    {
        if (assembly == typeof(object).Assembly)
        {
            return true;
        }

        var name = assembly.GetName().Name ?? string.Empty;
        return name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal)
            || name is "System" or "mscorlib" or "netstandard" or "NLua" or "KeraLua";
    }

    /// <summary>The binding of an object: its type's, else its nearest registered base type's, else opaque.</summary>
    internal TypeBinding ForObject(object value)
    {
        var type = value.GetType();
        if (resolved.TryGetValue(type, out var binding))
        {
            return binding;
        }

        binding = Opaque;
        for (var t = type; t != null; t = t.BaseType)
        {
            if (registered.TryGetValue(t, out var found))
            {
                binding = found;
                break;
            }
        }

        resolved[type] = binding;
        return binding;
    }

    internal Type? TypeOfClassTable(IntPtr table) => classTables.GetValueOrDefault(table);

    internal bool PushClassTable(LuaState l, Type type)
    {
        if (!registered.TryGetValue(type, out var binding))
        {
            return false;
        }

        l.RawGetInteger(LuaRegistry.Index, binding.ClassReference);
        return true;
    }

    private static string ClassName(Type type)
    {
        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return tick < 0 ? name : name[..tick];
    }
}
