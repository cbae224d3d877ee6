using System.Reflection;
using System.Reflection.Metadata;

namespace PetHost.Engine.Core;

/// <summary>
/// The full names of one assembly's types by plain name, read from its metadata: finding a kind by name then
/// loads only the types of that name instead of every type the assembly defines, which is most of a start's cost.
/// </summary>
internal sealed class AssemblyTypeNames
{
    private readonly Dictionary<string, List<string>> fullNamesByName = new(StringComparer.Ordinal);
    private readonly HashSet<string> fullNames = new(StringComparer.Ordinal);

    private AssemblyTypeNames()
    {
    }

    /// <summary>The names of the assembly's types, or none when its metadata cannot be read in place (a dynamic assembly).</summary>
    public static unsafe AssemblyTypeNames? Read(Assembly assembly)
    {
        if (assembly.IsDynamic || !assembly.TryGetRawMetadata(out var blob, out var length))
        {
            return null;
        }

        var reader = new MetadataReader(blob, length);
        var names = new AssemblyTypeNames();
        foreach (var handle in reader.TypeDefinitions)
        {
            var definition = reader.GetTypeDefinition(handle);
            var name = reader.GetString(definition.Name);
            var fullName = FullName(reader, definition);
            names.fullNames.Add(fullName);
            if (!names.fullNamesByName.TryGetValue(name, out var list))
            {
                names.fullNamesByName[name] = list = [];
            }

            list.Add(fullName);
        }

        return names;
    }

    /// <summary>Whether a type has this full name ("Outer+Inner" for a nested one).</summary>
    public bool HasFullName(string fullName) => fullNames.Contains(fullName);

    /// <summary>The full names of the types with this plain name, in the assembly's definition order.</summary>
    public IReadOnlyList<string> FullNamesOf(string name) => fullNamesByName.TryGetValue(name, out var list) ? list : [];

    private static string FullName(MetadataReader reader, TypeDefinition definition)
    {
        var name = reader.GetString(definition.Name);
        var declaring = definition.GetDeclaringType();
        if (!declaring.IsNil)
        {
            return FullName(reader, reader.GetTypeDefinition(declaring)) + "+" + name;
        }

        var space = reader.GetString(definition.Namespace);
        return space.Length == 0 ? name : space + "." + name;
    }
}
