/*
 * Reflects over one host type and publishes its bindable members to Lua as two tables, both kept
 * in the Lua registry. The constructor collects the static side, which BuildClassTable turns into
 * the class table; the instance side is collected once, by the first PushMetatable or Signatures
 * call that needs it. Methods become MethodGroup closures stored under their names, while
 * properties and fields go through Get and Set, which look the key up in a MemberTable. The
 * IsBindable checks decide during collection what scripts can reach, so nothing is filtered again
 * at call time.
 */
using System.Reflection;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace PetHost.Framework.Lua;

/// <summary>
/// What scripts see of one registered host type: a class table (static methods, static properties and
/// fields, enumeration values, constructors through a call or <c>New</c>) and a metatable for its instances
/// (methods, properties, fields). Members declared by .NET itself (<c>GetType</c> and the rest of
/// <see cref="object"/>) are never bound, so no path leads from a bound object to reflection.
/// </summary>
internal sealed class TypeBinding
{
    private readonly LuaRuntime runtime;
    private readonly InvokerCompiler compiler;
    private readonly Dictionary<string, MethodGroup> instanceMethods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MethodGroup> staticMethods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MethodGroup> operators = new(StringComparer.Ordinal);
    private readonly MemberTable instanceMembers = new();
    private readonly MemberTable staticMembers = new();
    private readonly MethodGroup? newGroup;
    private readonly MethodGroup? callGroup;
    // Formatted only for the API listing: registration happens at every start, the listing seldom.
    private readonly List<Func<string>> signatures = [];
    /// <summary>
    /// An opaque type collects no members: its objects can still be passed around, compared,
    /// printed and collected, but reading a name gives nil and writing one raises an error.
    /// </summary>
    private readonly bool opaque;
    /// <summary>
    /// Both the API listing and the metatable ask for the instance side; without this flag the
    /// second request would add its signatures again.
    /// </summary>
    private bool instanceSideCollected;
    /// <summary>
    /// 0 means not built yet; luaL_ref never hands out 0 for a table.
    /// </summary>
    private int metatableRef;

    public TypeBinding(LuaRuntime runtime, InvokerCompiler compiler, Type type, bool opaque)
    {
        this.runtime = runtime;
        this.compiler = compiler;
        Type = type;
        this.opaque = opaque;
        if (opaque)
        {
            return;
        }

        // The instance side waits for the first object of the type that reaches Lua.
        CollectMethods(type, BindingFlags.Static, staticMethods, 1);
        CollectAccessors(type, BindingFlags.Static, staticMembers);
        // Abstract types, which include C# static classes, cannot be instantiated, so they get
        // neither New nor a call form.
        var constructors = type.IsAbstract || type.IsEnum ? [] : type.GetConstructors().Where(IsBindable).ToArray();
        if (constructors.Length > 0 || type.IsValueType)
        {
            // A struct can always be made with no arguments, as in C#.
            var all = type.IsValueType && !constructors.Any(c => c.GetParameters().Length == 0)
                ? constructors.Cast<MethodBase>().Append(DefaultValueFactory(type))
                : constructors.Cast<MethodBase>();
            newGroup = new MethodGroup(type.Name, null, all, 1, compiler, runtime.Marshal);
            signatures.AddRange(all.Select(c => (Func<string>)(() => $"New({LuaApiSignature.Parameters(c)})")));
            // The same constructors need a second group because __call puts the class table at
            // index 1: Point.New(3, 4) has its arguments at 1 and 2, Point(3, 4) at 2 and 3.
            // Neither group has a fixed arity, so the number of arguments takes part in choosing
            // the constructor.
            callGroup = new MethodGroup(type.Name, null, all, 2, compiler, runtime.Marshal);
        }
    }

    public Type Type { get; }

    /// <summary>What scripts can reach on this type, one signature a member or overload, for the API listing.</summary>
    public IEnumerable<string> Signatures
    {
        get
        {
            if (Type.IsEnum)
            {
                return Enum.GetNames(Type).Select(name => $"{name} = {Convert.ToInt64(Enum.Parse(Type, name), System.Globalization.CultureInfo.InvariantCulture)}");
            }

            // A type whose objects have not reached Lua yet has only its static side collected, so
            // the listing has to force the rest.
            CollectInstanceSide();
            return signatures.Select(signature => signature()).Order(StringComparer.Ordinal);
        }
    }

    /// <summary>Registry reference of the class table, once built.</summary>
    public int ClassReference { get; private set; }

    /// <summary>
    /// Leaves exactly one value, the metatable, on the stack; BuildMetatable itself leaves the
    /// stack as it found it.
    /// </summary>
    public void PushMetatable(LuaState l)
    {
        if (metatableRef == 0)
        {
            BuildMetatable(l);
        }

        l.RawGetInteger(LuaRegistry.Index, metatableRef);
    }

    /// <summary>Builds the class table, leaves it on the stack and remembers it.</summary>
    public void BuildClassTable(LuaState l)
    {
        LuaMarshal.EnsureStack(l, 10);
        l.NewTable();
        if (Type.IsEnum)
        {
            foreach (var name in Enum.GetNames(Type))
            {
                // Enumeration values are plain integers stored in the table itself, so reading one
                // needs no host call.
                l.PushInteger(Convert.ToInt64(Enum.Parse(Type, name), System.Globalization.CultureInfo.InvariantCulture));
                l.SetField(-2, name);
            }
        }

        foreach (var (name, group) in staticMethods)
        {
            runtime.PushHostFunction(l, group.Call);
            l.SetField(-2, name);
        }

        if (newGroup != null)
        {
            // Set after the static methods, so the constructors take the name even if the type has
            // a static method called New.
            runtime.PushHostFunction(l, newGroup.Call);
            l.SetField(-2, "New");
        }

        // This second table becomes the metatable of the class table. Lua consults __index only
        // for keys the class table lacks, so static methods and enumeration values are found
        // directly and StaticGet handles just the remaining names.
        l.NewTable();
        runtime.PushHostFunction(l, StaticGet);
        l.SetField(-2, "__index");
        runtime.PushHostFunction(l, StaticSet);
        l.SetField(-2, "__newindex");
        if (callGroup != null)
        {
            runtime.PushHostFunction(l, callGroup.Call);
            l.SetField(-2, "__call");
        }

        // With this field set, getmetatable gives a script false instead of the table, and
        // setmetatable raises an error.
        l.PushBoolean(false);
        l.SetField(-2, "__metatable");
        // The names are anchored in the metatable because it lives as long as the class table
        // whose lookups depend on their addresses.
        staticMembers.Anchor(l, -1);
        l.SetMetaTable(-2);

        // Ref pops the value it stores, so a copy goes to the registry and the caller keeps the
        // table.
        l.PushCopy(-1);
        ClassReference = l.Ref(LuaRegistry.Index);
    }

    private void CollectInstanceSide()
    {
        if (opaque || instanceSideCollected)
        {
            return;
        }

        instanceSideCollected = true;
        // Instance methods start at argument 2 because the target is at 1: obj:Move(3) arrives as
        // obj, 3.
        CollectMethods(Type, BindingFlags.Instance, instanceMethods, 2);
        CollectAccessors(Type, BindingFlags.Instance, instanceMembers);
        CollectOperators(Type);
    }

    private void BuildMetatable(LuaState l)
    {
        CollectInstanceSide();
        LuaMarshal.EnsureStack(l, 10);
        l.NewTable();
        // The metatable lies below and the methods table on top, until the methods become __index
        // or part of it.
        l.NewTable();
        foreach (var (name, group) in instanceMethods)
        {
            runtime.PushHostFunction(l, group.Call);
            l.SetField(-2, name);
        }

        if (instanceMembers.IsEmpty)
        {
            l.SetField(-2, "__index"); // nothing but methods: a plain table, as fast as Lua indexing gets
        }
        else
        {
            // PushIndexer has to take up the methods table on top, since the following SetField
            // expects the metatable directly below the new function.
            runtime.PushIndexer(l, InstanceGet);
            l.SetField(-2, "__index");
        }

        // Operators are static in C#, so both operands are ordinary arguments from index 1. The
        // host object may be either one: for 2 * v Lua finds the metamethod on v and still passes
        // 2 first, and the group picks the overload whose parameter types fit.
        foreach (var (metamethod, group) in operators)
        {
            if (metamethod == "__unm")
            {
                // Lua passes the operand of a unary minus twice.
                runtime.PushHostFunction(l, state =>
                {
                    state.SetTop(1);
                    return group.Call(state);
                });
            }
            else
            {
                runtime.PushHostFunction(l, group.Call);
            }

            l.SetField(-2, metamethod);
        }

        runtime.PushHostFunction(l, InstanceSet);
        l.SetField(-2, "__newindex");
        runtime.PushHostFunction(l, ToText);
        l.SetField(-2, "__tostring");
        // Lua asks __eq only when two userdata are not already the same one.
        runtime.PushHostFunction(l, AreEqual);
        l.SetField(-2, "__eq");
        // __gc must be present before the metatable is set on any userdata, because Lua marks an
        // object for finalisation at that moment; a finaliser added later would not run for it,
        // and its ObjectTable slot would stay taken. Lua holds just a function pointer, so the
        // delegate must also stay alive as long as Lua can call it.
        l.PushCFunction(runtime.Pin(Finalize));
        l.SetField(-2, "__gc");
        l.PushBoolean(false);
        l.SetField(-2, "__metatable");
        instanceMembers.Anchor(l, -1);
        // Ref pops the metatable, which PushMetatable then reads back through this reference.
        metatableRef = l.Ref(LuaRegistry.Index);
    }

    private int InstanceGet(LuaState l) => Get(l, instanceMembers);

    private int InstanceSet(LuaState l) => Set(l, instanceMembers, "field or property");

    private int StaticGet(LuaState l) => Get(l, staticMembers);

    private int StaticSet(LuaState l) => Set(l, staticMembers, "static field or property");

    /// <summary>__index for members that are not methods: an unknown name reads as nil, as for any Lua table.</summary>
    private static int Get(LuaState l, MemberTable members)
    {
        var member = members.Find(l, 2);
        // A write-only property has a member but no getter, and reads as nil too.
        if (member?.Getter == null)
        {
            l.PushNil();
            return 1;
        }

        return member.Getter(l);
    }

    /// <summary>__newindex: writing an unknown or read-only member is an error, never a silent no-op.</summary>
    private int Set(LuaState l, MemberTable members, string kind)
    {
        var member = members.Find(l, 2);
        if (member?.Setter == null)
        {
            throw new LuaBindingException(member == null
                ? $"{Type.Name} has no {kind} '{l.ToString(2, false)}'"
                : $"{Type.Name}.{member.Name} is read-only");
        }

        return member.Setter(l);
    }

    private int ToText(LuaState l)
    {
        var value = runtime.Marshal.ToHostObject(l, 1);
        // The type name stands in when the userdata no longer yields an object or its ToString
        // returns null.
        l.PushString(value?.ToString() ?? Type.Name);
        return 1;
    }

    private int AreEqual(LuaState l)
    {
        var a = runtime.Marshal.ToHostObject(l, 1);
        var b = runtime.Marshal.ToHostObject(l, 2);
        // Boxed values get a new slot per push, so two pushes of the same vector are different
        // objects and must be compared by value. Classes compare by identity, even when they
        // override Equals.
        l.PushBoolean(ReferenceEquals(a, b) || (a != null && a.GetType().IsValueType && a.Equals(b)));
        return 1;
    }

    private int Finalize(IntPtr state)
    {
        // A raw finaliser: it must never throw into Lua.
        try
        {
            runtime.Marshal.Collect(LuaState.FromIntPtr(state), 1);
        }
        catch (Exception e)
        {
            // An exception leaving this method would have to cross Lua's native frames, so a
            // failure is logged and Lua sees a normal return without results.
            PetHost.Engine.Core.EngineLog.LogException(e);
        }

        return 0;
    }

    private void CollectMethods(Type type, BindingFlags scope, Dictionary<string, MethodGroup> groups, int firstArgument)
    {
        // Without FlattenHierarchy reflection omits static methods inherited from base types,
        // while inherited public instance methods are included. Property accessors and operators
        // are special names and are bound elsewhere; a generic method definition has no type
        // arguments to call it with.
        var methods = type.GetMethods(BindingFlags.Public | scope)
            .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && IsBindable(m))
            .GroupBy(m => m.Name, StringComparer.Ordinal);
        foreach (var overloads in methods)
        {
            // Overloads are told apart by their parameter types: a derived Move(int) replaces the
            // base type's Move(int), while the base type's Move(string) stays in the group.
            var distinct = MostDerived(overloads, m => string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName))).ToList();
            var call = scope == BindingFlags.Instance ? ":" : ".";
            signatures.AddRange(distinct.Select(m => (Func<string>)(() => $"{call}{m.Name}({LuaApiSignature.Parameters(m)}): {LuaApiSignature.TypeName(m.ReturnType)}")));
            groups[overloads.Key] = new MethodGroup(overloads.Key, scope == BindingFlags.Instance ? type : null, distinct, firstArgument, compiler, runtime.Marshal, fixedArity: true);
        }
    }

    private void CollectOperators(Type type)
    {
        var overloads = type.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.IsSpecialName && Metamethods.ContainsKey(m.Name) && IsBindable(m))
            .GroupBy(m => Metamethods[m.Name], StringComparer.Ordinal);
        foreach (var group in overloads)
        {
            signatures.Add(() => $"operator {group.Key}");
            operators[group.Key] = new MethodGroup(group.Key, null, group, 1, compiler, runtime.Marshal, fixedArity: true);
        }
    }

    private void CollectAccessors(Type type, BindingFlags scope, MemberTable table)
    {
        var isStatic = scope == BindingFlags.Static;
        // Indexers take parameters that a lookup by name cannot supply, so they are left out.
        var properties = type.GetProperties(BindingFlags.Public | scope)
            .Where(p => p.GetIndexParameters().Length == 0 && IsBindableType(p.PropertyType) && IsDeclaredByHost(p));
        foreach (var property in MostDerived(properties, p => p.Name))
        {
            var getter = property.GetMethod is { IsPublic: true } ? compiler.CompileGetterLazy(property, isStatic) : null;
            // Each accessor is checked separately, so a property with a private setter is bound as
            // read-only.
            var setter = property.SetMethod is { IsPublic: true } ? compiler.CompileSetterLazy(property, isStatic) : null;
            table.Add(new BoundMember(property.Name, getter, setter));
            signatures.Add(() => LuaApiSignature.Value(isStatic, property.Name, property.PropertyType, getter != null, setter != null));
        }

        // The static fields of an enumeration are its values, which BuildClassTable already stores
        // as integers.
        var fields = type.GetFields(BindingFlags.Public | scope)
            .Where(f => IsBindableType(f.FieldType) && IsDeclaredByHost(f) && !(type.IsEnum && isStatic));
        foreach (var field in MostDerived(fields, f => f.Name))
        {
            var getter = compiler.CompileGetterLazy(field, isStatic);
            // Constants and readonly fields get no setter, which makes Set report them as
            // read-only.
            var setter = field.IsInitOnly || field.IsLiteral ? null : compiler.CompileSetterLazy(field, isStatic);
            table.Add(new BoundMember(field.Name, getter, setter));
            signatures.Add(() => LuaApiSignature.Value(isStatic, field.Name, field.FieldType, canRead: true, setter != null));
        }
    }

    /// <summary>Keeps one member per key: the one declared by the most derived type (hidden members drop out).</summary>
    private static IEnumerable<T> MostDerived<T>(IEnumerable<T> members, Func<T, string> key)
        where T : MemberInfo =>
        members.GroupBy(key, StringComparer.Ordinal).Select(same => same.Aggregate((a, b) =>
            b.DeclaringType!.IsSubclassOf(a.DeclaringType!) ? b : a));

    /// <summary>
    /// Operators not listed here are ignored. Greater-than needs no entry because Lua evaluates a
    /// &gt; b as b &lt; a, and equality goes through AreEqual.
    /// </summary>
    private static readonly Dictionary<string, string> Metamethods = new(StringComparer.Ordinal)
    {
        ["op_Addition"] = "__add",
        ["op_Subtraction"] = "__sub",
        ["op_Multiply"] = "__mul",
        ["op_Division"] = "__div",
        ["op_UnaryNegation"] = "__unm",
        ["op_LessThan"] = "__lt",
        ["op_LessThanOrEqual"] = "__le",
    };

    /// <summary>
    /// One unsupported parameter or return type drops just that overload; the others of the same
    /// name stay bound.
    /// </summary>
    private bool IsBindable(MethodBase method)
    {
        if (!IsDeclaredByHost(method))
        {
            return false;
        }

        foreach (var p in method.GetParameters())
        {
            var type = p.ParameterType;
            // Out parameters are allowed because they become extra results, not arguments: bool
            // TryGet(string key, out int value) takes one Lua argument and returns two values.
            if (type.IsByRef && !(p.IsOut && !p.IsIn))
            {
                return false; // ref and in parameters have no Lua form
            }

            // IsBindableType rejects by-ref types, so an out parameter is judged by the type it
            // refers to.
            if (!IsBindableType(type.IsByRef ? type.GetElementType()! : type))
            {
                return false;
            }
        }

        return method is not MethodInfo info || info.ReturnType == typeof(void) || IsBindableType(info.ReturnType);
    }

    /// <summary>
    /// Pointers, by-ref types and ref structs such as Span cannot be boxed into an object, and an
    /// open generic type has no values.
    /// </summary>
    private static bool IsBindableType(Type type) =>
        !type.IsPointer && !type.IsByRefLike && !type.IsByRef && !type.ContainsGenericParameters;

    /// <summary>
    /// Members of the registered type itself are bound even when .NET declares it (System.Numerics vectors);
    /// members it inherits from .NET's base types (<see cref="object"/>, <see cref="ValueType"/>, …) are not.
    /// </summary>
    private bool IsDeclaredByHost(MemberInfo member) =>
        member.DeclaringType == Type || !LuaBindings.IsPlatformAssembly(member.DeclaringType!.Assembly);

    /// <summary>
    /// Reflection lists no constructor for a struct's implicit parameterless form, so a closed
    /// DefaultOf method takes its place among the constructors. The type must be a value type, or
    /// MakeGenericMethod fails on the struct constraint.
    /// </summary>
    private static MethodInfo DefaultValueFactory(Type type) =>
        typeof(TypeBinding).GetMethod(nameof(DefaultOf), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);

    private static T DefaultOf<T>()
        where T : struct => default;
}
