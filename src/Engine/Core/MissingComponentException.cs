namespace PetHost.Engine.Core;

/// <summary>
/// The engine's missing-component error: code needed a component of some kind on an object that has none.
/// Bindings let it reach the script as an error.
/// </summary>
public sealed class MissingComponentException : InvalidOperationException
{
    /// <summary>The error with its standard message.</summary>
    public MissingComponentException()
        : base("A required component is missing.")
    {
    }

    /// <summary>The error with its own message.</summary>
    public MissingComponentException(string message)
        : base(message)
    {
    }

    /// <summary>The error with its own message and the failure behind it.</summary>
    public MissingComponentException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The error for a missing component of a kind on an object.</summary>
    public MissingComponentException(Type componentType, SceneObject obj)
        : base($"There is no '{componentType?.Name}' attached to the \"{obj?.Name}\" object, but something tries to use it.")
    {
        ComponentType = componentType;
    }

    /// <summary>The kind that was asked for, when known.</summary>
    public Type? ComponentType { get; }
}
