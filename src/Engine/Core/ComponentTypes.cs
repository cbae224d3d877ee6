using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace PetHost.Engine.Core;

/// <summary>
/// Component kinds by name, for code that names a kind in text (scripts, scene files): the host's
/// assemblies registered here are searched first, in registration order, then every loaded assembly.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly ConcurrentDictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, Func<Component>> Factories = new();
    private static readonly ConcurrentDictionary<Assembly, AssemblyTypeNames?> TypeNames = new();
    private static Assembly[] preferred = [];

    /// <summary>Puts an assembly's component kinds ahead of the rest in name lookups.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!preferred.Contains(assembly))
            {
                preferred = [.. preferred, assembly];
                ByName.Clear();
            }
        }
    }

    /// <summary>
    /// The component kind with this full name ("PetHost.Host.Ui.UIEventTrigger") or plain name
    /// ("UIEventTrigger"), or none.
    /// </summary>
    public static Type? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ByName.GetOrAdd(name, Search);
    }

    /// <summary>Makes an unattached component of a kind (a concrete component type with a parameterless constructor).</summary>
    internal static Component Create(Type type)
    {
        var factory = Factories.GetOrAdd(type, MakeFactory);
        return factory();
    }

    private static Func<Component> MakeFactory(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component kind.", nameof(type));
        }

        _ = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"{type.FullName} has no parameterless constructor.", nameof(type));

        // The runtime's activator caches the constructor; compiling an expression per kind cost more at start
        // than all the components a scene makes.
        return () =>
        {
            try
            {
                return (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (TargetInvocationException thrown) when (thrown.InnerException is { } cause)
            {
                // The constructor's own exception, as a direct call would throw it.
                ExceptionDispatchInfo.Capture(cause).Throw();
                throw;
            }
        };
    }

    private static Type? Search(string name)
    {
        Assembly[] first;
        lock (Gate)
        {
            first = preferred;
        }

        var all = first.Concat(AppDomain.CurrentDomain.GetAssemblies().Where(a => !first.Contains(a)));
        foreach (var assembly in all)
        {
            var match = SearchAssembly(assembly, name);
            if (match is not null)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The component kind of this full name in the assembly, else the first of this plain name.</summary>
    private static Type? SearchAssembly(Assembly assembly, string name)
    {
        if (TypeNames.GetOrAdd(assembly, AssemblyTypeNames.Read) is not { } names)
        {
            return SearchLoadedTypes(assembly, name);
        }

        if (names.HasFullName(name) && ComponentKind(assembly, name) is { } byFullName)
        {
            return byFullName;
        }

        foreach (var fullName in names.FullNamesOf(name))
        {
            if (ComponentKind(assembly, fullName) is { } byPlainName)
            {
                return byPlainName;
            }
        }

        return null;
    }

    private static Type? ComponentKind(Assembly assembly, string fullName)
    {
        Type? type;
        try
        {
            type = assembly.GetType(fullName, throwOnError: false);
        }
        catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException or TypeLoadException)
        {
            // A compiler-made name the type parser refuses, or a type that cannot load: not a kind anyone names.
            return null;
        }

        return type is not null && typeof(Component).IsAssignableFrom(type) ? type : null;
    }

    /// <summary>The slow path, for assemblies whose metadata is not in memory: every type is loaded and looked at.</summary>
    private static Type? SearchLoadedTypes(Assembly assembly, string name)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            types = partial.Types.Where(t => t is not null).ToArray()!;
        }

        Type? byPlainName = null;
        foreach (var type in types)
        {
            if (!typeof(Component).IsAssignableFrom(type))
            {
                continue;
            }

            if (string.Equals(type.FullName, name, StringComparison.Ordinal))
            {
                return type;
            }

            if (byPlainName is null && string.Equals(type.Name, name, StringComparison.Ordinal))
            {
                byPlainName = type;
            }
        }

        return byPlainName;
    }
}
