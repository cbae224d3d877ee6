using System.Globalization;
using System.Reflection;
using PetHost.Engine.Core;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>
/// Name-based reads and calls on host objects for <see cref="Util.CallMethod(object, string, int, object[])"/>.
/// Only the types registered for scripts are reachable, and only through the members their binding shows
/// (nothing declared by .NET itself), so a script gains no reflection it could not already do by name.
/// </summary>
internal static class ScriptMemberAccess
{
    public const int GetProperty = 4096;
    public const int GetField = 1024;
    public const int InvokeMethod = 256;

    /// <summary>The member's value or the method's result; none for anything refused or failing.</summary>
    public static object? Access(LuaBindings? bindings, object? o, string? member, int bindingFlags, object?[]? parameters)
    {
        if (bindings == null || o == null || member == null)
        {
            return null;
        }

        var isStatic = o is Type;
        var type = ReachableType(bindings, isStatic ? (Type)o : o.GetType(), isStatic);
        if (type == null)
        {
            return null;
        }

        var target = isStatic ? null : o;
        var scope = BindingFlags.Public | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        try
        {
            Normalise(parameters);
            return bindingFlags switch
            {
                GetProperty => Visible(type.GetProperty(member, scope)) is { GetMethod.IsPublic: true } property
                    && property.GetIndexParameters().Length == 0 ? property.GetValue(target) : null,
                GetField => Visible(type.GetField(member, scope))?.GetValue(target),
                InvokeMethod => Invoke(type, scope, member, target, parameters ?? []),
                _ => null,
            };
        }
        catch (TargetInvocationException e)
        {
            // The script still gets none, but a host member that throws is a bug its developer must see.
            EngineLog.LogException(e.InnerException ?? e);
            return null;
        }
        // no such member, wrong arguments or a failed conversion: the script gets none
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Numbers and booleans become a boolean when their text is one, else a 32-bit integer when it parses
    /// as one, else a float. Texts, objects and missing entries stay.
    /// </summary>
    internal static void Normalise(object?[]? parameters)
    {
        if (parameters == null)
        {
            return;
        }

        for (var i = 0; i < parameters.Length; i++)
        {
            if (parameters[i] is not { } value || !value.GetType().IsPrimitive && value is not decimal)
            {
                continue;
            }

            var text = Convert.ToString(value, CultureInfo.InvariantCulture);
            if (bool.TryParse(text, out var flag))
            {
                parameters[i] = flag;
            }
            else if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var integer))
            {
                parameters[i] = integer;
            }
            else
            {
                parameters[i] = Convert.ToSingle(value, CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The registered type scripts see for this one: itself, or for objects its nearest registered base.</summary>
    private static Type? ReachableType(LuaBindings bindings, Type type, bool isStatic)
    {
        if (isStatic)
        {
            return bindings.IsRegistered(type) ? type : null;
        }

        for (var t = type; t != null; t = t.BaseType)
        {
            if (bindings.IsRegistered(t))
            {
                return t;
            }
        }

        return null;
    }

    private static T? Visible<T>(T? member)
        where T : MemberInfo => member != null && !IsPlatformMember(member) ? member : null;

    private static bool IsPlatformMember(MemberInfo member) => LuaBindings.IsPlatformAssembly(member.DeclaringType!.Assembly);

    private static object? Invoke(Type type, BindingFlags scope, string name, object? target, object?[] parameters)
    {
        var candidates = type.GetMethods(scope)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition && !m.IsSpecialName && !IsPlatformMember(m)
                && m.GetParameters().Length == parameters.Length)
            .ToArray();
        var method = candidates.Length switch
        {
            0 => null,
            1 => candidates[0],
            _ => Type.DefaultBinder.SelectMethod(scope, candidates, parameters.Select(p => p?.GetType() ?? typeof(object)).ToArray(), null) as MethodInfo,
        };
        return method?.Invoke(target, parameters);
    }
}
