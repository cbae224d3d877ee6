namespace PetHost.Engine.Device.Java;

/// <summary>A handle to a registered Java class: static calls and fields by name, and object creation.</summary>
public sealed class JavaClass
{
    private readonly JavaClassDefinition definition;

    internal JavaClass(JavaClassDefinition definition) => this.definition = definition;

    /// <summary>The fully qualified Java class name.</summary>
    public string ClassName => definition.ClassName;

    /// <summary>Calls a static method for its effect, ignoring any result.</summary>
    /// <exception cref="JavaBridgeException">No such static method, or the call failed.</exception>
    public void CallStatic(string method, params object?[]? args) => Invoke(method, args);

    /// <summary>Calls a static method and answers its result as <typeparamref name="T"/>.</summary>
    /// <exception cref="JavaBridgeException">No such static method, the call failed, or the result is not a <typeparamref name="T"/>.</exception>
    public T CallStatic<T>(string method, params object?[]? args) => JavaResult.As<T>(Invoke(method, args), ClassName, method);

    /// <summary>Reads a static field as <typeparamref name="T"/>.</summary>
    /// <exception cref="JavaBridgeException">No such static field, or its value is not a <typeparamref name="T"/>.</exception>
    public T GetStatic<T>(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (!definition.TryGetStaticField(field, out var read))
        {
            throw new JavaBridgeException(ClassName, field, $"Java class '{ClassName}' has no static field '{field}'");
        }

        return JavaResult.As<T>(JavaInvoke.Run(_ => read(), ClassName, field, null), ClassName, field);
    }

    /// <summary>Creates an object of this class through its constructor.</summary>
    /// <exception cref="JavaBridgeException">The class has no constructor, or it failed.</exception>
    public JavaObject NewObject(params object?[]? args)
    {
        const string member = "<init>";
        var construct = definition.Constructor
            ?? throw new JavaBridgeException(ClassName, member, $"Java class '{ClassName}' has no constructor");
        return JavaResult.As<JavaObject>(JavaInvoke.Run(a => construct(a), ClassName, member, args), ClassName, member);
    }

    private object? Invoke(string method, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!definition.TryGetStaticMethod(method, out var body))
        {
            throw new JavaBridgeException(ClassName, method, $"Java class '{ClassName}' has no static method '{method}'");
        }

        return JavaInvoke.Run(body, ClassName, method, args);
    }
}
