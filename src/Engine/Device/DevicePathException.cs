namespace PetHost.Engine.Device;

/// <summary>A device path that would lead outside the persistent-data folder.</summary>
public sealed class DevicePathException : IOException
{
    /// <summary>A refusal explained by <paramref name="message"/>, which names the device path.</summary>
    public DevicePathException(string message)
        : base(message)
    {
    }

    /// <summary>A refusal with the standard message.</summary>
    public DevicePathException()
    {
    }

    /// <summary>A refusal with its message and the failure behind it.</summary>
    public DevicePathException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
