/*
 * Walks the metadata of one assembly and reports each use of a type defined in that same assembly
 * through a callback. Read visits the type definitions, Type goes through a type's declarations,
 * and Method adds signatures, locals and the tokens Il finds in the body. Tokens pass through Use
 * and Types, decoded signatures go straight to UseAll, and both end in the callback. The walk
 * depends on the open file, so it runs to its end inside Read.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace PetHost.Engine.Tests.Architecture;

/// <summary>
/// Reads which namespaces of a built assembly use which, from its metadata and IL: base types, interfaces,
/// constraints, fields, properties, events, signatures, locals and every type, method or field a method body names.
/// Compiler-made types (lambdas, iterators, async state machines) count for the namespace of the type that
/// declares them, so code in bodies is seen too. Types of other assemblies are left out.
/// </summary>
internal sealed class NamespaceReferences
{
    private readonly MetadataReader reader;
    private readonly PEReader pe;
    private readonly Action<string, string, string> use;
    /// <summary>
    /// Holds no state of its own, so one decoder serves the whole walk.
    /// </summary>
    private readonly TypesInSignatures signatures = new();

    private NamespaceReferences(MetadataReader reader, PEReader pe, Action<string, string, string> use)
    {
        this.reader = reader;
        this.pe = pe;
        this.use = use;
    }

    /// <summary>Reports every namespace with types, and every use as (namespace, used namespace, the reference).</summary>
    public static void Read(string assemblyPath, Action<string> namespaceFound, Action<string, string, string> use)
    {
        using var stream = File.OpenRead(assemblyPath);
        // The metadata reader and the method bodies draw on this PEReader, so it must stay open
        // until the loop ends.
        using var pe = new PEReader(stream);
        var walker = new NamespaceReferences(pe.GetMetadataReader(), pe, use);
        // Nested types have rows of their own in this table, so Type need not descend into them.
        foreach (var handle in walker.reader.TypeDefinitions)
        {
            var ns = walker.Namespace(handle);
            if (ns.Length > 0) // <Module> and compiler-made helpers such as <PrivateImplementationDetails> have none
            {
                // Reported before its uses, so a namespace that uses nothing still becomes known.
                namespaceFound(ns);
                walker.Type(ns, handle);
            }
        }
    }

    /// <summary>
    /// The order of the steps decides which example a report shows: NamespaceGraph keeps the first
    /// reference per pair, so within a type a declaration wins over a method body.
    /// </summary>
    private void Type(string ns, TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        var name = DisplayName(handle);
        // Interfaces have no base type, so the handle can be nil.
        if (!type.BaseType.IsNil)
        {
            Use(ns, $"{name} (base type)", type.BaseType);
        }

        foreach (var implementation in type.GetInterfaceImplementations())
        {
            Use(ns, $"{name} (interface)", reader.GetInterfaceImplementation(implementation).Interface);
        }

        Constraints(ns, name, type.GetGenericParameters());
        foreach (var fieldHandle in type.GetFields())
        {
            var field = reader.GetFieldDefinition(fieldHandle);
            // The generic context can be null because TypesInSignatures gives nothing for type
            // parameters.
            UseAll(ns, $"{name}.{reader.GetString(field.Name)}", field.DecodeSignature(signatures, null));
        }

        foreach (var propertyHandle in type.GetProperties())
        {
            var property = reader.GetPropertyDefinition(propertyHandle);
            // Only the property's type is taken; the parameters of an indexer turn up in its
            // accessors, which are among the methods below.
            UseAll(ns, $"{name}.{reader.GetString(property.Name)}", property.DecodeSignature(signatures, null).ReturnType);
        }

        foreach (var eventHandle in type.GetEvents())
        {
            var @event = reader.GetEventDefinition(eventHandle);
            Use(ns, $"{name}.{reader.GetString(@event.Name)} (event type)", @event.Type);
        }

        foreach (var methodHandle in type.GetMethods())
        {
            Method(ns, name, methodHandle);
        }
    }

    private void Method(string ns, string typeName, MethodDefinitionHandle handle)
    {
        var method = reader.GetMethodDefinition(handle);
        var where = $"{typeName}.{reader.GetString(method.Name)}";
        var signature = method.DecodeSignature(signatures, null);
        UseAll(ns, where, signature.ReturnType);
        foreach (var parameter in signature.ParameterTypes)
        {
            UseAll(ns, where, parameter);
        }

        Constraints(ns, where, method.GetGenericParameters());
        if (method.RelativeVirtualAddress == 0)
        {
            return; // abstract, extern or an interface member: no body
        }

        var body = pe.GetMethodBody(method.RelativeVirtualAddress);
        // A body without locals has no local signature, and decoding a nil handle would fail.
        if (!body.LocalSignature.IsNil)
        {
            foreach (var local in reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(signatures, null))
            {
                UseAll(ns, where, local);
            }
        }

        foreach (var token in Il.Tokens(body.GetILReader()))
        {
            Use(ns, $"{where} (body)", token);
        }
    }

    private void Constraints(string ns, string where, GenericParameterHandleCollection parameters)
    {
        foreach (var parameter in parameters)
        {
            foreach (var constraint in reader.GetGenericParameter(parameter).GetConstraints())
            {
                Use(ns, $"{where} (constraint)", reader.GetGenericParameterConstraint(constraint).Type);
            }
        }
    }

    private void Use(string ns, string where, EntityHandle handle) => UseAll(ns, where, Types(handle));

    /// <summary>
    /// Uses within one namespace and repeated uses are passed on as they come;
    /// NamespaceGraph.AddUse drops the former and keeps one example of the latter. Types without a
    /// namespace are left out here, just as Read leaves them out as a source.
    /// </summary>
    private void UseAll(string ns, string where, IEnumerable<TypeDefinitionHandle> types)
    {
        foreach (var used in types)
        {
            var usedNamespace = Namespace(used);
            if (usedNamespace.Length > 0)
            {
                use(ns, usedNamespace, $"{where} uses {DisplayName(used)}");
            }
        }
    }

    /// <summary>The types of this assembly a metadata token names.</summary>
    private IEnumerable<TypeDefinitionHandle> Types(EntityHandle handle)
    {
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                return [(TypeDefinitionHandle)handle];
            case HandleKind.TypeSpecification:
                return reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(signatures, null);
            case HandleKind.FieldDefinition:
                return [reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()];
            case HandleKind.MethodDefinition:
                return [reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()];
            case HandleKind.MemberReference:
                // The parent is often a constructed generic type, which the recursion unpacks
                // through its type specification; a type from another assembly ends in the default
                // case.
                return Types(reader.GetMemberReference((MemberReferenceHandle)handle).Parent);
            case HandleKind.MethodSpecification:
                var spec = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                // A generic call names both the method and its type arguments, so M<Counter>()
                // yields the type declaring M and also Counter.
                return Types(spec.Method).Concat(spec.DecodeSignature(signatures, null).SelectMany(t => t));
            default:
                return []; // type references name other assemblies' types
        }
    }

    /// <summary>
    /// Metadata leaves the namespace of a nested type empty, so the climb to the outermost type is
    /// what ties a lambda's type to the namespace it was written in.
    /// </summary>
    private string Namespace(TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        while (type.IsNested)
        {
            type = reader.GetTypeDefinition(type.GetDeclaringType());
        }

        return reader.GetString(type.Namespace);
    }

    /// <summary>
    /// Builds the name from the inside out: for Inner nested in Outer of namespace N it goes from
    /// Inner to Outer+Inner and ends as N.Outer+Inner.
    /// </summary>
    private string DisplayName(TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        var name = reader.GetString(type.Name);
        while (type.IsNested)
        {
            type = reader.GetTypeDefinition(type.GetDeclaringType());
            name = $"{reader.GetString(type.Name)}+{name}";
        }

        var ns = reader.GetString(type.Namespace);
        return ns.Length == 0 ? name : $"{ns}.{name}";
    }
}
