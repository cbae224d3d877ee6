/*
 * Compiles, for a given delegate type, a lambda that packs its arguments into an object array,
 * passes them to LuaFunctionRef.Invoke and turns the first result into the return type. Create
 * builds the expression tree; FirstResult runs inside the compiled delegate when it must return a
 * value.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace PetHost.Framework.Lua;

/// <summary>Builds host delegates (event listeners, callbacks) that call a Lua function reference.</summary>
internal static class DelegateFactory
{
    private static readonly MethodInfo InvokeMethod = typeof(LuaFunctionRef).GetMethod(nameof(LuaFunctionRef.Invoke))!;
    private static readonly MethodInfo FirstResultMethod = typeof(DelegateFactory).GetMethod(nameof(FirstResult), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// The reference is baked in as a constant, so the delegate keeps it reachable. Each call
    /// compiles a separate delegate: to unsubscribe, keep the one that was subscribed.
    /// </summary>
    public static Delegate Create(Type delegateType, LuaFunctionRef function)
    {
        var signature = delegateType.GetMethod("Invoke")!;
        var parameters = signature.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var args = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
        Expression call = Expression.Call(Expression.Constant(function), InvokeMethod, args);
        if (signature.ReturnType != typeof(void))
        {
            call = Expression.Call(FirstResultMethod.MakeGenericMethod(signature.ReturnType), call);
        }

        return Expression.Lambda(delegateType, call, parameters).Compile();
    }

    private static T FirstResult<T>(object?[]? results)
    {
        var first = results is { Length: > 0 } ? results[0] : null;
        // A value already of the type passes unchanged and null gives the default, such as 0 or
        // false. Other convertible values are converted: a double 2.5 becomes 2 for an int, as
        // halves round to even.
        return first switch
        {
            T value => value,
            null => default!,
            IConvertible convertible => (T)convertible.ToType(typeof(T), System.Globalization.CultureInfo.InvariantCulture),
            _ => throw new LuaBindingException($"a Lua callback returned {first.GetType().Name} where {typeof(T).Name} was expected"),
        };
    }
}
