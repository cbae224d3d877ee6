namespace PetHost.Engine.Device.Java;

/// <summary>
/// What an emulated Java class offers: static methods, static fields and a constructor, each implemented
/// in C#. Built once and registered with <see cref="JavaBridge.Register"/>.
/// </summary>
public sealed class JavaClassDefinition
{
    private readonly Dictionary<string, JavaMethod> staticMethods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> staticFields = new(StringComparer.Ordinal);

    /// <summary>An empty definition of the class; the Define methods fill it.</summary>
    public JavaClassDefinition(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    /// <summary>The fully qualified Java class name the host asks for.</summary>
    public string ClassName { get; }

    internal Func<JavaArguments, JavaObject>? Constructor { get; private set; }

    /// <summary>Defines the static method <paramref name="name"/>; answers this definition.</summary>
    public JavaClassDefinition DefineStaticMethod(string name, JavaMethod body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(body);
        staticMethods[name] = body;
        return this;
    }

    /// <summary>Defines the static field <paramref name="name"/>, read through <paramref name="read"/> at each access.</summary>
    public JavaClassDefinition DefineStaticField(string name, Func<object?> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(read);
        staticFields[name] = read;
        return this;
    }

    /// <summary>Defines the constructor that creating an object of this class runs.</summary>
    public JavaClassDefinition DefineConstructor(Func<JavaArguments, JavaObject> construct)
    {
        Constructor = construct ?? throw new ArgumentNullException(nameof(construct));
        return this;
    }

    internal bool TryGetStaticMethod(string name, out JavaMethod body) => staticMethods.TryGetValue(name, out body!);

    internal bool TryGetStaticField(string name, out Func<object?> read) => staticFields.TryGetValue(name, out read!);
}
