namespace PetHost.App;

/// <summary>A command line that cannot be run as written; the process exits with 2.</summary>
internal sealed class UsageException(string message) : Exception(message);
