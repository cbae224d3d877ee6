namespace PetHost.Engine.Device;

/// <summary>The platform the engine reports to the host.</summary>
/// <remarks>
/// The three run profiles answer <see cref="Android"/>, <see cref="IPhonePlayer"/> and
/// <see cref="LinuxPlayer"/>. The Windows values never come from a profile; they exist because host code
/// compares against them (the editor-only console, the Windows data path).
/// </remarks>
public enum DevicePlatform
{
    Android = 0,
    IPhonePlayer = 1,
    LinuxPlayer = 2,
    WindowsPlayer = 3,
    WindowsEditor = 4,
}
