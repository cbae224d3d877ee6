namespace PetHost.Framework.Lua;

/// <summary>A script used a host binding wrongly (bad argument, unknown member, no matching overload).</summary>
public sealed class LuaBindingException : Exception
{
    public LuaBindingException()
    {
    }

    public LuaBindingException(string message)
        : base(message)
    {
    }

    public LuaBindingException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
