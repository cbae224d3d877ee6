/*
 * Serves as the callback set that the metadata reader's signature decoder calls from the innermost
 * type outwards. A type defined in the assembly yields its own handle, referenced and primitive
 * types yield nothing, and composite types join or pass on what their parts gave. Repeated types
 * are kept, and the generic context is never needed for a result.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;

namespace PetHost.Engine.Tests.Architecture;

/// <summary>Decodes a signature into the types of its own assembly it mentions; other assemblies' types give none.</summary>
internal sealed class TypesInSignatures : ISignatureTypeProvider<IEnumerable<TypeDefinitionHandle>, object?>
{
    private static readonly IEnumerable<TypeDefinitionHandle> None = [];

    public IEnumerable<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];

    public IEnumerable<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;

    public IEnumerable<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
        reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

    public IEnumerable<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;

    /// <summary>
    /// For List&lt;Counter&gt; the list type gives nothing and the argument gives Counter, so a use
    /// hidden in type arguments is still seen.
    /// </summary>
    public IEnumerable<TypeDefinitionHandle> GetGenericInstantiation(IEnumerable<TypeDefinitionHandle> genericType, ImmutableArray<IEnumerable<TypeDefinitionHandle>> typeArguments) =>
        genericType.Concat(typeArguments.SelectMany(t => t));

    /// <summary>
    /// An array, like the reference, pointer and pinned forms below, adds no type, so the element's
    /// result passes through unchanged.
    /// </summary>
    public IEnumerable<TypeDefinitionHandle> GetArrayType(IEnumerable<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;

    public IEnumerable<TypeDefinitionHandle> GetSZArrayType(IEnumerable<TypeDefinitionHandle> elementType) => elementType;

    public IEnumerable<TypeDefinitionHandle> GetByReferenceType(IEnumerable<TypeDefinitionHandle> elementType) => elementType;

    public IEnumerable<TypeDefinitionHandle> GetPointerType(IEnumerable<TypeDefinitionHandle> elementType) => elementType;

    public IEnumerable<TypeDefinitionHandle> GetPinnedType(IEnumerable<TypeDefinitionHandle> elementType) => elementType;

    /// <summary>
    /// The modifier itself is dropped; only the type it decorates counts.
    /// </summary>
    public IEnumerable<TypeDefinitionHandle> GetModifiedType(IEnumerable<TypeDefinitionHandle> modifier, IEnumerable<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;

    public IEnumerable<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<IEnumerable<TypeDefinitionHandle>> signature) =>
        signature.ReturnType.Concat(signature.ParameterTypes.SelectMany(t => t));

    /// <summary>
    /// A type parameter names no concrete type; its constraints are read separately by
    /// NamespaceReferences.
    /// </summary>
    public IEnumerable<TypeDefinitionHandle> GetGenericMethodParameter(object? genericContext, int index) => None;

    public IEnumerable<TypeDefinitionHandle> GetGenericTypeParameter(object? genericContext, int index) => None;
}
