using System.Reflection;
using PetHost.Engine.Core;

namespace PetHost.Engine.EventSystems;

/// <summary>
/// A listener stored in a scene or template: a public method, by name, of a component (or of a scene
/// object), taking no argument or the event's one argument.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    /// <summary>The object whose method is called; a destroyed one is skipped.</summary>
    public EngineObject? Target;

    /// <summary>The public instance method's name.</summary>
    public string MethodName = string.Empty;

    // Resolved methods by receiver type; the receiver may be the target or one of its components.
    private Dictionary<Type, MethodInfo?>? methods;

    /// <summary>
    /// Calls the method with the argument when it takes one. A scene object target whose own type has no such
    /// method calls it on the first of its components that has one. A missing method is logged.
    /// </summary>
    internal void Invoke(bool hasArgument, object? argument)
    {
        if (!EngineObject.Alive(Target))
        {
            return;
        }

        object receiver = Target;
        var resolved = Resolve(Target.GetType(), hasArgument, argument?.GetType());
        if (resolved is null && Target is SceneObject obj)
        {
            foreach (var component in obj.Components)
            {
                resolved = Resolve(component.GetType(), hasArgument, argument?.GetType());
                if (resolved is not null)
                {
                    receiver = component;
                    break;
                }
            }
        }

        if (resolved is null)
        {
            EngineLog.LogError($"The event call {Target.Name}.{MethodName} names no public method taking {(hasArgument ? "the event's argument or nothing" : "nothing")}.");
            return;
        }

        resolved.Invoke(receiver, resolved.GetParameters().Length == 0 ? null : [argument]);
    }

    private MethodInfo? Resolve(Type type, bool hasArgument, Type? argumentType)
    {
        methods ??= [];
        if (methods.TryGetValue(type, out var known))
        {
            return known;
        }

        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => string.Equals(m.Name, MethodName, StringComparison.Ordinal) && !m.IsGenericMethodDefinition)
            .ToArray();
        var found = (hasArgument ? candidates.FirstOrDefault(m => m.GetParameters() is [var p] && Accepts(p.ParameterType, argumentType)) : null)
            ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        methods[type] = found;
        return found;
    }

    private static bool Accepts(Type parameter, Type? argument) =>
        argument is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsAssignableFrom(argument);
}
