namespace PetHost.Engine.Device.Java;

/// <summary>
/// A failed bridge call: a class, method, field or constructor that is not registered, arguments of the
/// wrong kind, a result of the wrong type, or an implementation that threw (then the inner exception).
/// </summary>
public sealed class JavaBridgeException : Exception
{
    /// <summary>A failed call of <paramref name="member"/> on <paramref name="className"/>.</summary>
    public JavaBridgeException(string className, string member, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        ClassName = className;
        Member = member;
    }

    /// <summary>A failure with the standard message and no class named.</summary>
    public JavaBridgeException()
        : this("", "", "Java bridge call failed")
    {
    }

    /// <summary>A failure with its own message and no class named.</summary>
    public JavaBridgeException(string message)
        : this("", "", message)
    {
    }

    /// <summary>A failure with its own message and the failure behind it, no class named.</summary>
    public JavaBridgeException(string message, Exception innerException)
        : this("", "", message, innerException)
    {
    }

    /// <summary>The fully qualified Java class name the call went to.</summary>
    public string ClassName { get; }

    /// <summary>The method, field or "&lt;init&gt;" (the constructor) that failed; empty for a missing class.</summary>
    public string Member { get; }
}
