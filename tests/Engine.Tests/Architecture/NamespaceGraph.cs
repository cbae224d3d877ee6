using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace PetHost.Engine.Tests.Architecture;

/// <summary>
/// Which namespaces of a built assembly use which, read from its metadata and IL: base types, interfaces, fields,
/// signatures, locals and every type, method or field a method body names. Compiler-made types (lambdas, iterators,
/// async state machines) count for the namespace of the type that declares them, so code in bodies is seen too.
/// </summary>
internal sealed class NamespaceGraph
{
    private readonly SortedDictionary<string, SortedDictionary<string, string>> edges = new(StringComparer.Ordinal);

    private NamespaceGraph() { }

    /// <summary>Namespace -> the namespaces it uses, each with one reference that shows the use.</summary>
    public IReadOnlyDictionary<string, SortedDictionary<string, string>> Edges => edges;

    public static NamespaceGraph Load(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var graph = new NamespaceGraph();
        new Walker(reader, pe, graph).Run();
        return graph;
    }

    /// <summary>The groups of namespaces that reach each other (strongly connected, two or more).</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<IReadOnlyList<string>>();

        void Visit(string node)
        {
            index[node] = low[node] = index.Count;
            stack.Push(node);
            onStack.Add(node);
            foreach (var next in Targets(node))
            {
                if (!index.ContainsKey(next))
                {
                    Visit(next);
                    low[node] = Math.Min(low[node], low[next]);
                }
                else if (onStack.Contains(next))
                    low[node] = Math.Min(low[node], index[next]);
            }
            if (low[node] != index[node])
                return;
            var group = new List<string>();
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                group.Add(member);
            } while (member != node);
            if (group.Count > 1)
                groups.Add(group.Order(StringComparer.Ordinal).ToList());
        }

        foreach (var node in edges.Keys)
            if (!index.ContainsKey(node))
                Visit(node);
        return groups;
    }

    /// <summary>A shortest closed path from <paramref name="start"/> back to itself, or empty when there is none.</summary>
    public IReadOnlyList<string> ShortestCycleThrough(string start)
    {
        var cameFrom = new Dictionary<string, string>();
        var queue = new Queue<string>(Targets(start).Select(next => { cameFrom.TryAdd(next, start); return next; }));
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            if (node == start)
            {
                var path = new List<string> { start };
                for (var at = cameFrom[start]; at != start; at = cameFrom[at])
                    path.Add(at);
                path.Add(start);
                path.Reverse();
                return path;
            }
            foreach (var next in Targets(node))
                if (cameFrom.TryAdd(next, node))
                    queue.Enqueue(next);
        }
        return [];
    }

    /// <summary>
    /// Each cycle's namespaces and one closed path through it with one reference per step; empty when there is none.
    /// </summary>
    public string DescribeCycles() => string.Join("\n", Cycles().Select(DescribeCycle));

    /// <summary>The namespaces of one cycle and a shortest closed path through it, one reference per step.</summary>
    public string DescribeCycle(IReadOnlyList<string> cycle)
    {
        var path = ShortestCycleThrough(cycle[0]);
        var steps = path.Zip(path.Skip(1), (from, to) => $"  {from} -> {to}: {edges[from][to]}");
        return $"{string.Join(", ", cycle)} reach each other:\n{string.Join("\n", steps)}";
    }

    private IEnumerable<string> Targets(string node) =>
        edges.TryGetValue(node, out var targets) ? targets.Keys : [];

    private void Add(string from, string to, string example)
    {
        if (from == to)
            return;
        if (!edges.TryGetValue(from, out var targets))
            edges[from] = targets = new SortedDictionary<string, string>(StringComparer.Ordinal);
        targets.TryAdd(to, example);
        edges.TryAdd(to, new SortedDictionary<string, string>(StringComparer.Ordinal));
    }

    private sealed class Walker(MetadataReader reader, PEReader pe, NamespaceGraph graph)
    {
        private readonly TypesInSignatures signatures = new();

        public void Run()
        {
            foreach (var handle in reader.TypeDefinitions)
            {
                var type = reader.GetTypeDefinition(handle);
                var owner = handle;
                var ns = Namespace(owner);
                if (ns.Length == 0)
                    continue; // <Module> and compiler-made top-level helpers
                var name = DisplayName(handle);

                if (!type.BaseType.IsNil)
                    Use(ns, name, "base type", type.BaseType);
                foreach (var implementation in type.GetInterfaceImplementations())
                    Use(ns, name, "interface", reader.GetInterfaceImplementation(implementation).Interface);
                foreach (var parameter in type.GetGenericParameters())
                    Constraints(ns, name, parameter);

                foreach (var fieldHandle in type.GetFields())
                {
                    var field = reader.GetFieldDefinition(fieldHandle);
                    UseAll(ns, $"{name}.{reader.GetString(field.Name)}", field.DecodeSignature(signatures, null));
                }
                foreach (var propertyHandle in type.GetProperties())
                {
                    var property = reader.GetPropertyDefinition(propertyHandle);
                    var signature = property.DecodeSignature(signatures, null);
                    UseAll(ns, $"{name}.{reader.GetString(property.Name)}", signature.ReturnType);
                }
                foreach (var eventHandle in type.GetEvents())
                {
                    var @event = reader.GetEventDefinition(eventHandle);
                    Use(ns, $"{name}.{reader.GetString(@event.Name)}", "event type", @event.Type);
                }
                foreach (var methodHandle in type.GetMethods())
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
                UseAll(ns, where, parameter);
            foreach (var parameter in method.GetGenericParameters())
                Constraints(ns, where, parameter);
            if (method.RelativeVirtualAddress == 0)
                return;

            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
            {
                var locals = reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(signatures, null);
                foreach (var local in locals)
                    UseAll(ns, where, local);
            }
            foreach (var token in Il.Tokens(body.GetILReader()))
                Use(ns, where, "body", token);
        }

        private void Constraints(string ns, string where, GenericParameterHandle handle)
        {
            foreach (var constraint in reader.GetGenericParameter(handle).GetConstraints())
                Use(ns, where, "constraint", reader.GetGenericParameterConstraint(constraint).Type);
        }

        private void Use(string ns, string where, string how, EntityHandle handle)
        {
            foreach (var used in Types(handle))
                Add(ns, used, $"{where} ({how}) uses {DisplayName(used)}");
        }

        private void UseAll(string ns, string where, IEnumerable<TypeDefinitionHandle> types)
        {
            foreach (var used in types)
                Add(ns, used, $"{where} uses {DisplayName(used)}");
        }

        private void Add(string ns, TypeDefinitionHandle used, string example)
        {
            var usedNamespace = Namespace(used);
            if (usedNamespace.Length > 0) // compiler-made helpers such as <PrivateImplementationDetails> have none
                graph.Add(ns, usedNamespace, example);
        }

        /// <summary>The types of this assembly a metadata token names; types of other assemblies are left out.</summary>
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
                    return Types(reader.GetMemberReference((MemberReferenceHandle)handle).Parent);
                case HandleKind.MethodSpecification:
                    var spec = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    return Types(spec.Method).Concat(spec.DecodeSignature(signatures, null).SelectMany(t => t));
                default:
                    return [];
            }
        }

        private string Namespace(TypeDefinitionHandle handle)
        {
            var type = reader.GetTypeDefinition(handle);
            while (type.IsNested)
                type = reader.GetTypeDefinition(type.GetDeclaringType());
            return reader.GetString(type.Namespace);
        }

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

    /// <summary>Decodes a signature into the types of this assembly it mentions.</summary>
    private sealed class TypesInSignatures : ISignatureTypeProvider<IEnumerable<TypeDefinitionHandle>, object?>
    {
        private static readonly IEnumerable<TypeDefinitionHandle> None = [];

        public IEnumerable<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];
        public IEnumerable<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
        public IEnumerable<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
        public IEnumerable<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        public IEnumerable<TypeDefinitionHandle> GetGenericInstantiation(IEnumerable<TypeDefinitionHandle> genericType, ImmutableArray<IEnumerable<TypeDefinitionHandle>> typeArguments) =>
            genericType.Concat(typeArguments.SelectMany(t => t));
        public IEnumerable<TypeDefinitionHandle> GetArrayType(IEnumerable<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public IEnumerable<TypeDefinitionHandle> GetSZArrayType(IEnumerable<TypeDefinitionHandle> elementType) => elementType;
        public IEnumerable<TypeDefinitionHandle> GetByReferenceType(IEnumerable<TypeDefinitionHandle> elementType) => elementType;
        public IEnumerable<TypeDefinitionHandle> GetPointerType(IEnumerable<TypeDefinitionHandle> elementType) => elementType;
        public IEnumerable<TypeDefinitionHandle> GetPinnedType(IEnumerable<TypeDefinitionHandle> elementType) => elementType;
        public IEnumerable<TypeDefinitionHandle> GetModifiedType(IEnumerable<TypeDefinitionHandle> modifier, IEnumerable<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;
        public IEnumerable<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<IEnumerable<TypeDefinitionHandle>> signature) =>
            signature.ReturnType.Concat(signature.ParameterTypes.SelectMany(t => t));
        public IEnumerable<TypeDefinitionHandle> GetGenericMethodParameter(object? context, int index) => None;
        public IEnumerable<TypeDefinitionHandle> GetGenericTypeParameter(object? context, int index) => None;
    }
}
