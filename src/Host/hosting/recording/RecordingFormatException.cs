namespace PetHost.Host.Hosting.Recording;

/// <summary>A recording that cannot be replayed here: unknown format, another content version, a malformed line.</summary>
public sealed class RecordingFormatException(string message) : Exception(message);
