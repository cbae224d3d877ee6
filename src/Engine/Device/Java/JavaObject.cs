namespace PetHost.Engine.Device.Java;

/// <summary>
/// An emulated Java object: a class name and the instance methods its C# implementation defines. The
/// host calls methods by name with boxed arguments; implementations build objects with
/// <see cref="DefineMethod"/>.
/// </summary>
/// <remarks>Main thread only, like every bridge call.</remarks>
public sealed class JavaObject
{
    private readonly Dictionary<string, JavaMethod> methods = new(StringComparer.Ordinal);

    /// <summary>An object of the class with no methods yet.</summary>
    public JavaObject(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    /// <summary>The fully qualified Java class name.</summary>
    public string ClassName { get; }

    /// <summary>Defines (or replaces) the instance method <paramref name="name"/>; answers this object.</summary>
    public JavaObject DefineMethod(string name, JavaMethod body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(body);
        methods[name] = body;
        return this;
    }

    /// <summary>Whether the object defines the instance method <paramref name="name"/>.</summary>
    public bool HasMethod(string name) => methods.ContainsKey(name);

    /// <summary>Calls a method for its effect, ignoring any result.</summary>
    /// <exception cref="JavaBridgeException">No such method, or the call failed.</exception>
    public void Call(string method, params object?[]? args) => Invoke(method, args);

    /// <summary>Calls a method and answers its result as <typeparamref name="T"/>.</summary>
    /// <exception cref="JavaBridgeException">No such method, the call failed, or the result is not a <typeparamref name="T"/>.</exception>
    public T Call<T>(string method, params object?[]? args) => JavaResult.As<T>(Invoke(method, args), ClassName, method);

    private object? Invoke(string method, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!methods.TryGetValue(method, out var body))
        {
            throw new JavaBridgeException(ClassName, method, $"Java object of class '{ClassName}' has no method '{method}'");
        }

        return JavaInvoke.Run(body, ClassName, method, args);
    }
}
