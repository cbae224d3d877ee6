using PetHost.Engine.Core;

namespace PetHost.Engine.Cameras;

/// <summary>
/// The engine's error for code that needs the main camera while no enabled camera sits on an active object
/// tagged "MainCamera". Bindings let it reach the script as an error.
/// </summary>
public sealed class MissingMainCameraException : InvalidOperationException
{
    /// <summary>The error with its standard message, which says what a main camera is.</summary>
    public MissingMainCameraException()
        : base($"There is no main camera: no enabled camera is on an active object tagged \"{Tags.MainCamera}\".")
    {
    }

    /// <summary>The error with its own message.</summary>
    public MissingMainCameraException(string message)
        : base(message)
    {
    }

    /// <summary>The error with its own message and the failure behind it.</summary>
    public MissingMainCameraException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
