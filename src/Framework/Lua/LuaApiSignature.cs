using System.Reflection;

namespace PetHost.Framework.Lua;

/// <summary>How the API listing writes a bound member: Lua's call syntax with the C# types a script must pass.</summary>
internal static class LuaApiSignature
{
    /// <summary>"Int32 x, String name = \"\"", "params Object[] args".</summary>
    public static string Parameters(MethodBase method) =>
        string.Join(", ", method.GetParameters().Select(p =>
            (p.IsDefined(typeof(ParamArrayAttribute)) ? "params " : string.Empty) + TypeName(p.ParameterType) + " " + p.Name
            + (p.HasDefaultValue ? " = " + DefaultText(p.DefaultValue) : string.Empty)));

    /// <summary>"Name: Int32 (read, write)", "static Name: String (read)".</summary>
    public static string Value(bool isStatic, string name, Type type, bool canRead, bool canWrite)
    {
        var access = canRead && canWrite ? "read, write" : canRead ? "read" : "write";
        return $"{(isStatic ? "." : string.Empty)}{name}: {TypeName(type)} ({access})";
    }

    /// <summary>The type's short name with its generic arguments: "List&lt;String&gt;", "Action&lt;Int32&gt;", "Vector3?".</summary>
    public static string TypeName(Type type)
    {
        if (type.IsByRef)
        {
            return "ref " + TypeName(type.GetElementType()!);
        }

        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return TypeName(inner) + "?";
        }

        if (type.IsArray)
        {
            return TypeName(type.GetElementType()!) + "[]";
        }

        if (!type.IsGenericType)
        {
            return type == typeof(void) ? "Void" : type.Name;
        }

        var name = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }

    private static string DefaultText(object? value) => value switch
    {
        null => "nil",
        string text => "\"" + text + "\"",
        bool flag => flag ? "true" : "false",
        IFormattable number => number.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "nil",
    };
}
