/*
 * Handles both directions of every crossing between a Lua stack slot and a .NET value. Reads go
 * through small typed readers or through ReadAs, which switches first on the Lua type and then on
 * the wanted .NET type, descending into ReadArray or ReadTable for tables. Fit scores a value
 * against a type without converting it. Pushes start at PushValue or PushObject, which recurse
 * through PushList and PushDictionary and leave one value on the stack. An object with no Lua
 * counterpart becomes a small userdata block holding only a slot id: PushUserData writes it, Block
 * recognises it, ToHostObject looks the id up in the runtime's object table and Collect gives the
 * slot back.
 */
using System.Collections;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace PetHost.Framework.Lua;

/// <summary>
/// Moves values between the Lua stack and the host. Numbers, texts and booleans map to their .NET kinds;
/// host objects travel as userdata bound to their registered type (an unregistered object is an opaque
/// handle without members); arrays, lists and dictionaries arrive in Lua as tables, and a table reaching an
/// untyped place arrives as a snapshot (object?[] for a sequence, else a dictionary); Lua functions arrive as
/// <see cref="LuaFunctionRef"/> or as a delegate of the parameter's type; class tables arrive as
/// <see cref="Type"/>. The generated bindings call the typed readers and pushers directly.
/// </summary>
internal sealed unsafe class LuaMarshal
{
    /// <summary>
    /// Two Int32 values: the magic at offset 0 and the object's slot id at offset 4. Block,
    /// ToHostObject, PushUserData and Collect all rely on this layout.
    /// </summary>
    private const int BlockSize = 8;
    /// <summary>
    /// The outermost table has depth 0, so 32 nested levels are read and the 33rd is refused.
    /// </summary>
    private const int MaxTableDepth = 32;
    private readonly LuaRuntime runtime;
    /// <summary>
    /// Drawn once per marshaller, so a block written by one with a different magic is not taken for
    /// ours.
    /// </summary>
    private readonly int magic = Random.Shared.Next(1, int.MaxValue);

    public LuaMarshal(LuaRuntime runtime) => this.runtime = runtime;

    // ---- readers -------------------------------------------------------------------------------------

    public static bool ReadBoolean(LuaState l, int index) => l.Type(index) switch
    {
        LuaType.Boolean => l.ToBoolean(index),
        LuaType.Nil or LuaType.None => false,
        var type => throw BadArgument(l, index, "boolean", type),
    };

    /// <summary>
    /// Accepts integers, floats and numeric strings; nil is not a number, so a missing argument
    /// throws here, whereas ReadBoolean takes it as false.
    /// </summary>
    public static long ReadInteger(LuaState l, int index)
    {
        // A failed conversion also returns 0, so only this flag tells a real zero from a failure.
        int isInteger;
        var value = LuaNative.ToIntegerX(l.Handle, index, &isInteger);
        if (isInteger != 0)
        {
            return value;
        }

        // A float truncates toward zero. Numeric strings convert, as Lua's own library functions allow.
        int isNumber;
        // Reached by values without an exact integer form: 3.0 already succeeded above, while 2.9
        // comes here and gives 2, and -2.9 gives -2.
        var number = LuaNative.ToNumberX(l.Handle, index, &isNumber);
        return isNumber != 0 ? (long)number : throw BadArgument(l, index, "number", l.Type(index));
    }

    /// <summary>
    /// Integers and numeric strings convert too, so "0.5" reads as 0.5; nil throws.
    /// </summary>
    public static double ReadNumber(LuaState l, int index)
    {
        int isNumber;
        var number = LuaNative.ToNumberX(l.Handle, index, &isNumber);
        return isNumber != 0 ? number : throw BadArgument(l, index, "number", l.Type(index));
    }

    /// <summary>
    /// The type is tested first because Lua's own string conversion rewrites a number in its stack
    /// slot. Formatting on the host side leaves the slot a number.
    /// </summary>
    public static string? ReadString(LuaState l, int index) => l.Type(index) switch
    {
        LuaType.String => l.ToString(index, false),
        LuaType.Number => FormatNumber(l, index),
        LuaType.Nil or LuaType.None => null,
        var type => throw BadArgument(l, index, "string", type),
    };

    /// <summary>
    /// Names must match in case, and an unknown one makes Enum.Parse throw ArgumentException.
    /// Numbers are not checked against the defined members.
    /// </summary>
    public static TEnum ReadEnum<TEnum>(LuaState l, int index)
        where TEnum : struct, Enum
    {
        if (l.Type(index) == LuaType.String)
        {
            return Enum.Parse<TEnum>(l.ToString(index, false));
        }

        return (TEnum)Enum.ToObject(typeof(TEnum), ReadInteger(l, index));
    }

    /// <summary>Reads any other parameter type: objects, structs, arrays, functions, delegates, type handles.</summary>
    public T ReadValue<T>(LuaState l, int index)
    {
        var value = ReadAs(l, index, typeof(T));
        // The default of T is non-null only for a non-nullable value type, so nil is refused for
        // an int but passes as null for a string or an int?.
        if (value == null && default(T) != null)
        {
            throw BadArgument(l, index, typeof(T).Name, l.Type(index));
        }

        return (T)value!;
    }

    /// <summary>Reads the target of an instance call.</summary>
    public T ReadSelf<T>(LuaState l, int index)
    {
        // A null from the lookup also fails the type test below, so nil, a table and a foreign
        // userdata all end in the same message.
        var value = ToHostObject(l, index);
        return value is T target ? target : throw WrongSelf(l, index, typeof(T));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in a throw
    /// expression.
    /// </summary>
    public LuaBindingException WrongSelf(LuaState l, int index, Type type) =>
        new($"calling a {type.Name} member on {Describe(l, index)}; use ':' for methods");

    /// <summary>Reads arguments <paramref name="first"/> .. first + count - 1 into a params array.</summary>
    public T[] ReadParams<T>(LuaState l, int first, int count)
    {
        // The count goes below zero when a script passes fewer arguments than come before the
        // params array; that gives an empty array.
        var items = new T[Math.Max(0, count)];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = ReadValue<T>(l, first + i);
        }

        return items;
    }

    /// <summary>Natural conversion for untyped places: integers become long, other numbers double.</summary>
    public object? ReadObject(LuaState l, int index) => ReadAs(l, index, typeof(object));

    /// <summary>
    /// Gives a boxed value that fits the type, or null for nil whatever the type is, leaving the
    /// caller to decide whether null is allowed. A case whose guard fails drops to the throw at the
    /// end.
    /// </summary>
    public object? ReadAs(LuaState l, int index, Type type)
    {
        var luaType = l.Type(index);
        switch (luaType)
        {
            case LuaType.Nil:
            case LuaType.None:
                return null;
            case LuaType.Boolean when type == typeof(bool) || type == typeof(object) || type == typeof(bool?):
                return l.ToBoolean(index);
            case LuaType.Number:
                // Nullable is unwrapped because Convert.ChangeType cannot target it and IsEnum is
                // false for it; a boxed int unboxes to int? just as well.
                return ReadNumberAs(l, index, Nullable.GetUnderlyingType(type) ?? type);
            case LuaType.String when type == typeof(string) || type == typeof(object):
                return l.ToString(index, false);
            case LuaType.String when type == typeof(byte[]):
                // Takes the raw bytes of the Lua string without decoding them as text, the reverse
                // of the byte[] case in PushObject.
                return l.ToBuffer(index, false);
            case LuaType.String when (Nullable.GetUnderlyingType(type) ?? type).IsEnum:
                return Enum.Parse(Nullable.GetUnderlyingType(type) ?? type, l.ToString(index, false));
            case LuaType.Function when type == typeof(LuaFunctionRef) || type == typeof(object):
                return runtime.CreateReference(l, index);
            case LuaType.Function when typeof(Delegate).IsAssignableFrom(type):
                return DelegateFactory.Create(type, runtime.CreateReference(l, index));
            case LuaType.Table when type == typeof(Type):
                // A class table is known by its address, so a table that was not registered as one
                // is refused, whatever it contains.
                return runtime.Bindings.TypeOfClassTable(l.ToPointer(index))
                    ?? throw BadArgument(l, index, "class", luaType);
            case LuaType.Table when type.IsArray:
                return ReadArray(l, index, type.GetElementType()!);
            case LuaType.Table when type == typeof(object):
                return ReadTable(l, index, 0);
            case LuaType.UserData:
                var value = ToHostObject(l, index);
                if (value != null && type.IsInstanceOfType(value))
                {
                    return value;
                }

                break;
        }

        throw BadArgument(l, index, type.Name, luaType);
    }

    /// <summary>How well the Lua value at <paramref name="index"/> fits <paramref name="type"/>: 0 not at all, 1 loosely, 2 exactly.</summary>
    public int Fit(LuaState l, int index, Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        var nullable = underlying != null || !type.IsValueType;
        // From here an int? is scored as an int; its nullability matters only for nil.
        type = underlying ?? type;
        switch (l.Type(index))
        {
            case LuaType.Nil:
            case LuaType.None:
                // Nil scores 2 for a string or an int?, 1 for a bool, since ReadBoolean reads it
                // as false, and 0 for an int.
                return nullable ? 2 : type == typeof(bool) ? 1 : 0;
            case LuaType.Boolean:
                return type == typeof(bool) ? 2 : type == typeof(object) ? 1 : 0;
            case LuaType.Number:
                if (type.IsEnum || type == typeof(long) || type == typeof(int) || type == typeof(short) || type == typeof(byte)
                    || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte))
                {
                    // Tests Lua's number subtype, not the value: 3 scores 2 for an int, while 3.0
                    // and 3.5 score 1 and so favour a double, which scores 2.
                    return l.IsInteger(index) ? 2 : 1;
                }

                return type == typeof(double) || type == typeof(float) || type == typeof(decimal) ? 2
                    : type == typeof(string) || type == typeof(object) ? 1 : 0;
            case LuaType.String:
                // An enum scores 1 for any string; whether the name exists shows only when the
                // argument is read.
                return type == typeof(string) ? 2 : type == typeof(object) || type == typeof(byte[]) || type.IsEnum ? 1 : 0;
            case LuaType.Function:
                return type == typeof(LuaFunctionRef) || typeof(Delegate).IsAssignableFrom(type) ? 2 : type == typeof(object) ? 1 : 0;
            case LuaType.Table:
                return type.IsArray || (type == typeof(Type) && runtime.Bindings.TypeOfClassTable(l.ToPointer(index)) != null) ? 1 : 0;
            case LuaType.UserData:
                var value = ToHostObject(l, index);
                // The object's own class scores 2 and a base class or interface 1, so an overload
                // for the derived type beats one for its base.
                return value == null ? 0 : value.GetType() == type ? 2 : type.IsInstanceOfType(value) ? 1 : 0;
            default:
                return 0;
        }
    }

    /// <summary>The host object behind one of our userdata, or null for anything else.</summary>
    public object? ToHostObject(LuaState l, int index)
    {
        var block = Block(l, index);
        return block == IntPtr.Zero ? null : runtime.Objects.Get(((int*)block)[1]);
    }

    /// <summary>The id block of one of our userdata, or zero: the size and the per-state magic tell ours from io's files.</summary>
    public IntPtr Block(LuaState l, int index)
    {
        // ToUserData is zero for anything but userdata; a light userdata has no length.
        var block = LuaNative.ToUserData(l.Handle, index);
        // The size must be checked before the magic is read: a light userdata is a bare pointer
        // that may not be readable, and a smaller block would be read past its end.
        if (block == IntPtr.Zero || LuaNative.RawLen(l.Handle, index) != BlockSize)
        {
            return IntPtr.Zero;
        }

        return *(int*)block == magic ? block : IntPtr.Zero;
    }

    // ---- pushers -------------------------------------------------------------------------------------

    public static void PushBoolean(LuaState l, bool value) => LuaNative.PushBoolean(l.Handle, value ? 1 : 0);

    public static void PushInteger(LuaState l, long value) => LuaNative.PushInteger(l.Handle, value);

    public static void PushNumber(LuaState l, double value) => LuaNative.PushNumber(l.Handle, value);

    public static void PushString(LuaState l, string? value)
    {
        if (value == null)
        {
            l.PushNil();
        }
        else
        {
            l.PushString(value);
        }
    }

    /// <summary>
    /// The typeof tests are constants to the JIT for value types, so the common numbers and
    /// booleans are pushed without boxing. Other types take the slower switch in PushObject.
    /// </summary>
    public void PushValue<T>(LuaState l, T value)
    {
        if (typeof(T) == typeof(int))
        {
            PushInteger(l, (int)(object)value!);
        }
        else if (typeof(T) == typeof(long))
        {
            PushInteger(l, (long)(object)value!);
        }
        else if (typeof(T) == typeof(float))
        {
            PushNumber(l, (float)(object)value!);
        }
        else if (typeof(T) == typeof(double))
        {
            PushNumber(l, (double)(object)value!);
        }
        else if (typeof(T) == typeof(bool))
        {
            PushBoolean(l, (bool)(object)value!);
        }
        else
        {
            PushObject(l, value);
        }
    }

    /// <summary>
    /// The order of the cases matters: a dead engine object must be caught before it can become
    /// userdata, and byte[] must come before IList, which it also implements, to arrive as a string
    /// and not a table.
    /// </summary>
    public void PushObject(LuaState l, object? value)
    {
        switch (value)
        {
            case null:
            case PetHost.Engine.Core.EngineObject { IsAlive: false }:
                // A destroyed engine object reads as none at once, in scripts as in the host.
                l.PushNil();
                return;
            case string text:
                l.PushString(text);
                return;
            case bool flag:
                l.PushBoolean(flag);
                return;
            case int or long or short or byte or sbyte or ushort or uint:
                l.PushInteger(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ulong big:
                // Keeps the 64 bits as they are, so values above long.MaxValue turn negative:
                // ulong.MaxValue arrives as -1. Convert.ToInt64 would throw instead.
                l.PushInteger(unchecked((long)big));
                return;
            case float or double or decimal:
                l.PushNumber(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case Enum:
                l.PushInteger(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            // A registry reference means something only in its own Lua state and only until
            // released. Any other function reference falls to the default case and travels as
            // userdata.
            case LuaFunctionRef function when function.Runtime == runtime && !function.IsReleased:
                l.RawGetInteger(LuaRegistry.Index, function.Reference);
                return;
            case Type type:
                if (!runtime.Bindings.PushClassTable(l, type))
                {
                    PushUserData(l, value, runtime.Bindings.Opaque);
                }

                return;
            case byte[] bytes:
                l.PushBuffer(bytes);
                return;
            // A non-generic class that implements IList, even one derived from List<T>, is not
            // copied: it stays an object and keeps its bound members. The same holds for
            // dictionaries below.
            case IList list when value is Array || value.GetType().IsGenericType:
                PushList(l, list);
                return;
            case IDictionary dictionary when value.GetType().IsGenericType:
                PushDictionary(l, dictionary);
                return;
            default:
                PushUserData(l, value, runtime.Bindings.ForObject(value));
                return;
        }
    }

    /// <summary>
    /// Reuses the live userdata of an object where there is one, so that a script gets the same
    /// value, equal to itself and usable as a table key, each time the object is pushed.
    /// </summary>
    private void PushUserData(LuaState l, object value, TypeBinding binding)
    {
        EnsureStack(l, 4);
        var objects = runtime.Objects;
        // Zero means that the object has no slot yet.
        var id = objects.Find(value);
        if (id != 0)
        {
            l.RawGetInteger(LuaRegistry.Index, runtime.Bindings.CacheReference);
            if (l.RawGetInteger(-1, id) == LuaType.UserData)
            {
                // Drops the cache table from under the userdata, leaving just the result on the
                // stack.
                l.Remove(-2);
                return;
            }

            // The old userdata is waiting for its finaliser: a second one shares the slot.
            l.Pop(2);
            // Each userdata releases the slot once in Collect, so the new one needs a hold of its
            // own; otherwise the old one's finaliser would give up the slot while the new one
            // still uses it.
            objects.Hold(id);
        }
        else
        {
            id = objects.Add(value);
        }

        // Lua does not clear the new block, so the magic and id are written before the metatable
        // makes the userdata usable.
        var block = l.NewUserData(BlockSize);
        System.Runtime.InteropServices.Marshal.WriteInt32(block, magic);
        System.Runtime.InteropServices.Marshal.WriteInt32(block, 4, id);
        binding.PushMetatable(l);
        l.SetMetaTable(-2);
        // Structs are boxed copies without a lasting identity, so they are kept out of the cache
        // and each push makes a fresh userdata.
        if (!value.GetType().IsValueType)
        {
            l.RawGetInteger(LuaRegistry.Index, runtime.Bindings.CacheReference);
            l.PushCopy(-2);
            l.RawSetInteger(-2, id);
            l.Pop(1);
        }
    }

    /// <summary>The finaliser of our userdata: frees the slot once, even if a script calls it again.</summary>
    public void Collect(LuaState l, int index)
    {
        var block = Block(l, index);
        if (block == IntPtr.Zero)
        {
            return;
        }

        var id = System.Runtime.InteropServices.Marshal.ReadInt32(block, 4);
        // The id is cleared before the release, so a second call passes 0 and cannot release this
        // slot again.
        System.Runtime.InteropServices.Marshal.WriteInt32(block, 4, 0);
        runtime.Objects.Release(id);
    }

    public string Describe(LuaState l, int index)
    {
        var value = ToHostObject(l, index);
        return value != null ? value.GetType().Name : TypeName(l, l.Type(index));
    }

    /// <summary>
    /// Makes room for <paramref name="slots"/> more values: Lua only promises a C function a few free
    /// slots, and writing past them corrupts the state.
    /// </summary>
    public static void EnsureStack(LuaState l, int slots)
    {
        // Grows the stack if needed and returns 0 when it cannot, which lets the host throw its
        // own exception here.
        if (LuaNative.CheckStack(l.Handle, slots) == 0)
        {
            throw new LuaBindingException("Lua stack overflow while passing values between Lua and the host");
        }
    }

    private void PushList(LuaState l, IList list)
    {
        // Runs at each level of nesting, because every outer table stays on the stack while its
        // elements are pushed.
        EnsureStack(l, 3);
        l.CreateTable(list.Count, 0);
        for (var i = 0; i < list.Count; i++)
        {
            PushObject(l, list[i]);
            // Lua sequences start at 1, so list[0] goes to t[1]. A null element stores nil and
            // leaves a hole.
            l.RawSetInteger(-2, i + 1);
        }
    }

    private void PushDictionary(LuaState l, IDictionary dictionary)
    {
        EnsureStack(l, 4);
        l.CreateTable(0, dictionary.Count);
        // Through IDictionary the enumerator yields DictionaryEntry whatever the type arguments
        // are. An entry with a null value is absent in Lua, since storing nil stores nothing.
        foreach (DictionaryEntry entry in dictionary)
        {
            PushObject(l, entry.Key);
            PushObject(l, entry.Value);
            l.RawSet(-3);
        }
    }

    /// <summary>
    /// A snapshot of a table for an untyped place: a sequence 1..n becomes object?[], any other table a
    /// dictionary. Nesting deeper than <see cref="MaxTableDepth"/> (a cycle, most likely) is refused.
    /// </summary>
    private object ReadTable(LuaState l, int index, int depth)
    {
        if (depth >= MaxTableDepth)
        {
            throw new LuaBindingException($"a table nested more than {MaxTableDepth} deep (a cycle?) cannot pass to the host");
        }

        // The pushes below would shift a negative index, so it is made absolute first.
        var table = l.AbsIndex(index);
        EnsureStack(l, 3);
        var entries = new Dictionary<object, object?>();
        l.PushNil();
        while (l.Next(table))
        {
            // Next needs the key unchanged to find its successor. ReadAs converts no slot in
            // place, and the Pop below removes only the value, leaving the key for the next round.
            var key = ReadEntry(l, -2, depth);
            entries[key!] = ReadEntry(l, -1, depth);
            l.Pop(1);
        }

        var length = (int)l.RawLen(table);
        // Any key outside the sequence makes the counts differ: {10, 20} has 2 entries and length
        // 2, but {10, 20, x = 1} has 3 and length 2 and stays a dictionary. An empty table becomes
        // an empty array.
        if (entries.Count != length)
        {
            return entries;
        }

        var items = new object?[length];
        for (var i = 0; i < length; i++)
        {
            // Equal counts do not prove a sequence: with keys 1, 3 and x the length may be 3, yet
            // key 2 is missing. The cast to long matters, as integer keys were stored as boxed
            // longs and a boxed int never equals one.
            if (!entries.TryGetValue((long)(i + 1), out items[i]))
            {
                return entries;
            }
        }

        return items;
    }

    /// <summary>
    /// Nested tables must come through here and not through ReadAs, which would start again at
    /// depth 0 and never reach the limit on a cycle.
    /// </summary>
    private object? ReadEntry(LuaState l, int index, int depth) =>
        l.Type(index) == LuaType.Table ? ReadTable(l, index, depth + 1) : ReadAs(l, index, typeof(object));

    /// <summary>
    /// Only the elements 1 to the raw length are read; named keys are ignored. A nil among them
    /// becomes the element type's default, such as 0 in an int[].
    /// </summary>
    private Array ReadArray(LuaState l, int index, Type elementType)
    {
        var table = l.AbsIndex(index);
        var count = (int)l.RawLen(table);
        var array = Array.CreateInstance(elementType, count);
        for (var i = 0; i < count; i++)
        {
            l.RawGetInteger(table, i + 1);
            try
            {
                array.SetValue(ReadAs(l, -1, elementType), i);
            }
            finally
            {
                // Also runs when an element does not convert, so the stack is level again before
                // the exception leaves.
                l.Pop(1);
            }
        }

        return array;
    }

    /// <summary>
    /// Expects a type already stripped of Nullable, as ReadAs passes it.
    /// </summary>
    private static object ReadNumberAs(LuaState l, int index, Type type)
    {
        var isInteger = l.IsInteger(index);
        if (type == typeof(object))
        {
            // The cast to object keeps the two kinds apart; without it the conditional would turn
            // the long into a double.
            return isInteger ? l.ToInteger(index) : (object)l.ToNumber(index);
        }

        if (type == typeof(string))
        {
            return FormatNumber(l, index);
        }

        if (type.IsEnum)
        {
            return Enum.ToObject(type, ReadInteger(l, index));
        }

        var number = isInteger ? l.ToInteger(index) : (object)l.ToNumber(index);
        try
        {
            // Convert rounds where ReadInteger truncates: 2.7 becomes 3 for an int. A value out of
            // range, such as 300 for a byte, raises OverflowException, which passes through the
            // catch below.
            return Convert.ChangeType(number, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (InvalidCastException)
        {
            throw BadArgument(l, index, type.Name, LuaType.Number);
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot on every machine, and "R" gives text
    /// that parses back to the same double. A float without a fraction loses its ".0", so 1.0 reads
    /// as "1".
    /// </summary>
    private static string FormatNumber(LuaState l, int index) => l.IsInteger(index)
        ? l.ToInteger(index).ToString(System.Globalization.CultureInfo.InvariantCulture)
        : l.ToNumber(index).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    private static LuaBindingException BadArgument(LuaState l, int index, string expected, LuaType got) =>
        new($"bad argument #{index} ({expected} expected, got {TypeName(l, got)})");

    /// <summary>A method of one shape reads a missing argument as nil, and names it so.</summary>
    private static string TypeName(LuaState l, LuaType type) => type == LuaType.None ? "nil" : l.TypeName(type);
}
