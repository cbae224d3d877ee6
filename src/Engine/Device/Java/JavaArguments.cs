namespace PetHost.Engine.Device.Java;

/// <summary>The boxed arguments of one bridge call, with checks that fail as bridge errors naming the member.</summary>
public sealed class JavaArguments
{
    private readonly object?[] values;

    internal JavaArguments(string className, string member, object?[]? values)
    {
        ClassName = className;
        Member = member;
        this.values = values ?? [];
    }

    /// <summary>The class the call went to.</summary>
    public string ClassName { get; }

    /// <summary>The method or constructor being called.</summary>
    public string Member { get; }

    /// <summary>The number of arguments passed.</summary>
    public int Count => values.Length;

    /// <summary>The raw boxed argument.</summary>
    public object? this[int index] => values[index];

    /// <exception cref="JavaBridgeException">The call has another number of arguments.</exception>
    public void ExpectCount(int count)
    {
        if (values.Length != count)
        {
            throw new JavaBridgeException(ClassName, Member, $"{ClassName}.{Member} takes {count} argument(s), got {values.Length}");
        }
    }

    /// <summary>Argument <paramref name="index"/> as <typeparamref name="T"/>.</summary>
    /// <exception cref="JavaBridgeException">Missing, or of another type.</exception>
    public T Get<T>(int index)
    {
        if (index < 0 || index >= values.Length)
        {
            throw new JavaBridgeException(ClassName, Member, $"{ClassName}.{Member} needs argument {index}, got {values.Length} argument(s)");
        }

        return values[index] is T value
            ? value
            : throw new JavaBridgeException(
                ClassName, Member, $"argument {index} of {ClassName}.{Member} must be {typeof(T).Name}, got {values[index]?.GetType().Name ?? "null"}");
    }
}
