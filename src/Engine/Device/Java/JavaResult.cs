namespace PetHost.Engine.Device.Java;

/// <summary>Turns a boxed bridge result into the type the caller asked for.</summary>
internal static class JavaResult
{
    public static T As<T>(object? value, string className, string member)
    {
        switch (value)
        {
            case T typed:
                return typed;
            case null when default(T) is null:
                return default!;
            case null:
                throw new JavaBridgeException(className, member, $"{className}.{member} returned nothing, not {typeof(T).Name}");
        }

        // Java widens numbers freely (an int result read as long); anything else is a wrong signature.
        if (value is IConvertible && IsNumber(value.GetType()) && IsNumber(typeof(T)))
        {
            try
            {
                return (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (OverflowException e)
            {
                throw new JavaBridgeException(className, member, $"{className}.{member} returned {value}, which does not fit {typeof(T).Name}", e);
            }
        }

        throw new JavaBridgeException(className, member, $"{className}.{member} returned {value.GetType().Name}, not {typeof(T).Name}");
    }

    private static bool IsNumber(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(float) || type == typeof(double);
}
