namespace PetHost.Engine.Device;

/// <summary>The platform the engine reports to the host.</summary>
/// <remarks>
/// The three run profiles answer <see cref="Android"/>, <see cref="IPhonePlayer"/> and
/// <see cref="LinuxPlayer"/>. The Windows values never come from a profile; they exist because host code
/// compares against them (the editor-only console, the Windows data path).
/// </remarks>
public enum DevicePlatform
{
    /// <summary>The Android phone profile.</summary>
    Android = 0,

    /// <summary>The iPhone profile.</summary>
    IPhonePlayer = 1,

    /// <summary>The desktop profile.</summary>
    LinuxPlayer = 2,

    /// <summary>A Windows player; never reported.</summary>
    WindowsPlayer = 3,

    /// <summary>The Windows editor; never reported.</summary>
    WindowsEditor = 4,
}
