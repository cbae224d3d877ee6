namespace PetHost.Engine.Bundles;

/// <summary>A bundle's bytes are not a bundle this engine reads (truncated, corrupt or of another version).</summary>
internal sealed class BundleFormatException : Exception
{
    public BundleFormatException()
    {
    }

    public BundleFormatException(string message)
        : base(message)
    {
    }

    public BundleFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
