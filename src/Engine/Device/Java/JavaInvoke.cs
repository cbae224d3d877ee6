namespace PetHost.Engine.Device.Java;

/// <summary>Runs a registered body, turning any failure into a bridge error that names the member.</summary>
internal static class JavaInvoke
{
    public static object? Run(JavaMethod body, string className, string member, object?[]? args)
    {
        try
        {
            return body(new JavaArguments(className, member, args));
        }
        catch (JavaBridgeException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new JavaBridgeException(className, member, $"{className}.{member} failed: {e.Message}", e);
        }
    }
}
