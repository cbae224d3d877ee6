using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace PetHost.Engine.Core;

/// <summary>
/// The compiled field copier of one component or data type: plain fields are assigned directly, the
/// others go through <see cref="ObjectRemap.CopyValue"/>. Built once per type, so a copy costs about what
/// hand-written assignments would.
/// </summary>
internal sealed class FieldCopyPlan
{
    private static readonly ConcurrentDictionary<Type, FieldCopyPlan> Plans = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainTypes = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> DataFactories = new();
    private static readonly MethodInfo CopyValueMethod = typeof(ObjectRemap).GetMethod(nameof(ObjectRemap.CopyValue))!;
    private static readonly MethodInfo ContainsReferencesMethod =
        typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;

    private readonly Action<object, object, ObjectRemap> copy;

    private FieldCopyPlan(Action<object, object, ObjectRemap> copy)
    {
        this.copy = copy;
    }

    public static FieldCopyPlan For(Type type) => Plans.GetOrAdd(type, Build);

    /// <summary>Whether values of the type are copied by plain assignment (no references inside).</summary>
    public static bool IsPlain(Type type) => PlainTypes.GetOrAdd(type, static t =>
        t == typeof(string) || (t.IsValueType && !(bool)ContainsReferencesMethod.MakeGenericMethod(t).Invoke(null, null)!));

    /// <summary>
    /// The fields instantiate copies and templates store: public instance fields and non-public ones marked
    /// <see cref="PersistentFieldAttribute"/>, declared below the engine's base classes, minus those marked
    /// <see cref="TransientAttribute"/>, read-only fields and delegates (run-time wiring).
    /// </summary>
    public static IReadOnlyList<FieldInfo> StoredFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var stored = field.IsPublic || field.IsDefined(typeof(PersistentFieldAttribute), true);
                if (stored
                    && !field.IsInitOnly
                    && !field.IsDefined(typeof(TransientAttribute), true)
                    && !typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return fields;
    }

    /// <summary>A fresh instance of a data class: its parameterless constructor when it has one.</summary>
    public static object CreateDataObject(Type type) => DataFactories.GetOrAdd(type, static t =>
    {
        var constructor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor is null)
        {
            return () => RuntimeHelpers.GetUninitializedObject(t);
        }

        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(constructor), typeof(object))).Compile();
    })();

    public void Copy(object source, object target, ObjectRemap remap) => copy(source, target, remap);

    private static bool IsEngineBase(Type type) =>
        type == typeof(object) || type == typeof(EngineObject) || type == typeof(Component) || type == typeof(Behaviour)
        || type == typeof(Transform) || type == typeof(RectTransform);

    private static FieldCopyPlan Build(Type type)
    {
        var fields = StoredFields(type);
        if (fields.Count == 0)
        {
            return new FieldCopyPlan(static (_, _, _) => { });
        }

        var sourceParameter = Expression.Parameter(typeof(object), "source");
        var targetParameter = Expression.Parameter(typeof(object), "target");
        var remapParameter = Expression.Parameter(typeof(ObjectRemap), "remap");
        var source = Expression.Variable(type, "typedSource");
        var target = Expression.Variable(type, "typedTarget");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(sourceParameter, type)),
            Expression.Assign(target, Expression.Convert(targetParameter, type)),
        };

        foreach (var field in fields)
        {
            Expression value = Expression.Field(source, field);
            if (!IsPlain(field.FieldType))
            {
                var copied = Expression.Call(remapParameter, CopyValueMethod, Expression.Convert(value, typeof(object)));
                value = Expression.Convert(copied, field.FieldType);
            }

            body.Add(Expression.Assign(Expression.Field(target, field), value));
        }

        var lambda = Expression.Lambda<Action<object, object, ObjectRemap>>(
            Expression.Block([source, target], body), sourceParameter, targetParameter, remapParameter);
        return new FieldCopyPlan(lambda.Compile());
    }
}
