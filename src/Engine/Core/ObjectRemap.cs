using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace PetHost.Engine.Core;

/// <summary>
/// The source-to-copy mapping of one instantiate, and the value copier that uses it: references to objects
/// and components inside the copied tree become references to their copies; references outside stay.
/// It is valid only while the copy is being made (inside <see cref="Component.OnCopied"/>).
/// </summary>
/// <remarks>
/// Values are copied as follows: numbers, texts, enumerations and plain structs as they are; arrays,
/// <see cref="List{T}"/> and <see cref="Dictionary{TKey, TValue}"/> as new collections of copied elements;
/// classes marked [Serializable] as new objects with their public and <see cref="PersistentFieldAttribute"/>
/// fields copied; anything else (assets, services, streams, delegates) by reference. Objects reached twice
/// are copied once, so shared data stays shared in the copy and cycles end.
/// </remarks>
public sealed class ObjectRemap
{
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> ListFactories = new();

    private readonly List<EngineObject> sources;
    private Dictionary<object, object>? copied;

    internal ObjectRemap(int capacity)
    {
        sources = new List<EngineObject>(capacity);
    }

    /// <summary>How many objects and components were copied.</summary>
    public int Count => sources.Count;

    /// <summary>The copy of obj when it lies inside the copied tree, otherwise obj itself.</summary>
    public T? Remap<T>(T? obj)
        where T : EngineObject =>
        obj is not null && ReferenceEquals(obj.CopyRemap, this) ? (T)obj.CopyTarget! : obj;

    /// <summary>Copies one stored value by the rules above.</summary>
    public object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return ReferenceEquals(engineObject.CopyRemap, this) ? engineObject.CopyTarget : engineObject;
            case string or Delegate or ValueType or Type:
                return value;
        }

        if (copied is not null && copied.TryGetValue(value, out var existing))
        {
            return existing;
        }

        var type = value.GetType();
        if (value is Array array)
        {
            return CopyArray(array, type);
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                return CopyList((IList)value, type);
            }

            if (definition == typeof(Dictionary<,>))
            {
                return CopyDictionary((IDictionary)value, type);
            }
        }

        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract)
        {
            return CopyDataObject(value, type);
        }

        return value;
    }

    internal void Add(EngineObject source, EngineObject copy)
    {
        if (source.CopyRemap is not null)
        {
            throw new InvalidOperationException($"{source} is being copied already; an instantiate cannot start inside another's copy hooks.");
        }

        source.CopyRemap = this;
        source.CopyTarget = copy;
        sources.Add(source);
    }

    /// <summary>The copy of a source object of this copy, or none.</summary>
    internal EngineObject? CopyOf(EngineObject source) => ReferenceEquals(source.CopyRemap, this) ? source.CopyTarget : null;

    /// <summary>Takes the marks off the source objects once every reference is remapped.</summary>
    internal void Release()
    {
        foreach (var source in sources)
        {
            source.CopyRemap = null;
            source.CopyTarget = null;
        }
    }

    private Array CopyArray(Array source, Type type)
    {
        if (source.Rank != 1)
        {
            var clone = (Array)source.Clone();
            Remember(source, clone);
            return clone;
        }

        var elementType = type.GetElementType()!;
        var result = Array.CreateInstance(elementType, source.Length);
        Remember(source, result);
        if (FieldCopyPlan.IsPlain(elementType))
        {
            Array.Copy(source, result, source.Length);
            return result;
        }

        for (var i = 0; i < source.Length; i++)
        {
            result.SetValue(CopyValue(source.GetValue(i)), i);
        }

        return result;
    }

    private IList CopyList(IList source, Type type)
    {
        var result = ListFactories.GetOrAdd(type, MakeListFactory)(source.Count);
        Remember(source, result);
        for (var i = 0; i < source.Count; i++)
        {
            result.Add(CopyValue(source[i]));
        }

        return result;
    }

    private void Remember(object source, object copy) => (copied ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance)).Add(source, copy);

    private static Func<int, IList> MakeListFactory(Type listType)
    {
        var capacity = Expression.Parameter(typeof(int), "capacity");
        var constructor = listType.GetConstructor([typeof(int)])!;
        return Expression.Lambda<Func<int, IList>>(Expression.Convert(Expression.New(constructor, capacity), typeof(IList)), capacity).Compile();
    }

    private IDictionary CopyDictionary(IDictionary source, Type type)
    {
        var comparer = type.GetProperty("Comparer")!.GetValue(source);
        var result = (IDictionary)Activator.CreateInstance(type, comparer)!;
        Remember(source, result);
        foreach (DictionaryEntry entry in source)
        {
            result.Add(CopyValue(entry.Key)!, CopyValue(entry.Value));
        }

        return result;
    }

    private object CopyDataObject(object source, Type type)
    {
        var result = FieldCopyPlan.CreateDataObject(type);
        Remember(source, result);
        FieldCopyPlan.For(type).Copy(source, result, this);
        return result;
    }
}
