/*
 * Turns reflected methods, constructors, properties and fields into delegates that work directly
 * on the Lua stack. Compile and the accessor methods build an expression tree in which Read and
 * ReadSelf fetch values through LuaMarshal and Push puts results back, then compile it. The stack
 * layout is fixed: an instance target sits at index 1, and a setter's value at index 3. Each
 * delegate returns how many values it pushed, so each Push must leave exactly one value on the
 * stack. The marshal is baked into the delegates, which therefore serve only the runtime that
 * marshal belongs to.
 */
using System.Linq.Expressions;
using System.Reflection;
using LuaState = KeraLua.Lua;

namespace PetHost.Framework.Lua;

/// <summary>Runs one overload with its arguments on the Lua stack; returns the number of results pushed.</summary>
internal delegate int Invoker(LuaState l, int argumentCount);

/// <summary>Accesses one property or field; returns the number of results pushed.</summary>
internal delegate int Accessor(LuaState l);

/// <summary>
/// Compiles a typed delegate per bound member: arguments are read straight from the stack into the
/// parameter types and results pushed by their static types, so a call does no reflection and no boxing
/// of numbers.
/// </summary>
internal sealed class InvokerCompiler(LuaMarshal marshal)
{
    /// <summary>
    /// Marshal methods are looked up here by name alone, so each one used must stay public and have
    /// no overloads; otherwise building the tree fails.
    /// </summary>
    private static readonly Type Self = typeof(LuaMarshal);
    private readonly ConstantExpression marshalConstant = Expression.Constant(marshal);
    /// <summary>
    /// Expression trees match parameters by object identity, not by name, so these same two objects
    /// must appear both in the bodies and in the lambdas' parameter lists.
    /// </summary>
    private readonly ParameterExpression state = Expression.Parameter(typeof(LuaState), "l");
    private readonly ParameterExpression count = Expression.Parameter(typeof(int), "argc");

    /// <summary>
    /// An invoker for <paramref name="method"/> called with <paramref name="supplied"/> Lua arguments
    /// (trailing optional parameters beyond that take their defaults) starting at stack index <paramref name="firstArgument"/>.
    /// </summary>
    public Invoker Compile(MethodBase method, int supplied, bool variadic, int firstArgument)
    {
        var body = new List<Expression>();
        var locals = new List<ParameterExpression>();
        var outs = new List<ParameterExpression>();
        var args = new List<Expression>();
        var parameters = method.GetParameters();
        var luaIndex = firstArgument;
        var given = 0;
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (p.ParameterType.IsByRef)
            {
                // A by-ref parameter uses up no Lua argument. It gets a local that starts at its
                // type's default, is passed by reference and is pushed as an extra result after
                // the call.
                var local = Expression.Variable(p.ParameterType.GetElementType()!, p.Name);
                locals.Add(local);
                outs.Add(local);
                args.Add(local);
            }
            else if (variadic && i == parameters.Length - 1)
            {
                var element = p.ParameterType.GetElementType()!;
                // Only the argument count is known at run time; the start index is fixed at
                // compile time. With firstArgument 2 and one fixed parameter, luaIndex is 3, so 4
                // arguments leave 4 - (3 - 2) = 3 for the array, at indices 3 to 5.
                var rest = Expression.Subtract(count, Expression.Constant(luaIndex - firstArgument));
                args.Add(Expression.Call(marshalConstant, Self.GetMethod(nameof(LuaMarshal.ReadParams))!.MakeGenericMethod(element),
                    state, Expression.Constant(luaIndex), rest));
            }
            else if (given < supplied)
            {
                args.Add(Read(p.ParameterType, Expression.Constant(luaIndex)));
                luaIndex++;
                given++;
            }
            else
            {
                args.Add(DefaultOf(p));
            }
        }

        Expression call;
        Type result;
        if (method is ConstructorInfo constructor)
        {
            call = Expression.New(constructor, args);
            result = constructor.DeclaringType!;
        }
        else
        {
            var info = (MethodInfo)method;
            call = Expression.Call(info.IsStatic ? null : ReadSelf(info.DeclaringType!), info, args);
            result = info.ReturnType;
        }

        var pushed = 0;
        if (result == typeof(void))
        {
            body.Add(call);
        }
        else
        {
            body.Add(Push(result, call));
            pushed++;
        }

        // These pushes must follow the call, which fills the locals. Lua thus receives the return
        // value first, then the by-ref values in parameter order.
        foreach (var local in outs)
        {
            body.Add(Push(local.Type, local));
            pushed++;
        }

        // The last expression of a block is its value, so this constant becomes the invoker's
        // return value.
        body.Add(Expression.Constant(pushed));
        return Expression.Lambda<Invoker>(Expression.Block(locals, body), state, count).Compile();
    }

    /// <summary>
    /// Compilation waits until the member is first read, so members that scripts never touch cost
    /// no compile. Mode None takes no lock, so the value must be requested from one thread at a
    /// time.
    /// </summary>
    public Lazy<Accessor> CompileGetterLazy(MemberInfo member, bool isStatic) =>
        new(() => CompileGetter(member, isStatic), LazyThreadSafetyMode.None);

    /// <summary>
    /// An error in building the setter, such as for a property that cannot be written, likewise
    /// shows up at the first write and not at binding.
    /// </summary>
    public Lazy<Accessor> CompileSetterLazy(MemberInfo member, bool isStatic) =>
        new(() => CompileSetter(member, isStatic), LazyThreadSafetyMode.None);

    /// <summary>A getter for a property or field; an instance member reads its target at index 1.</summary>
    public Accessor CompileGetter(MemberInfo member, bool isStatic)
    {
        var target = isStatic ? null : ReadSelf(member.DeclaringType!);
        var access = Expression.MakeMemberAccess(target, member);
        var body = Expression.Block(Push(access.Type, access), Expression.Constant(1));
        return Expression.Lambda<Accessor>(body, state).Compile();
    }

    /// <summary>A setter taking the value at index 3 (as __newindex receives it).</summary>
    public Accessor CompileSetter(MemberInfo member, bool isStatic)
    {
        var type = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
        var declaring = member.DeclaringType!;
        if (!isStatic && declaring.IsValueType)
        {
            // A struct is boxed in its slot: set through reflection so the boxed copy itself changes.
            return l =>
            {
                // ToHostObject has to return the stored box itself, as the write lands in whatever
                // object it returns.
                var box = marshal.ToHostObject(l, 1) ?? throw new LuaBindingException($"{declaring.Name} expected");
                var value = marshal.ReadAs(l, 3, type);
                if (member is PropertyInfo property)
                {
                    property.SetValue(box, value);
                }
                else
                {
                    ((FieldInfo)member).SetValue(box, value);
                }

                return 0;
            };
        }

        var target = isStatic ? null : ReadSelf(declaring);
        var assign = Expression.Assign(Expression.MakeMemberAccess(target, member), Read(type, Expression.Constant(3)));
        return Expression.Lambda<Accessor>(Expression.Block(assign, Expression.Constant(0)), state).Compile();
    }

    private Expression ReadSelf(Type type)
    {
        var index = Expression.Constant(1);
        if (type.IsValueType)
        {
            // A value type cannot be the target of the null-yielding type test below, so it has
            // its own generic reader.
            return Expression.Call(marshalConstant, Self.GetMethod(nameof(LuaMarshal.ReadSelf))!.MakeGenericMethod(type), state, index);
        }

        // A plain type test on the exact type: the generic reader's test goes through shared generic code.
        var target = Expression.TypeAs(Expression.Call(marshalConstant, Self.GetMethod(nameof(LuaMarshal.ToHostObject))!, state, index), type);
        var wrong = Expression.Call(marshalConstant, Self.GetMethod(nameof(LuaMarshal.WrongSelf))!, state, index, Expression.Constant(type));
        // The type test yields null both for a missing object and for one of another type; only
        // then is WrongSelf called and its exception thrown. The throw is typed so that both sides
        // of the coalesce agree.
        return Expression.Coalesce(target, Expression.Throw(wrong, type));
    }

    private Expression Read(Type type, Expression index)
    {
        if (type == typeof(bool))
        {
            return Expression.Call(Self.GetMethod(nameof(LuaMarshal.ReadBoolean))!, state, index);
        }

        if (type == typeof(string))
        {
            return Expression.Call(Self.GetMethod(nameof(LuaMarshal.ReadString))!, state, index);
        }

        if (type.IsEnum)
        {
            return Expression.Call(Self.GetMethod(nameof(LuaMarshal.ReadEnum))!.MakeGenericMethod(type), state, index);
        }

        if (IsInteger(type))
        {
            // This conversion is unchecked, so a number outside the parameter's range wraps: 300
            // for a byte arrives as 44.
            return Expression.Convert(Expression.Call(Self.GetMethod(nameof(LuaMarshal.ReadInteger))!, state, index), type);
        }

        if (type == typeof(double) || type == typeof(float) || type == typeof(decimal))
        {
            return Expression.Convert(Expression.Call(Self.GetMethod(nameof(LuaMarshal.ReadNumber))!, state, index), type);
        }

        // Whatever has no direct reader above, nullable numbers included, goes through the marshal
        // instance.
        return Expression.Call(marshalConstant, Self.GetMethod(nameof(LuaMarshal.ReadValue))!.MakeGenericMethod(type), state, index);
    }

    /// <summary>
    /// The choice follows the declared type, not the runtime value: a bool returned as object goes
    /// to PushValue.
    /// </summary>
    private MethodCallExpression Push(Type type, Expression value)
    {
        if (type == typeof(bool))
        {
            return Expression.Call(Self.GetMethod(nameof(LuaMarshal.PushBoolean))!, state, value);
        }

        if (type == typeof(string))
        {
            return Expression.Call(Self.GetMethod(nameof(LuaMarshal.PushString))!, state, value);
        }

        if (type.IsEnum)
        {
            // Enums reach Lua as their underlying number, not as a name.
            var number = Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(type)), typeof(long));
            return Expression.Call(Self.GetMethod(nameof(LuaMarshal.PushInteger))!, state, number);
        }

        if (IsInteger(type))
        {
            // Also unchecked: a ulong above long.MaxValue turns negative, and a char is pushed as
            // its code, so 'A' becomes 65.
            return Expression.Call(Self.GetMethod(nameof(LuaMarshal.PushInteger))!, state, Expression.Convert(value, typeof(long)));
        }

        if (type == typeof(double) || type == typeof(float) || type == typeof(decimal))
        {
            return Expression.Call(Self.GetMethod(nameof(LuaMarshal.PushNumber))!, state, Expression.Convert(value, typeof(double)));
        }

        return Expression.Call(marshalConstant, Self.GetMethod(nameof(LuaMarshal.PushValue))!.MakeGenericMethod(type), state, value);
    }

    private static Expression DefaultOf(ParameterInfo parameter)
    {
        var type = parameter.ParameterType;
        // A null default also covers a struct parameter declared with "= default", where a null
        // constant could not be converted; Expression.Default gives the zeroed struct instead.
        if (!parameter.HasDefaultValue || parameter.DefaultValue == null)
        {
            return Expression.Default(type);
        }

        var value = parameter.DefaultValue;
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying.IsEnum)
        {
            // Reflection can report the default of a nullable enum as a bare number. For
            // DayOfWeek? day = DayOfWeek.Monday, 1 becomes DayOfWeek.Monday here and the
            // conversion below wraps it in the nullable.
            value = Enum.ToObject(underlying, value);
        }

        return Expression.Convert(Expression.Constant(value), type);
    }

    /// <summary>
    /// Matches exact types only, so enums, bool and nullable integers give false and must be
    /// handled by their own branches in Read and Push.
    /// </summary>
    internal static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(sbyte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(char);
}
