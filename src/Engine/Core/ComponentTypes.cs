using System.Collections.Concurrent;
using System.Reflection;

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

        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"{type.FullName} has no parameterless constructor.", nameof(type));
        var create = System.Linq.Expressions.Expression.Lambda<Func<Component>>(
            System.Linq.Expressions.Expression.Convert(System.Linq.Expressions.Expression.New(constructor), typeof(Component)));
        return create.Compile();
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

    private static Type? SearchAssembly(Assembly assembly, string name)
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
